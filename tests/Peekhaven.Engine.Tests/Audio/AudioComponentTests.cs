/*
 * Checks the component layer of the audio engine: sources and listeners on scene objects, clip
 * loading by resource path, and the audio clock driven by the engine loop. The tests build a small
 * scene, advance it through a headless host where frame updates matter, and then mix a few samples
 * to read the resulting loudness. Clips hold one constant value, so a mixed sample is simply that
 * value times the gains applied to it. The engine loop and audio output are static, so they are
 * reset around each test.
 */
using System.Numerics;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Engine.Tests.Audio;

public sealed class AudioComponentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AudioComponentTests()
    {
        // The static state is cleared before the host is built, so the host starts on a fresh loop
        // and output.
        EngineLoop.Reset();
        AudioOutput.ResetForTests();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // Teardown runs in the reverse order: the host goes first, then the static state it ran
        // on.
        _host.Dispose();
        EngineLoop.Reset();
        AudioOutput.ResetForTests();
    }

    /// <summary>
    /// Mixes 16 stereo frames and returns the first left sample. The call also moves playing voices
    /// forward, so two calls in a row hear successive parts of a clip.
    /// </summary>
    private static float Heard()
    {
        var buf = new float[32];
        AudioSystem.Mix(buf);
        return buf[0];
    }

    [Fact]
    public void SourceFollowsItsObjectAndTheListenerThroughTheRolloff()
    {
        var camera = new SceneObject("camera");
        // The camera is 10 units back in z, yet the expected distance is 5 (a 3-4-5 triangle in x
        // and y), so depth must not count towards the rolloff.
        camera.transform.localPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<AudioListener>();
        var obj = new SceneObject("stall");
        obj.transform.localPosition = new Vector3(3f, 4f, 0f);
        // The object stays inactive while the source is configured. Nothing here calls Play, so
        // activation itself has to start the sound with these settings in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("hum", Enumerable.Repeat(0.5f, 48000).ToArray(), 1, 48000);
        source.loop = true;
        source.outputGroupName = "Level";
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Custom;
        source.maxDistance = 10f;
        source.SetCustomCurve(Curve.Linear(0f, 1f, 10f, 0f));
        obj.SetActive(true);
        _host.Step();

        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, Heard(), 0.0001f); // 5 units away: half of 0.5

        AudioSystem.mixer.SetFloat("LevelVolume", -6.0206f);
        camera.transform.localPosition = new Vector3(3f, 4f, -10f);
        _host.Step();
        Assert.Equal(0.25f, Heard(), 0.0001f); // on top of it, through a group at half

        obj.SetActive(false);
        // No step runs between deactivation and these checks, so the voice must be released at
        // once.
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioSystem.activeVoiceCount);
    }

    [Fact]
    public void ACopiedSourceKeepsItsSettingsButPlaysItsOwnVoice()
    {
        var obj = new SceneObject("tap");
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip.Create("drip", Enumerable.Repeat(0.5f, 48000).ToArray(), 1, 48000);
        source.outputGroupName = "SFX";
        source.volume = 0.5f;
        source.loop = true;
        source.rolloffMode = AudioRolloffMode.Custom;
        source.SetCustomCurve(Curve.Linear(0f, 1f, 10f, 0f));

        var copy = SceneObject.Instantiate(obj).GetComponent<AudioSource>()!;
        copy.Play();

        Assert.False(source.isPlaying);
        Assert.True(copy.isPlaying);
        Assert.Equal(("SFX", 0.5f, true), (copy.outputGroupName, copy.volume, copy.loop));
        // The curve can be changed after it is assigned, so the copy needs its own instance with
        // equal keys.
        Assert.NotSame(source.GetCustomCurve(), copy.GetCustomCurve());
        Assert.Equal(0.5f, copy.GetCustomCurve()!.Evaluate(5f), 0.0001f);
        Assert.Equal(0.25f, Heard(), 0.0001f);
    }

    [Fact]
    public void ListenerPauseLetsInterfaceSoundsThrough()
    {
        var ui = new SceneObject("button").AddComponent<AudioSource>();
        ui.playOnAwake = false;
        ui.ignoreListenerPause = true;
        var world = new SceneObject("river").AddComponent<AudioSource>();
        world.playOnAwake = false;
        var clip = AudioClip.Create("c", Enumerable.Repeat(0.25f, 48000).ToArray(), 1, 48000);

        AudioListener.pause = true;
        // The volume scale may exceed 1: 0.25 × 2 gives 0.5, and the resumed world source later
        // adds 0.25.
        ui.PlayOneShot(clip, 2f);
        world.clip = clip;
        world.Play();

        Assert.Equal(0.5f, Heard(), 0.0001f);
        AudioListener.pause = false;
        Assert.Equal(0.75f, Heard(), 0.0001f);
    }

    [Fact]
    public void ClipsLoadByResourcePathFromAnyOfTheThreeFormats()
    {
        var old = ContentRoot.Path;
        var dir = Directory.CreateTempSubdirectory("peekhaven-audio-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "audio", "ui"));
            File.WriteAllBytes(Path.Combine(dir, "audio", "ui", "click.wav"), WavDecoder.Encode16(new float[441], 1, 44100));
            File.WriteAllBytes(Path.Combine(dir, "audio", "theme.qoa"), QoaEncoder.Encode(new short[2 * 48000], 2, 48000));
            File.WriteAllBytes(Path.Combine(dir, "audio", "broken.wav"), new byte[10]);
            // The content root is static, so the finally block puts the old path back before the
            // temporary directory is deleted.
            ContentRoot.Path = dir;

            var click = Resources.Load<AudioClip>("audio/ui/click")!;
            var theme = Resources.Load<AudioClip>("audio/theme")!;

            Assert.Equal(("audio/ui/click", 441L), (click.name, click.samples));
            Assert.Equal((2, 48000L), (theme.channels, theme.samples));
            // A missing clip gives null, while one that exists but cannot be decoded throws.
            Assert.Null(AudioModule.LoadClip("audio/none"));
            Assert.Throws<ContentLoadException>(() => AudioModule.LoadClip("audio/broken"));
        }
        finally
        {
            ContentRoot.Path = old;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheLoopPumpsTheClockOnRealTimeEvenWhenTheGameIsPaused()
    {
        Time.timeScale = 0f;
        var start = AudioSettings.dspTime;

        _host.Step(30);

        // Thirty steps amount to half a second, so one step feeds the clock 1/60 s despite the
        // zero time scale.
        Assert.Equal(0.5, AudioSettings.dspTime - start, 3);
    }
}
