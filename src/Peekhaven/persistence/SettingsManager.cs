/*
 * Reads the stored preferences in Awake, pushes them to audio, haptics and the window in Start,
 * and from then on each setter stores its value and applies it at once. The audio steps do nothing
 * while no AudioManager exists, so a value set then is kept but not heard until it is applied
 * again. The window mode has no copy among the settings: Screen holds it, and Update compares it
 * with the last mode seen to store changes made elsewhere.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Presentation;
using Peekhaven.Shell;

namespace Peekhaven.Persistence;

/// <summary>The device-wide music, effects and haptics switches, kept in stored preferences rather than the save record.</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public const string MusicKey = "SettingsMusicEnabled";
    public const string SFXKey = "SettingsSFXEnabled";
    public const string HapticsKey = "SettingsHapticsEnabled";

    // Desktop: the player's volume and the window mode.
    public const string MasterVolumeKey = "SettingsMasterVolume";
    public const string FullScreenKey = "SettingsFullScreen";

    public bool musicEnabled { get; private set; } = true;

    public bool sfxEnabled { get; private set; } = true;

    public bool hapticsEnabled { get; private set; } = true;

    public float masterVolume { get; private set; } = 1f;

    public bool fullScreen => Screen.fullScreen;

    /// <summary>
    /// The window mode last seen here; a difference from Screen.fullScreen means something else
    /// switched it.
    /// </summary>
    private bool _fullScreenSeen;

    protected override void Awake()
    {
        base.Awake();
        // Only the registered instance loads the preferences; another one keeps the defaults.
        if (!isRegisteredInstance)
        {
            return;
        }

        musicEnabled = Read(MusicKey);
        sfxEnabled = Read(SFXKey);
        hapticsEnabled = Read(HapticsKey);
        masterVolume = Math.Clamp(Prefs.GetFloat(MasterVolumeKey, 1f), 0f, 1f);
        // Math.Clamp passes NaN through, because comparisons with NaN are false, so a stored NaN
        // needs its own check and becomes full volume. A stored 1.7 is already 1 by this point.
        if (float.IsNaN(masterVolume))
        {
            masterVolume = 1f;
        }
    }

    protected override void Start()
    {
        ApplyMusic();
        ApplySFX();
        ApplyHaptics();
        ApplyMasterVolume();

        // Only a stored choice switches the window; a first run keeps the mode the window opened in.
        if (Prefs.HasKey(FullScreenKey))
        {
            Screen.SetFullScreen(Prefs.GetInt(FullScreenKey, 0) == 1);
        }

        // Taken after the stored choice is applied, so that Update does not mistake that switch
        // for an outside change.
        _fullScreenSeen = Screen.fullScreen;
    }

    // F11 switches the window behind our back; keep what it chose too.
    protected override void Update()
    {
        if (Screen.fullScreen != _fullScreenSeen)
        {
            _fullScreenSeen = Screen.fullScreen;
            Prefs.SetInt(FullScreenKey, _fullScreenSeen ? 1 : 0);
        }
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

    public void SetMasterVolume(float value)
    {
        // The clamped value is what gets stored and applied, so 1.5 is kept as 1.
        masterVolume = Math.Clamp(value, 0f, 1f);
        Prefs.SetFloat(MasterVolumeKey, masterVolume);
        ApplyMasterVolume();
    }

    public void SetFullScreen(bool value)
    {
        Screen.SetFullScreen(value);
        // Recording the resulting mode here keeps the next Update from treating this switch as an
        // outside change.
        _fullScreenSeen = Screen.fullScreen;
        Prefs.SetInt(FullScreenKey, value ? 1 : 0);
    }

    // Only exactly 1 is on: a damaged or foreign value must not switch sound on.
    private static bool Read(string key) => Prefs.GetInt(key, 1) == 1;

    private void ApplyMusic()
    {
        if (AudioManager.instanceExists)
        {
            // Off sets the volume to 0; nothing here stops playback.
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

    private void ApplyMasterVolume()
    {
        if (AudioManager.instanceExists)
        {
            AudioManager.instance.SetPlayerVolume(masterVolume);
        }
    }
}
