/*
 * Presents an Ogg Vorbis file held in memory as a sample reader, leaving position, seeking and
 * decoding to NVorbis.
 */
using NVorbis;

namespace Peekhaven.Engine.Audio;

internal sealed class OggSampleReader : ISampleReader
{
    private readonly VorbisReader _reader;

    public OggSampleReader(byte[] data)
    {
        // Failures to open surface as InvalidDataException; one already of that type passes
        // through unwrapped.
        try
        {
            _reader = new VorbisReader(new MemoryStream(data, writable: false), true);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("Not a readable Ogg Vorbis file: " + e.Message, e);
        }
    }

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    public long Position => _reader.SamplePosition;

    public long TotalFrames => _reader.TotalSamples;

    public int Read(Span<float> interleaved)
    {
        // The library counts single floats, not frames: in stereo, room for 7 floats is cut to 6,
        // at most 3 frames.
        var whole = interleaved.Length - (interleaved.Length % Channels);
        return _reader.ReadSamples(interleaved[..whole]) / Channels;
    }

    public void Seek(long frame) => _reader.SeekTo(Math.Max(0, frame));

    public void Dispose() => _reader.Dispose();
}
