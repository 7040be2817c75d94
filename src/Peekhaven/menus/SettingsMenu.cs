/*
 * Keeps the switches and the volume slider in step with SettingsManager, and runs the confirmation
 * dialog that guards the progress reset. Hook attaches the listeners, ReloadSettings copies the
 * stored values into the controls, and the handlers write a player's changes back to the manager.
 * Opening and closing the dialog both go through RunDialog, which lets one such routine run at a
 * time. Languages and Back leave the menu by handing the next one to the UIMenuController.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Persistence;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Shell;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Menus;

/// <summary>
/// The menu scene's settings: sound, music and haptics switches, reminders, the languages, the window mode
/// and volume, and resetting all progress behind a confirmation.
/// </summary>
public sealed class SettingsMenu : UIMenu
{
    public const float DialogSeconds = 0.3f;
    public const float DialogOvershoot = 3f;

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot;
    public float popOvershoot;

    public UISwitch? sfxSwitch;
    public UISwitch? musicSwitch;
    public UISwitch? hapticsSwitch;
    public UISwitch? fullScreenSwitch;
    public VolumeSlider? volumeSlider;

    public FadeGroup? resetAllProgressGroup;
    public RectTransform? resetAllProgressContainer;
    public SettingsPushNotificationsButton? settingsPushNotificationsButton;

    /// <summary>The menu's own controls, switched off while the dialog moves.</summary>
    public FadeGroup? controls;

    /// <summary>The peeking characters of the home menu, paused while settings show.</summary>
    public MenuCharacterPopup? characterPopup;

    /// <summary>
    /// The latest opening or closing routine; RunDialog looks at it to keep the two from
    /// overlapping.
    /// </summary>
    private Routine? _dialog;

    /// <summary>
    /// Already true while the dialog is opening and still true while it is closing, because its
    /// object is active during both movements.
    /// </summary>
    public bool resetDialogOpen => resetAllProgressGroup != null && resetAllProgressGroup.sceneObject.activeSelf;

    /// <summary>
    /// Hook is called from Start and from every AnimateIn; this keeps the listeners from being
    /// added twice, which would handle each change twice.
    /// </summary>
    private bool _hooked;

    // Builders fill the fields after the component exists, so the listeners go on at first start, not in Awake.
    protected override void Start() => Hook();

    private void Hook()
    {
        if (_hooked)
        {
            return;
        }

        // Set even when some controls are null, so a control assigned after this first call gets
        // no listener.
        _hooked = true;
        sfxSwitch?.onToggle.AddListener(OnSFXToggled);
        musicSwitch?.onToggle.AddListener(OnMusicToggled);
        hapticsSwitch?.onToggle.AddListener(OnHapticsToggled);
        fullScreenSwitch?.onToggle.AddListener(OnFullScreenToggled);
        volumeSlider?.onValueChanged.AddListener(OnVolumeChanged);
    }

    protected override void Update()
    {
        // F11 can change the window while the menu shows.
        if (fullScreenSwitch != null && SettingsManager.instanceExists && fullScreenSwitch.isOn != SettingsManager.instance.fullScreen)
        {
            // Set only on a difference, so the switch is left alone in the frames where nothing
            // changed.
            fullScreenSwitch.SetOn(SettingsManager.instance.fullScreen, true);
        }
    }

    public void ReloadSettings()
    {
        if (SettingsManager.instanceExists)
        {
            var settings = SettingsManager.instance;
            sfxSwitch?.SetOn(settings.sfxEnabled, false);
            musicSwitch?.SetOn(settings.musicEnabled, false);
            hapticsSwitch?.SetOn(settings.hapticsEnabled, false);
            fullScreenSwitch?.SetOn(settings.fullScreen, false);
            // Without notify: false the slider would send the value just loaded back through
            // OnVolumeChanged.
            volumeSlider?.SetValue(settings.masterVolume, notify: false);
        }

        // Stands outside the check because the button reads its state from NotificationConsent,
        // not from SettingsManager.
        settingsPushNotificationsButton?.UpdateButton();
    }

    /// <summary>
    /// Without a SettingsManager, Settings() gives null and the change is dropped; the handlers
    /// below work the same way.
    /// </summary>
    public void OnSFXToggled(bool on) => Settings()?.SetSFXEnabled(on);

    public void OnMusicToggled(bool on) => Settings()?.SetMusicEnabled(on);

    public void OnHapticsToggled(bool on) => Settings()?.SetHapticsEnabled(on);

    public void OnFullScreenToggled(bool on) => Settings()?.SetFullScreen(on);

    public void OnVolumeChanged(float value) => Settings()?.SetMasterVolume(value);

    public void Languages() => Swap(MenuControllerOrNull()?.languagesMenu);

    public void Back() => Swap(MenuControllerOrNull()?.homeMenu);

    public void OpenResetAllProgress() => RunDialog(OpenDialogRoutine());

    public void CloseResetAllProgress() => RunDialog(CloseDialogRoutine());

    public void ConfirmResetAllProgress()
    {
        if (!resetDialogOpen)
        {
            // Only the dialog's own button resets: a stray call cannot wipe a record.
            Log.Warning("reset all progress asked without its confirmation");
            return;
        }

        // If either instance is missing, nothing is reset but the dialog still closes. The price
        // becomes the starting gold when the collectible tutorial has to run again; an unknown
        // price counts as 0.
        if (SaveManager.instanceExists && PlayerModel<SaveData>.instanceExists)
        {
            ProgressReset.Apply(SaveManager.instance, GameServices.current.collectibles.collectiblePrice ?? 0);
        }

        RunDialog(CloseDialogRoutine());
    }

    public override IEnumerator AnimateIn()
    {
        // Covers an entrance that comes before Start; otherwise it returns at once.
        Hook();
        ReloadSettings();
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        // AnimateOut does not lift this pause, so whoever wants the characters back has to call
        // SetPaused(false).
        characterPopup?.SetPaused(true);
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.In(swishElements, popElements, w, MenuSwish.NearEdge, swishOvershoot, popOvershoot);
    }

    public override IEnumerator AnimateOut()
    {
        if (resetDialogOpen)
        {
            // Switched off at once, without the closing animation, so the dialog is not still open
            // when the menu next appears. The check above has already ruled out null.
            resetAllProgressGroup!.sceneObject.SetActive(false);
        }

        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        yield return MenuSwish.Out(swishElements, popElements, w, MenuSwish.NearEdge, swishOvershoot, popOvershoot);
    }

    private IEnumerator OpenDialogRoutine()
    {
        var group = resetAllProgressGroup;
        var box = resetAllProgressContainer;
        // Checked before any controls are switched off, so a missing part cannot leave the menu
        // without input.
        if (group == null || box == null)
        {
            yield break;
        }

        SetMenuControls(false);
        group.sceneObject.SetActive(true);
        SetDialogControls(false);
        // Alpha and scale are zeroed in the same step as the activation, before the first yield,
        // so the dialog does not flash up at full size.
        group.alpha = 0f;
        box.localScale = new Vector3(0f, 0f, 1f);
        var seq = Tween.Sequence()
            .Join(Tween.To(() => group.alpha, a => group.alpha = a, 1f, DialogSeconds))
            .Join(box.TweenScale(Vector3.One, DialogSeconds).SetEase(Ease.OutBack, DialogOvershoot));
        yield return seq.WaitForCompletion();
        // Input returns only after the movement, so a press cannot reach the confirm button while
        // the dialog is still growing.
        SetDialogControls(true);
        SetMenuControls(true);
    }

    private IEnumerator CloseDialogRoutine()
    {
        var group = resetAllProgressGroup;
        var box = resetAllProgressContainer;
        // A dialog that is already closed ends here, with the controls untouched.
        if (group == null || box == null || !group.sceneObject.activeSelf)
        {
            yield break;
        }

        SetMenuControls(false);
        SetDialogControls(false);
        var seq = Tween.Sequence()
            .Join(Tween.To(() => group.alpha, a => group.alpha = a, 0f, DialogSeconds))
            .Join(box.TweenScale(new Vector3(0f, 0f, 1f), DialogSeconds).SetEase(Ease.InBack, DialogOvershoot));
        yield return seq.WaitForCompletion();
        SetDialogControls(true);
        // The object goes inactive only after the fade, because resetDialogOpen reads its active
        // state; the menu takes input again after that.
        group.sceneObject.SetActive(false);
        SetMenuControls(true);
    }

    private void RunDialog(IEnumerator routine)
    {
        // A request made during a running routine is dropped, not queued: a close asked for within
        // the 0.3 seconds of opening does nothing. Overlapping routines would drive the same alpha
        // and scale in opposite directions.
        if (_dialog is { isRunning: true })
        {
            return;
        }

        _dialog = StartRoutine(routine);
    }

    private void SetMenuControls(bool on)
    {
        if (controls != null)
        {
            controls.interactable = on;
            controls.blocksRaycasts = on;
        }
    }

    private void SetDialogControls(bool on)
    {
        if (resetAllProgressGroup != null)
        {
            resetAllProgressGroup.interactable = on;
            resetAllProgressGroup.blocksRaycasts = on;
        }
    }

    private void Swap(UIMenu? menu)
    {
        // A null target is ignored because SetCurrentMenu(null) would animate this menu out and
        // bring nothing in. The controller link is null once this menu has left the screen, so a
        // late press has no effect.
        if (menu != null)
        {
            menuController?.SetCurrentMenu(menu, null);
        }
    }

    private static SettingsManager? Settings() => SettingsManager.instanceExists ? SettingsManager.instance : null;

    private static MenuController? MenuControllerOrNull() => MenuController.instanceExists ? MenuController.instance : null;
}
