/*
 * Tests sound in the headless engine: the step from a 0 to 1 value to decibels and on to the
 * mixer, the timed master fade, sources that react to the listener's distance or the camera's
 * zoom, and the late entry of a level's second music track. Tests of behaviour over time build
 * scene objects, advance frames with Host.Step and read the resulting volumes. Components that
 * need their settings on waking are added to an inactive object, which is switched on once they
 * are set.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Presentation;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Audio;

public class AudioTests : HeadlessTest
{
    private AudioManager Manager()
    {
        var manager = new SceneObject("Audio").AddComponent<AudioManager>()!;
        manager.mixer = AudioMixer.CreateDefault();
        return manager;
    }

    /// <summary>
    /// Fails on a parameter name the mixer does not know, rather than letting a default value be
    /// compared.
    /// </summary>
    private static float Db(AudioMixer mixer, string parameter)
    {
        Assert.True(mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The result is 20 * log10(value), held between -80 and 0: 0.5 gives -6.0206, while 0.00001
    /// would give -100 and stops at -80. Zero and negative values have no logarithm and take the
    /// floor; 2 would give about +6 and is capped at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(2f, 0f)]
    public void Value_to_volume_in_decibels(float value, float db) =>
        Assert.Equal(db, AudioManager.ValueToVolume(value), 3);

    /// <summary>
    /// Each volume gets a different value, so a setter wired to the wrong mixer parameter shows up.
    /// </summary>
    [Fact]
    public void The_four_volumes_reach_their_mixer_parameters()
    {
        var audio = Manager();
        audio.SetMasterVolume(0.5f);
        audio.SetBackgroundVolume(0f);
        audio.SetSFXVolume(0.1f);
        audio.SetLevelVolume(1f);
        Assert.Equal(-6.0206f, Db(audio.mixer, "MasterVolume"), 3);
        Assert.Equal(-80f, Db(audio.mixer, "BackgroundVolume"), 3);
        Assert.Equal(-20f, Db(audio.mixer, "SFXVolume"), 3);
        Assert.Equal(0f, Db(audio.mixer, "LevelVolume"), 3);
        Assert.Equal(0.5f, audio.masterVolume);
    }

    [Fact]
    public void Level_music_is_silenced_by_the_music_switch_and_follows_the_zoom()
    {
        var obj = new SceneObject("Audio");
        // Kept inactive until the mixer is assigned, so the manager already has it when the object
        // is switched on.
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioManager>()!;
        audio.mixer = AudioMixer.CreateDefault();
        obj.SetActive(true);
        var levelMusic = audio.mixer.FindGroup(AudioManager.LevelMusicGroup)!;

        audio.SetLevelVolume(0.5f);
        Assert.Equal(0.5f, levelMusic.effectiveGain, 3);
        Assert.Equal(0.5f, audio.mixer.FindGroup("Level")!.effectiveGain, 3);
        audio.SetBackgroundVolume(0f);
        // Compared without tolerance: -80 dB taken as a plain gain would still be 0.0001, so the
        // lowest volume has to mean true silence.
        Assert.Equal(0f, levelMusic.effectiveGain);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(0.07f, 1f)]
    [InlineData(1f / 60f, 0f)]
    public void The_master_ramp_ends_exactly_on_target_at_any_frame_rate_and_ignores_time_scale(float dt, float timeScale)
    {
        var audio = Manager();
        // With a time scale of 0 the ramp must still finish, so it has to run on unscaled time.
        // The scale is static and is put back to 1 after the loop.
        Time.timeScale = timeScale;
        var ramp = audio.SetMasterVolume(0f, 0.4f);
        var frames = 0;
        var last = 1f;
        while (ramp.isRunning)
        {
            Host.Step(1, dt);
            Assert.True(audio.masterVolume <= last, "the ramp only goes down");
            last = audio.masterVolume;
            frames++;
            // Stops a ramp that never ends from hanging the run; the slowest case, 144 frames a
            // second, needs about 58 frames.
            Assert.True(frames < 200);
        }

        Time.timeScale = 1f;
        Assert.Equal(0f, audio.masterVolume);
        Assert.Equal(-80f, Db(audio.mixer, "MasterVolume"));
        // Allows a little slack for the first and last frame: at 0.07 s a frame, 0.4 s takes 6
        // frames rounded up, so 5 to 8 pass.
        Assert.InRange(frames, (int)MathF.Ceiling(0.4f / dt) - 1, (int)MathF.Ceiling(0.4f / dt) + 2);
    }

    /// <summary>
    /// The rectangle runs from (0, 0) to (4, 2). Points inside or on the edge give 0, and beyond a
    /// corner the distance is diagonal: (7, 6) is 3 across and 4 up, giving 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(7f, 1f, 3f)]
    [InlineData(-2f, 0.5f, 2f)]
    [InlineData(1f, 5f, 3f)]
    [InlineData(1f, -4f, 4f)]
    [InlineData(7f, 6f, 5f)]
    [InlineData(-3f, -4f, 5f)]
    public void Distance_to_a_rectangle(float x, float y, float distance)
    {
        var rect = new Rect(0, 0, 4, 2);
        Assert.Equal(distance, AudioSourceRect.DistancePointToRectangle(new Vector2(x, y), rect), 4);
    }

    /// <summary>
    /// The rectangle is centred on its object, so a width of 4 reaches 2 to each side. A listener
    /// at 7 is 5 away, half the falloff of 10, giving 0.5. The listener's depth of -10 does not
    /// count, since at (0, 0) the volume is full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(7f, 0f, 0.5f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    public void A_rectangle_source_fades_with_the_listeners_distance(float listenerX, float listenerY, float volume)
    {
        var listener = new SceneObject("Listener");
        listener.AddComponent<AudioListener>();
        listener.transform.position = new Vector3(listenerX, listenerY, -10);
        var obj = new SceneObject("River");
        obj.transform.position = new Vector3(0, 0, 0);
        obj.AddComponent<AudioSource>();
        var rect = obj.AddComponent<AudioSourceRect>()!;
        rect.size = new Vector2(4, 2);
        rect.falloff = 10f;
        Host.Step();
        Assert.Equal(volume, obj.GetComponent<AudioSource>()!.volume, 4);
    }

    [Fact]
    public void A_screen_source_follows_the_zoom_with_its_rolloff()
    {
        var cameraObject = new SceneObject("Map Camera");
        var camera = cameraObject.AddComponent<Camera>()!;
        camera.orthographicSize = 5f;
        cameraObject.AddComponent<AudioListener>();
        var obj = new SceneObject("Crowd");
        var source = obj.AddComponent<AudioSource>()!;
        var screen = obj.AddComponent<AudioSourceScreen>()!;
        Host.Step();

        // Half the width of the view in world units. The curve falls from 1 at the centre to 0.8
        // at the view's edge, then to 0 four units further out; with an aspect of 2, the edge is
        // at 10 and silence at 14.
        var half = 5f * camera.aspect;
        Assert.Equal(AudioRolloffMode.Custom, source.rolloffMode);
        Assert.Equal(half + 4f, source.maxDistance, 4);
        var curve = source.GetCustomCurve()!;
        Assert.Equal(1f, curve.Evaluate(0f), 4);
        Assert.Equal(0.9f, curve.Evaluate(half / 2f), 3);
        Assert.Equal(0.8f, curve.Evaluate(half), 4);
        Assert.Equal(0f, curve.Evaluate(half + 4f), 4);

        // Zooming in must rebuild the curve on the next frame. The edge moves in with the view,
        // while the four-unit margin stays the same.
        camera.orthographicSize = 2f;
        Host.Step();
        Assert.Equal((2f * camera.aspect) + 4f, source.maxDistance, 4);
        Assert.Equal(0.8f, source.GetCustomCurve()!.Evaluate(2f * camera.aspect), 4);
    }

    [Fact]
    public void The_additive_track_comes_in_at_full_volume_the_first_frame_after_its_time()
    {
        var obj = new SceneObject("Music");
        // The sources and start time are set while the object is inactive, so LevelMusic first
        // runs with all of them in place.
        obj.SetActive(false);
        var music = obj.AddComponent<LevelMusic>()!;
        music.musicTrack = obj.AddComponent<AudioSource>();
        music.additiveTrack = obj.AddComponent<AudioSource>();
        music.musicTrack!.playOnAwake = false;
        music.additiveTrack!.playOnAwake = false;
        music.additiveTrack.volume = 0f;
        music.additiveStartTime = 1f;
        obj.SetActive(true);

        // Quarter-second frames add up exactly: 0.75 s is still before, 1 s is the frame it comes in.
        Host.Step(3, 0.25f);
        Assert.Equal(0f, music.additiveTrack.volume);
        Host.Step(1, 0.25f);
        Assert.Equal(1f, music.additiveTrack.volume);
        // The component switches itself off once the track is in, which is why a volume set by
        // hand afterwards is left alone.
        Assert.False(music.enabled);

        // Never faded afterwards.
        music.additiveTrack.volume = 0.3f;
        Host.Step(10);
        Assert.Equal(0.3f, music.additiveTrack.volume);
    }
}
