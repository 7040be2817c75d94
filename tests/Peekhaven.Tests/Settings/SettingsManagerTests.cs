/*
 * Checks that the music, effects and haptics switches are read from Prefs at start, applied to the
 * mixer and to the static Haptic flag, and stored again when changed. Start builds a fresh manager
 * object with a new default mixer each time, so calling it twice in one test acts as a restart.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Haptics;
using Peekhaven.Persistence;
using Peekhaven.Presentation;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Settings;

public class SettingsManagerTests : HeadlessTest
{
    private AudioMixer _mixer = null!;

    private SettingsManager Start()
    {
        var obj = new SceneObject("Managers");
        // The object stays inactive until the mixer is assigned and both components are attached;
        // the step then lets start-up finish before a test reads anything.
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioManager>()!;
        _mixer = AudioMixer.CreateDefault();
        audio.mixer = _mixer;
        var settings = obj.AddComponent<SettingsManager>()!;
        obj.SetActive(true);
        Host.Step();
        return settings;
    }

    private float Db(string parameter)
    {
        // A misspelt or unexposed parameter fails here instead of passing as 0 dB, which is the
        // "on" level.
        Assert.True(_mixer.GetFloat(parameter, out var db));
        return db;
    }

    [Fact]
    public void A_first_run_has_every_switch_on()
    {
        // Haptic is static, so it is turned off first; only the manager's start can make it true
        // again.
        Haptic.enabled = false;
        var settings = Start();
        Assert.True(settings.musicEnabled && settings.sfxEnabled && settings.hapticsEnabled);
        Assert.Equal(0f, Db("BackgroundVolume"));
        Assert.Equal(0f, Db("SFXVolume"));
        Assert.True(Haptic.enabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_reads_as_on(int stored, bool on)
    {
        Prefs.SetInt(SettingsManager.MusicKey, stored);
        Prefs.SetInt(SettingsManager.SFXKey, stored);
        Prefs.SetInt(SettingsManager.HapticsKey, stored);
        var settings = Start();
        Assert.Equal(on, settings.musicEnabled);
        Assert.Equal(on, settings.sfxEnabled);
        Assert.Equal(on, settings.hapticsEnabled);
        // Off is -80 dB and on is 0 dB. A stored 2 or -1 therefore gives -80, just like 0.
        Assert.Equal(on ? 0f : -80f, Db("BackgroundVolume"));
        Assert.Equal(on, Haptic.enabled);
    }

    [Fact]
    public void Music_off_survives_a_restart_and_leaves_the_record_alone()
    {
        var settings = Start();
        settings.SetMusicEnabled(false);
        settings.SetSFXEnabled(false);
        settings.SetHapticsEnabled(false);
        Assert.Equal(-80f, Db("BackgroundVolume"));
        Assert.Equal(-80f, Db("SFXVolume"));
        Assert.False(Haptic.enabled);
        // The fallback is 1, so reading 0 proves the switch was really stored.
        Assert.Equal(0, Prefs.GetInt(SettingsManager.MusicKey, 1));
        Prefs.Save();
        // Switches live in Prefs, so saving them must not create a profiles folder in the data
        // directory.
        Assert.False(Directory.Exists(Path.Combine(DataDir, "profiles")));

        SceneObject.DestroyImmediate(settings.sceneObject);
        Prefs.Reload();
        var again = Start();
        // The mixer is new as well, so its -80 dB can only come from the reloaded setting.
        Assert.False(again.musicEnabled);
        Assert.Equal(-80f, Db("BackgroundVolume"));

        again.SetMusicEnabled(true);
        Assert.Equal(0f, Db("BackgroundVolume"));
        Assert.Equal(1, Prefs.GetInt(SettingsManager.MusicKey));
    }
}
