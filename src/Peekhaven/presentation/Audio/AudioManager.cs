using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Shell;

namespace Peekhaven.Presentation;

/// <summary>The mixer's four volumes as linear factors: master, music, effects and the playing level.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MasterVolume = "MasterVolume";
    public const string BackgroundVolume = "BackgroundVolume";
    public const string SFXVolume = "SFXVolume";
    public const string LevelVolume = "LevelVolume";

    /// <summary>Level music sits under the music group, so the music switch silences it, and follows the zoom like the level's sounds.</summary>
    public const string LevelMusicGroup = "LevelMusic";
    public const string LevelMusicVolume = "LevelMusicVolume";

    public AudioMixer mixer = AudioSystem.mixer;

    private float _masterVolume = 1f;
    private float _playerVolume = 1f;

    /// <summary>The fade factor transitions ramp; the player's own volume sits on top of it.</summary>
    public float masterVolume => _masterVolume;

    /// <summary>The volume the player chose in the settings, as a linear factor.</summary>
    public float playerVolume => _playerVolume;

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            EnsureLevelMusicGroup();
        }
    }

    /// <summary>Adds the level music group under the music group if the mixer lacks it.</summary>
    public void EnsureLevelMusicGroup()
    {
        var background = mixer.FindGroup("Background");
        if (background != null && mixer.FindGroup(LevelMusicGroup) == null)
        {
            mixer.Expose(LevelMusicVolume, mixer.AddGroup(LevelMusicGroup, background));
        }
    }

    /// <summary>Linear factor to decibels; anything at or below 0.0001 is the mixer's silence.</summary>
    public static float ValueToVolume(float value) => 20f * MathF.Log10(Math.Clamp(value, 0.0001f, 1f));

    public void SetMasterVolume(float volume)
    {
        _masterVolume = volume;
        mixer.SetFloat(MasterVolume, ValueToVolume(volume * _playerVolume));
    }

    /// <summary>The player's volume; a transition's fade later does not undo it.</summary>
    public void SetPlayerVolume(float volume)
    {
        _playerVolume = Math.Clamp(volume, 0f, 1f);
        SetMasterVolume(_masterVolume);
    }

    /// <summary>Ramps on unscaled time, so a paused game still fades; later ramps do not cancel this one.</summary>
    public Routine SetMasterVolume(float volume, float duration) => StartRoutine(MasterRamp(volume, duration));

    public void SetBackgroundVolume(float volume) => mixer.SetFloat(BackgroundVolume, ValueToVolume(volume));

    public void SetSFXVolume(float volume) => mixer.SetFloat(SFXVolume, ValueToVolume(volume));

    public void SetLevelVolume(float volume)
    {
        var db = ValueToVolume(volume);
        mixer.SetFloat(LevelVolume, db);
        if (mixer.FindGroup(LevelMusicGroup) != null)
        {
            mixer.SetFloat(LevelMusicVolume, db);
        }
    }

    private IEnumerator MasterRamp(float volume, float duration)
    {
        var start = _masterVolume;
        var t = 0f;
        while (t < duration)
        {
            SetMasterVolume(MathUtil.Lerp(start, volume, t / duration));
            t += Time.unscaledDeltaTime;
            yield return null;
        }

        SetMasterVolume(volume);
    }
}
