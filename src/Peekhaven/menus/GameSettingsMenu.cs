/*
 * Shows the sound, music and haptics switches during play and writes each change to
 * SettingsManager. Hook connects the switches once, AnimateIn refreshes them from the stored
 * settings before the menu enters, and the toggle handlers pass a change the other way. The
 * movement itself is left to MenuSwish, measured against the canvas width. Without a
 * SettingsManager the switches keep their look and toggles are dropped.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Menus;

/// <summary>The three sound and haptics switches during play; it takes the pause menu's place in the stack.</summary>
public sealed class GameSettingsMenu : UIMenu
{
    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;
    public UISwitch? sfxSwitch;
    public UISwitch? musicSwitch;
    public UISwitch? hapticsSwitch;

    private bool _hooked;

    // Builders fill the fields after the component exists, so the listeners go on at first start, not in Awake.
    protected override void Start() => Hook();

    /// <summary>
    /// Called from both Start and AnimateIn, so the listeners are on whichever runs first. The flag
    /// keeps the second call from adding them again, which would run each handler twice per toggle.
    /// </summary>
    private void Hook()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        sfxSwitch?.onToggle.AddListener(OnSFXToggled);
        musicSwitch?.onToggle.AddListener(OnMusicToggled);
        hapticsSwitch?.onToggle.AddListener(OnHapticsToggled);
    }

    public void ReloadSettings()
    {
        if (!SettingsManager.instanceExists)
        {
            return;
        }

        var settings = SettingsManager.instance;
        sfxSwitch?.SetOn(settings.sfxEnabled, false);
        musicSwitch?.SetOn(settings.musicEnabled, false);
        hapticsSwitch?.SetOn(settings.hapticsEnabled, false);
    }

    public void OnSFXToggled(bool on) => Settings()?.SetSFXEnabled(on);

    public void OnMusicToggled(bool on) => Settings()?.SetMusicEnabled(on);

    public void OnHapticsToggled(bool on) => Settings()?.SetHapticsEnabled(on);

    public override IEnumerator AnimateIn()
    {
        // Hooking and reloading come before the first yield, so the switches show the stored
        // values before the entry tweens are requested.
        Hook();
        ReloadSettings();
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.In(swishElements, popElements, w, MenuSwish.CanvasEdge, swishOvershoot, popOvershoot);
    }

    public override IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.Out(swishElements, popElements, w, MenuSwish.CanvasEdge, swishOvershoot, popOvershoot);
    }

    private static SettingsManager? Settings() => SettingsManager.instanceExists ? SettingsManager.instance : null;
}
