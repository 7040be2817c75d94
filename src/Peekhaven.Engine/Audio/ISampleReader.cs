namespace Peekhaven.Engine.Audio;

/// <summary>A decoder a streamed clip plays from: whole frames of interleaved floats in -1..1.</summary>
public interface ISampleReader : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>The next frame <see cref="Read"/> returns.</summary>
    long Position { get; }

    /// <summary>Fills whole frames; returns how many were read (0 at the end).</summary>
    int Read(Span<float> interleaved);

    void Seek(long frame);
}
