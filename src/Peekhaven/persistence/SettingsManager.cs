using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Presentation;
using Peekhaven.Shell;

namespace Peekhaven.Persistence;

/// <summary>The device-wide music, effects and haptics switches, kept in stored preferences rather than the save record.</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public const string MusicKey = "SettingsMusicEnabled";
    public const string SFXKey = "SettingsSFXEnabled";
    public const string HapticsKey = "SettingsHapticsEnabled";

    public bool musicEnabled { get; private set; } = true;

    public bool sfxEnabled { get; private set; } = true;

    public bool hapticsEnabled { get; private set; } = true;

    protected override void Awake()
    {
        base.Awake();
        if (!isRegisteredInstance)
        {
            return;
        }

        musicEnabled = Read(MusicKey);
        sfxEnabled = Read(SFXKey);
        hapticsEnabled = Read(HapticsKey);
    }

    protected override void Start()
    {
        ApplyMusic();
        ApplySFX();
        ApplyHaptics();
    }

    public void SetMusicEnabled(bool value)
    {
        musicEnabled = value;
        Prefs.SetInt(MusicKey, value ? 1 : 0);
        ApplyMusic();
    }

    public void SetSFXEnabled(bool value)
    {
        sfxEnabled = value;
        Prefs.SetInt(SFXKey, value ? 1 : 0);
        ApplySFX();
    }

    public void SetHapticsEnabled(bool value)
    {
        hapticsEnabled = value;
        Prefs.SetInt(HapticsKey, value ? 1 : 0);
        ApplyHaptics();
    }

    // Only exactly 1 is on: a damaged or foreign value must not switch sound on.
    private static bool Read(string key) => Prefs.GetInt(key, 1) == 1;

    private void ApplyMusic()
    {
        if (AudioManager.instanceExists)
        {
            AudioManager.instance.SetBackgroundVolume(musicEnabled ? 1f : 0f);
        }
    }

    private void ApplySFX()
    {
        if (AudioManager.instanceExists)
        {
            AudioManager.instance.SetSFXVolume(sfxEnabled ? 1f : 0f);
        }
    }

    private void ApplyHaptics() => Haptic.enabled = hapticsEnabled;
}
