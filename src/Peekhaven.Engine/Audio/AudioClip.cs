namespace Peekhaven.Engine.Audio;

/// <summary>
/// A sound: either decoded into memory (effects) or streamed from its compressed bytes while it plays (music),
/// so a long track costs its file size, not ten times that.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Compressed clips longer than this stream instead of decoding up front.</summary>
    public const float StreamAboveSeconds = 10f;

    private readonly float[]? _data;
    private readonly Func<ISampleReader>? _openReader;

    private AudioClip(string name, int channels, int frequency, long samples, float[]? data, Func<ISampleReader>? openReader)
    {
        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels));
        }

        if (frequency < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency));
        }

        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        _data = data;
        _openReader = openReader;
    }

    public string name { get; set; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public long samples { get; }

    public float length => samples / (float)frequency;

    public bool isStreamed => _openReader != null;

    internal float[]? data => _data;

    /// <summary>A clip over interleaved float samples in -1..1 (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("Sample count is not a multiple of the channel count", nameof(interleaved));
        }

        return new AudioClip(name, channels, frequency, interleaved.Length / channels, interleaved, null);
    }

    /// <summary>A clip decoded on the fly; every playing voice opens its own reader.</summary>
    public static AudioClip CreateStreamed(string name, Func<ISampleReader> openReader, int channels, int frequency, long frames)
        => new(name, channels, frequency, frames, null, openReader);

    internal ISampleReader OpenReader() => _openReader!();

    /// <summary>Copies frames starting at <paramref name="offsetFrames"/> into <paramref name="interleaved"/>; returns frames copied.</summary>
    public int GetData(Span<float> interleaved, long offsetFrames)
    {
        if (_data != null)
        {
            var start = (int)Math.Clamp(offsetFrames * channels, 0, _data.Length);
            var n = Math.Min(interleaved.Length - (interleaved.Length % channels), _data.Length - start);
            _data.AsSpan(start, n).CopyTo(interleaved);
            return n / channels;
        }

        using var reader = OpenReader();
        reader.Seek(offsetFrames);
        return reader.Read(interleaved);
    }

    /// <summary>Loads a .wav, .qoa or .ogg file.</summary>
    public static AudioClip Load(string filePath)
        => FromBytes(File.ReadAllBytes(filePath), Path.GetExtension(filePath), Path.GetFileNameWithoutExtension(filePath));

    public static AudioClip FromBytes(byte[] bytes, string extension, string name)
    {
        switch (extension.TrimStart('.').ToLowerInvariant())
        {
            case "wav":
            {
                var data = WavDecoder.Decode(bytes, out var ch, out var rate);
                return Create(name, data, ch, rate);
            }

            case "qoa":
            {
                var probe = new QoaSampleReader(bytes);
                return Compressed(name, probe, probe.TotalFrames, () => new QoaSampleReader(bytes));
            }

            case "ogg":
            {
                var probe = new OggSampleReader(bytes);
                return Compressed(name, probe, probe.TotalFrames, () => new OggSampleReader(bytes));
            }

            default:
                throw new NotSupportedException($"Unknown sound file type \"{extension}\" for {name}");
        }
    }

    private static AudioClip Compressed(string name, ISampleReader probe, long frames, Func<ISampleReader> open)
    {
        using (probe)
        {
            if (frames > probe.SampleRate * StreamAboveSeconds)
            {
                return CreateStreamed(name, open, probe.Channels, probe.SampleRate, frames);
            }

            var data = new float[frames * probe.Channels];
            var got = probe.Read(data);
            if (got < frames)
            {
                Array.Resize(ref data, got * probe.Channels);
            }

            return Create(name, data, probe.Channels, probe.SampleRate);
        }
    }
}
