/*
 * Builds the settings screen under the menu canvas and wires it to one SettingsMenu component on
 * the screen's root. Build lays out the title, the rows from SettingsRows and the lower buttons,
 * then passes the finished controls and animation lists to the menu. The menu has to exist first,
 * because its methods are the handlers for the back, language and reset buttons. The reset
 * confirmation is a separate layer under the same root and starts hidden. Rows and buttons are
 * positioned by hand from the panel's top edge, so adding one means moving those below it.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Scenes;

/// <summary>The menu scene's settings screen and its reset confirmation.</summary>
public static class SettingsMenuBuilder
{
    public const string SettingsName = "Settings Menu";
    public const string SoundRowName = "Sound";
    public const string MusicRowName = "Music";
    public const string HapticsRowName = "Haptics";
    public const string NotificationsRowName = "Notifications";
    public const string WindowRowName = "Full Screen";
    public const string VolumeRowName = "Volume";
    public const string AnalyticsRowName = "Analytics";
    public const string LanguagesButtonName = "Languages Button";
    public const string ComfortButtonName = "Comfort Button";
    public const string ResetButtonName = "Reset Button";
    public const string ConfirmResetButtonName = "Confirm Reset";
    public const string CancelResetButtonName = "Cancel Reset";
    public const string BackButtonName = "Back Button";

    public static readonly Color Backdrop = Color.FromHex("E4D9EE");
    public static readonly Vector2 PanelSize = new(1080, 1020);
    /// <summary>
    /// Leaves 90 units free on each side of the 1080-unit panel.
    /// </summary>
    private const float RowWidth = 900f;

    public static SettingsMenu Build(RectTransform canvas, MenuCharacterPopup? peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, SettingsName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<SettingsMenu>()!;

        var panel = UiKit.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        panel.sceneObject.AddComponent<FitInside>()!.margin = 12f;
        // This second fade group covers the panel alone. The reset dialog and the comfort panel
        // hang from root instead, so fading the controls does not fade them, while the group on
        // root reaches everything.
        var controls = panel.sceneObject.AddComponent<FadeGroup>()!;

        var titleRt = UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(620, 96));
        UiKit.TermLabel(titleRt, "Light/Settings", 66, Theme.Ink, bold: true);
        var back = UiKit.PushButton(panel, BackButtonName, new Vector2(120, 105), Skin.Panel, null, Skin.Region("icon_back"), 0, Theme.Ink);
        MenuButtons.Home(back, menu.Back, sounds);
        // Re-anchors the button to the panel's top left corner; the position that follows is
        // measured from there, so the anchors are set first.
        back.rect.anchorMin = back.rect.anchorMax = new Vector2(0, 1);
        back.rect.anchoredPosition = new Vector2(96, -75);

        // Rows step down by 90 units and are 84 high, which leaves 6 between neighbours. Each
        // holder is kept in a local because it is needed twice: for its control below, and for the
        // swish list at the end.
        var sound = SettingsRows.Row(panel, SoundRowName, -180, RowWidth, "Light/Sound");
        var music = SettingsRows.Row(panel, MusicRowName, -270, RowWidth, "Light/Music");
        var haptics = SettingsRows.Row(panel, HapticsRowName, -360, RowWidth, "Light/Haptics");
        var notifications = SettingsRows.Row(panel, NotificationsRowName, -450, RowWidth, "Light/Notifications");
        var window = SettingsRows.Row(panel, WindowRowName, -540, RowWidth, "Light/FullScreen");
        var volume = SettingsRows.Row(panel, VolumeRowName, -630, RowWidth, "Light/Volume");
        var analytics = SettingsRows.Row(panel, AnalyticsRowName, -720, RowWidth, "Light/Analytics");

        menu.sfxSwitch = SettingsRows.Switch(sound);
        menu.musicSwitch = SettingsRows.Switch(music);
        menu.hapticsSwitch = SettingsRows.Switch(haptics);
        menu.fullScreenSwitch = SettingsRows.Switch(window);
        menu.volumeSlider = SettingsRows.Slider(volume, 330);
        menu.settingsPushNotificationsButton = NotificationsToggle(notifications, sounds);
        // The analytics switch goes to a component on its own row instead of a field of the menu,
        // so changes to SettingsMenu's switches do not cover it.
        analytics.sceneObject.AddComponent<Analytics.SettingsAnalyticsSwitch>()!.toggle = SettingsRows.Switch(analytics);

        var languages = UiKit.PushButton(panel, LanguagesButtonName, new Vector2(420, 96), Skin.ButtonBlue, "Light/Languages", null, 42, Theme.Cream);
        MenuButtons.Home(languages, menu.Languages, sounds);
        Place(languages.rect, -855);
        // Place centres the button, so the sideways shift has to come after it. At -222 and 222
        // the two 420-unit buttons leave 24 units between them.
        languages.rect.anchoredPosition = new Vector2(-222, -855);
        // Built before its button because the button's handler is the Open method of this
        // instance.
        var comfortPanel = Comfort.ComfortPanelBuilder.Build(root, sounds.click.Play);
        var comfort = UiKit.PushButton(panel, ComfortButtonName, new Vector2(420, 96), Skin.ButtonBlue, "Light/Comfort", null, 42, Theme.Cream);
        MenuButtons.Home(comfort, comfortPanel.Open, sounds);
        Place(comfort.rect, -855);
        comfort.rect.anchoredPosition = new Vector2(222, -855);
        var reset = UiKit.PushButton(panel, ResetButtonName, new Vector2(540, 96), Skin.ButtonRed, "Light/Reset progress", null, 42, Theme.Cream);
        MenuButtons.Home(reset, menu.OpenResetAllProgress, sounds);
        Place(reset.rect, -981);

        var (group, box) = ResetDialog(root, menu, sounds);

        menu.backgroundColor = Backdrop;
        menu.canvas = root;
        menu.controls = controls;
        // A new row or button must be added here as well as laid out above, or it is left out of
        // the list the menu receives. The title and back button go in the pop list instead.
        menu.swishElements = new RectTransform?[] { sound, music, haptics, notifications, window, volume, analytics, languages.rect, comfort.rect, reset.rect };
        menu.popElements = new RectTransform?[] { titleRt, back.rect };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.resetAllProgressGroup = group;
        menu.resetAllProgressContainer = box;
        menu.characterPopup = peeks;
        return menu;
    }

    /// <summary>
    /// Anchors to the middle of the parent's top edge and then sets the offset, so y is negative
    /// for anything below that edge. It also resets x to 0.
    /// </summary>
    private static void Place(RectTransform rt, float y)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Makes the notifications control, a push button with an indicator light and a state caption
    /// instead of a sliding switch. The component goes on the row, while its light and text are
    /// parts of the button inside it. Half the 204-unit width as offset puts the button's right
    /// edge on the row's end.
    /// </summary>
    private static SettingsPushNotificationsButton NotificationsToggle(RectTransform row, MenuButtons.Sounds sounds)
    {
        var parts = UiKit.PushButton(row, "Toggle", new Vector2(204, 72), Skin.Panel, string.Empty, null, 33, Theme.Ink);
        parts.rect.anchorMin = parts.rect.anchorMax = new Vector2(1, 0.5f);
        parts.rect.anchoredPosition = new Vector2(-102, 0);
        var light = UiKit.Anchored(parts.container, "Indicator", new Vector2(0, 0.5f), new Vector2(39, 3), new Vector2(33, 33));
        var indicator = UiKit.Picture(light, Skin.Region("cell_mask"));
        // Starts the caption 60 units in, clear of the 33-unit light centred at 39, which ends at
        // 55.5. The button must have a caption, since the state text is attached to it too.
        parts.caption!.rectTransform!.offsetMin = new Vector2(60, 0);
        var state = parts.caption.sceneObject.AddComponent<Engine.Localization.Localize>()!;

        var toggle = row.sceneObject.AddComponent<SettingsPushNotificationsButton>()!;
        toggle.indicator = indicator;
        toggle.onColor = Color.FromHex("5E8A46");
        toggle.offColor = Color.FromHex("B8A890");
        toggle.stateText = state;
        // The click sound is added as a listener ahead of the action, here and on both dialog
        // buttons.
        parts.push!.onClick.AddListener(sounds.click.Play);
        parts.push.onClick.AddListener(toggle.AllowNotifications);
        return toggle;
    }

    /// <summary>
    /// Builds the confirmation as a full-screen dimmer with a box in the middle, and returns both
    /// for the menu to keep. The fade group is on the dimmer, so it takes the box along with it.
    /// </summary>
    private static (FadeGroup group, RectTransform box) ResetDialog(RectTransform root, SettingsMenu menu, MenuButtons.Sounds sounds)
    {
        var dim = UiKit.Stretch(root, "Reset Dialog");
        UiKit.Fill(dim, Theme.Dim(0.55f));
        var group = dim.sceneObject.AddComponent<FadeGroup>()!;
        var box = UiKit.Panel(dim, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 450));
        box.sceneObject.AddComponent<FitInside>();
        UiKit.TermLabel(UiKit.Anchored(box, "Message", new Vector2(0.5f, 1), new Vector2(0, -135), new Vector2(720, 210)),
            "Heavy/ResetProgressConfirm", 36, Theme.Ink, wrap: true);
        var confirm = UiKit.PushButton(box, ConfirmResetButtonName, new Vector2(330, 96), Skin.ButtonRed, "Light/Reset", null, 42, Theme.Cream);
        confirm.push!.onClick.AddListener(sounds.click.Play);
        confirm.push.onClick.AddListener(menu.ConfirmResetAllProgress);
        confirm.rect.anchoredPosition = new Vector2(-186, -132);
        var cancel = UiKit.PushButton(box, CancelResetButtonName, new Vector2(330, 96), Skin.ButtonGreen, "Light/Cancel", null, 42, Theme.Cream);
        cancel.push!.onClick.AddListener(sounds.click.Play);
        cancel.push.onClick.AddListener(menu.CloseResetAllProgress);
        cancel.rect.anchoredPosition = new Vector2(186, -132);
        // Switched off only after everything is attached; the returned group belongs to this
        // inactive object, so the object must be activated before the dialog can show.
        dim.sceneObject.SetActive(false);
        return (group, box);
    }
}
