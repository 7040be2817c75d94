/*
 * Adapts a QoaDecoder over an in-memory byte array to ISampleReader by forwarding to it; the
 * playback position is the decoder's, and Dispose has nothing to release.
 */
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Engine.Audio;

internal sealed class QoaSampleReader : ISampleReader
{
    private readonly QoaDecoder _decoder;

    public QoaSampleReader(byte[] data) => _decoder = new QoaDecoder(data);

    public int Channels => _decoder.Channels;

    public int SampleRate => _decoder.SampleRate;

    public long Position => _decoder.Position;

    public long TotalFrames => _decoder.TotalFrames;

    public int Read(Span<float> interleaved) => _decoder.Read(interleaved);

    public void Seek(long frame) => _decoder.Seek(frame);

    public void Dispose()
    {
    }
}
