/*
 * Checks the mixer at voice level: group volumes, scheduling, rolloff, looping, pausing,
 * resampling, one-shots, streaming and running without a device. A test usually starts voices on
 * constant clips, mixes a block and compares samples with the product of the expected gains.
 * Mixing is also what advances voice positions and the audio clock, so the size and order of the
 * blocks matter. The mixer, listener and output are static and are reset before and after each
 * test.
 */
using System.Numerics;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Engine.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    public MixerTests()
    {
        AudioSystem.Reset();
        AudioOutput.ResetForTests();
    }

    public void Dispose()
    {
        AudioSystem.Reset();
        AudioOutput.ResetForTests();
    }

    /// <summary>
    /// A constant signal at the output rate needs no resampling, so a mixed sample shows the total
    /// gain directly.
    /// </summary>
    private static AudioClip Dc(float value, int frames = 48000, int channels = 1)
        => AudioClip.Create("dc", Enumerable.Repeat(value, frames * channels).ToArray(), channels, AudioSystem.outputSampleRate);

    /// <summary>
    /// With no group name the voice has no output group; the master volume still applies to it, as
    /// the silence test shows.
    /// </summary>
    private static AudioVoice Voice(AudioClip clip, string? group = null)
        => new() { clip = clip, outputGroup = group == null ? null : AudioSystem.mixer.FindGroup(group) };

    /// <summary>
    /// The mix is interleaved stereo, so frame f has its left sample at 2 * f and its right one at
    /// 2 * f + 1. Each call carries on from where the last one ended.
    /// </summary>
    private static float[] MixBlock(int frames = 512)
    {
        var buf = new float[frames * 2];
        AudioSystem.Mix(buf);
        return buf;
    }

    [Fact]
    public void SfxAtMinusSixDecibelsHalvesTheAmplitude()
    {
        var v = Voice(Dc(0.8f), "SFX");
        // Decibels become a factor of 10^(dB / 20), so −6.02 gives about 0.5 and 0.8 comes out as
        // 0.4.
        AudioSystem.mixer.SetFloat("SFXVolume", -6.02f);
        v.Play();

        var block = MixBlock();

        Assert.All(block, s => Assert.Equal(0.4f, s, 0.001f));
    }

    [Fact]
    public void MasterAtMinusEightyIsSilence()
    {
        foreach (var g in new[] { "Background", "SFX", "Level" })
        {
            Voice(Dc(1f), g).Play();
        }

        Voice(Dc(1f)).Play();
        // Converted plainly, −80 dB would be a factor of 0.0001 and the four voices would add up
        // to 0.0004. The check wants exact zero, so the bottom of the range has to mean silence.
        AudioSystem.mixer.SetFloat("MasterVolume", -80f);

        Assert.All(MixBlock(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void GroupsMultiplyDownFromMaster()
    {
        Assert.True(AudioSystem.mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(AudioSystem.mixer.SetFloat("LevelVolume", -6.0206f));
        Voice(Dc(1f), "Level").Play();
        Voice(Dc(1f), "Background").Play();

        // 0.25 through Level, 0.5 through Background
        Assert.Equal(0.75f, MixBlock()[10], 0.001f);
        Assert.True(AudioSystem.mixer.GetFloat("LevelVolume", out var db));
        Assert.Equal(-6.0206f, db, 0.0001f);
    }

    [Fact]
    public void UnknownParameterIsRefusedWithOneWarning()
    {
        using var log = Log.Capture();

        Assert.False(AudioSystem.mixer.SetFloat("MusicVolume", 0f));
        Assert.False(AudioSystem.mixer.SetFloat("MusicVolume", -3f));

        // Both calls are refused, but the name is reported just once.
        Assert.Single(log.Entries, e => e.Message.Contains("MusicVolume"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)] // the start falls inside a later block
    public void TwoScheduledVoicesStartOnTheSameSample(int extraFrames)
    {
        // Moves the clock off zero first, so the start time has to be read against the running
        // clock and not the next block.
        MixBlock(100);
        // With 300 extra frames the start is frame 537, which is 25 frames into the third block of
        // 256.
        var start = AudioSystem.dspTime + ((237 + extraFrames) / (double)AudioSystem.outputSampleRate);
        var a = Voice(Dc(0.25f));
        var b = Voice(Dc(0.25f));
        a.PlayScheduled(start);
        b.PlayScheduled(start);

        var mixed = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            mixed.AddRange(MixBlock(256));
        }

        var at = 237 + extraFrames;
        // The frame before the start is silent and the start frame holds both voices. If one were
        // a sample late, it would read 0.25 instead of 0.5.
        Assert.Equal(0f, mixed[2 * (at - 1)]);
        Assert.Equal(0.5f, mixed[2 * at]);
        Assert.Equal(0.5f, mixed[(2 * at) + 1]);
        Assert.True(a.isPlaying && b.isPlaying);
    }

    [Fact]
    public void CustomRolloffFollowsTheCurveAndEndsAtMaxDistance()
    {
        // The shape the screen sources build: straight from (0, 1) to (half, 0.8), then flat into (half + 4, 0).
        const float half = 8.9f;
        var curve = Curve.Linear(0f, 1f, half, 0.8f);
        curve.AddKey(half + 4f, 0f);
        var v = Voice(Dc(1f));
        v.spatialBlend = 1f;
        v.rolloffMode = AudioRolloffMode.Custom;
        v.customRolloff = curve;
        v.maxDistance = half + 4f;
        v.Play();
        AudioSystem.listenerPosition = new Vector3(100f, 50f, -10f);

        float HeardAt(float distance)
        {
            // The factors 0.6 and 0.8 form a unit vector, so the offset is exactly the requested
            // length. Building on the listener position shows that distance is relative to the
            // listener and not to the origin.
            v.position = AudioSystem.listenerPosition + new Vector3(distance * 0.6f, distance * 0.8f, 0f);
            return MixBlock(16)[0];
        }

        Assert.Equal(1f, HeardAt(0f), 0.0001f);
        Assert.Equal(0.9f, HeardAt(half / 2), 0.0001f);
        Assert.Equal(0.8f, HeardAt(half), 0.0001f);
        Assert.Equal(0f, HeardAt(half + 4f), 0.0001f);
        Assert.Equal(0f, HeardAt(100f), 0.0001f);
    }

    [Fact]
    public void LinearRolloffAndHalfSpatialBlend()
    {
        var v = Voice(Dc(1f));
        v.spatialBlend = 0.5f;
        v.rolloffMode = AudioRolloffMode.Linear;
        v.minDistance = 2f;
        v.maxDistance = 12f;
        v.position = new Vector3(7f, 0f, 0f); // halfway: 0.5 rolled off, blended halfway to 1
        v.Play();

        // Rolloff is (12 − 7) / (12 − 2) = 0.5, and the blend gives 0.5 × 1 + 0.5 × 0.5 = 0.75.
        Assert.Equal(0.75f, MixBlock(16)[0], 0.0001f);
    }

    [Fact]
    public void ANonLoopingVoiceEndsAndALoopingOneWraps()
    {
        var once = Voice(Dc(0.5f, frames: 300));
        // Three distinct values make the loop phase readable: output frame n must hold entry n %
        // 3.
        var looped = Voice(AudioClip.Create("ramp", new[] { 0f, 0.1f, 0.2f }, 1, AudioSystem.outputSampleRate));
        looped.loop = true;
        once.Play();
        looped.Play();

        var block = MixBlock(512);

        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.5f + 0.1f, block[2 * 298 + 0] + 0f, 0.0001f); // 298 % 3 == 1
        Assert.Equal(0.2f, block[2 * 302], 0.0001f); // 302 % 3 == 2, the one-shot is over
        Assert.Equal(1, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void ListenerPauseHoldsAllButVoicesThatIgnoreIt()
    {
        var game = Voice(Dc(0.25f));
        var ui = Voice(Dc(0.5f));
        ui.ignoreListenerPause = true;
        game.Play();
        ui.Play();
        AudioSystem.listenerPaused = true;

        Assert.Equal(0.5f, MixBlock()[0]);
        // Pausing holds the voice in place instead of muting it, so its position stays at 0 while
        // the interface voice moves on by the whole block.
        Assert.Equal(0, game.timeSamples);
        Assert.Equal(512, ui.timeSamples);

        AudioSystem.listenerPaused = false;
        Assert.Equal(0.75f, MixBlock()[0]);
    }

    [Fact]
    public void PitchAndSampleRateResample()
    {
        // 24 kHz ramp at double pitch advances one source frame per output frame.
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        var v = Voice(AudioClip.Create("ramp", ramp, 1, 24000));
        v.pitch = 2f;
        v.Play();
        var block = MixBlock(100);
        // The output runs at 48 kHz, so the source step is 24000 / 48000 × 2 = 1 and frame 50
        // reads 50 / 1000.
        Assert.Equal(0.050f, block[2 * 50], 0.0001f);

        var slow = Voice(AudioClip.Create("ramp", ramp, 1, 24000));
        // The first voice has to stop, or its ramp would be added to the slower one.
        v.Stop();
        slow.Play();
        block = MixBlock(100);
        Assert.Equal(0.0255f, block[2 * 51], 0.0001f); // halfway between source frames 25 and 26
    }

    [Fact]
    public void OneShotsMixOverTheSourceAndGoBackToThePool()
    {
        var source = Voice(Dc(0.1f), "SFX");
        source.volume = 0.5f;
        // The shot takes the source's volume as well as its own scale: 1 × 0.4 × 0.5 = 0.2. The
        // source is never played, so nothing else is heard.
        var shot = AudioSystem.PlayOneShot(Dc(1f, frames: 10), 0.4f, source);

        var block = MixBlock(64);

        Assert.Equal(0.2f, block[0], 0.0001f);
        Assert.Equal(0f, block[2 * 10]);
        Assert.False(shot.isPlaying);
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void StreamedMusicPlaysWhatTheDecoderHolds()
    {
        // Ten and a half seconds is long enough for the clip to be streamed, which the check below
        // confirms.
        var frames = (int)(AudioSystem.outputSampleRate * 10.5);
        var tone = new short[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            tone[2 * i] = (short)(10000 * Math.Sin(i * 0.01));
            tone[(2 * i) + 1] = (short)(8000 * Math.Cos(i * 0.013));
        }

        var file = QoaEncoder.Encode(tone, 2, AudioSystem.outputSampleRate);
        // The codec is lossy, so the stream is compared with a full decode of the same file and
        // not with the generated tone.
        var decoded = QoaDecoder.DecodeAll(file, out _, out _);
        var clip = AudioClip.FromBytes(file, ".qoa", "music");
        Assert.True(clip.isStreamed);
        Assert.Equal(frames, clip.samples);

        var v = Voice(clip, "Background");
        v.Play();
        // At 48 kHz the clip has 504000 frames and playback starts at 499000. The 5120-frame chunk
        // boundary at 501760 therefore falls inside the block, and the last 1000 frames lie past
        // the end.
        v.timeSamples = frames - 5000; // straddle a decode chunk and the end of the clip
        var block = MixBlock(6000);

        for (var i = 0; i < 5000; i += 131)
        {
            Assert.Equal(decoded[2 * (frames - 5000 + i)] / 32768f, block[2 * i], 0.00001f);
            Assert.Equal(decoded[(2 * (frames - 5000 + i)) + 1] / 32768f, block[(2 * i) + 1], 0.00001f);
        }

        Assert.Equal(0f, block[2 * 5500]);
        Assert.False(v.isPlaying);
    }

    /// <summary>
    /// A mono reader that delivers a fixed number of frames of 0.5 and then returns 0, whatever
    /// length its clip declares.
    /// </summary>
    private sealed class ShortReader : ISampleReader
    {
        private readonly int _frames;

        public ShortReader(int frames) => _frames = frames;

        public int Channels => 1;

        public int SampleRate => AudioSystem.outputSampleRate;

        public long Position { get; private set; }

        public int Read(Span<float> interleaved)
        {
            // The clamp keeps the count at zero when a seek has gone past the end. With one
            // channel, the span length equals the frame count.
            var n = (int)Math.Clamp(_frames - Position, 0, interleaved.Length);
            interleaved[..n].Fill(0.5f);
            Position += n;
            return n;
        }

        public void Seek(long frame) => Position = frame;

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData(0)] // gives nothing at all: stops instead of spinning
    [InlineData(100)] // ends early: loops from where the data really ends
    public void AStreamShorterThanItsClipSaysEndsCleanly(int realFrames)
    {
        // The clip declares 1000 frames, more than the reader holds in either case.
        var clip = AudioClip.CreateStreamed("short", () => new ShortReader(realFrames), 1, AudioSystem.outputSampleRate, 1000);
        var v = Voice(clip);
        v.loop = true;
        v.Play();

        var block = MixBlock(250);

        Assert.Equal(realFrames > 0, v.isPlaying);
        // With 100 real frames, output frame 150 belongs to the second pass, so sound there proves
        // that the loop restarted at the real end.
        Assert.Equal(realFrames > 0 ? 0.5f : 0f, block[2 * 150]);
    }

    [Fact]
    public void WithoutADeviceTheClockRunsSilentlyAndSaysSoOnce()
    {
        using var log = Log.Capture();
        AudioOutput.device = new NoDevice();

        AudioOutput.Open();
        // Opening, closing and opening again tries the failing device twice, yet the message may
        // appear only once.
        AudioOutput.Close();
        AudioOutput.Open();
        var v = Voice(Dc(1f, frames: 12000)); // a quarter of a second
        v.Play();
        var scheduled = Voice(Dc(1f));
        scheduled.PlayScheduled(1.0);
        for (var f = 0; f < 20; f++)
        {
            AudioOutput.Pump(1 / 60f);
        }

        Assert.False(AudioOutput.isDeviceReady);
        Assert.Single(log.Entries, e => e.Message == AudioOutput.NoDeviceMessage);
        Assert.False(v.isPlaying);
        // Each pump of 1/60 s advances 800 samples at 48 kHz. Twenty make 16000, past the
        // 12000-frame clip but short of the voice scheduled at 48000.
        Assert.Equal(20 * 800, AudioSystem.dspSample);
        Assert.Equal(0, scheduled.timeSamples);
        for (var f = 0; f < 60; f++)
        {
            AudioOutput.Pump(1 / 60f);
        }

        Assert.True(scheduled.isPlaying);
        // Eighty pumps reach sample 64000, so the scheduled voice is about 16000 samples in.
        Assert.InRange(scheduled.timeSamples, 15000, 17000);
    }

    private sealed class NoDevice : AudioOutput.IAudioDevice
    {
        public bool Open() => false;

        public void Close() { }
    }
}
