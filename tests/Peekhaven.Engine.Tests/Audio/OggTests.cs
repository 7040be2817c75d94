/*
 * Checks Vorbis decoding against a recorded two-tone fixture, first in memory and then through the
 * streaming reader. Channel order is judged by measuring the pitch on each side, and streaming by
 * mixing both versions and comparing the output.
 */
using System.Runtime.CompilerServices;
using Peekhaven.Engine.Audio;

namespace Peekhaven.Engine.Tests.Audio;

public sealed class OggTests : IDisposable
{
    // Half a second of stereo at 22.05 kHz: 440 Hz on the left, 660 Hz on the right.
    private static readonly byte[] Tone = File.ReadAllBytes(Path.Combine(Here(), "Fixtures", "tone_440_660.ogg"));

    public OggTests() => AudioSystem.Reset();

    public void Dispose() => AudioSystem.Reset();

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixture is read from the source
    /// tree and that path must exist when the tests run.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// Estimates pitch by counting sign changes, two per cycle: 440 changes in half a second give
    /// 440 Hz.
    /// </summary>
    private static double Hz(float[] samples, int channels, int channel, int rate)
    {
        var crossings = 0;
        for (var i = channels + channel; i < samples.Length; i += channels)
        {
            if ((samples[i - channels] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        return crossings / 2.0 / (samples.Length / channels / (double)rate);
    }

    [Fact]
    public void VorbisDecodesIntoMemoryWithItsChannelsApart()
    {
        var clip = AudioClip.FromBytes(Tone, ".ogg", "tone");

        Assert.False(clip.isStreamed);
        Assert.Equal((2, 22050), (clip.channels, clip.frequency));
        Assert.Equal(0.5f, clip.length, 0.01f);
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        Assert.InRange(Hz(data, 2, 0, 22050), 430, 450);
        Assert.InRange(Hz(data, 2, 1, 22050), 645, 675);
    }

    [Fact]
    public void StreamedVorbisPlaysTheSameAsDecoded()
    {
        var whole = AudioClip.FromBytes(Tone, ".ogg", "tone");
        var streamed = AudioClip.CreateStreamed("tone", () => new OggSampleReader(Tone), 2, 22050, whole.samples);
        float[] Play(AudioClip c)
        {
            AudioSystem.Reset();
            new AudioVoice { clip = c }.Play();
            // At 48 kHz this is 0.625 s, so the silence after the half-second clip is compared
            // too.
            var buf = new float[2 * 30000];
            AudioSystem.Mix(buf);
            return buf;
        }

        var a = Play(whole);
        var b = Play(streamed);

        // The odd stride makes the samples alternate between left and right.
        for (var i = 0; i < a.Length; i += 7)
        {
            Assert.Equal(a[i], b[i], 0.0001f);
        }
    }
}
