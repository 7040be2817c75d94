/*
 * Builds the settings screen opened from the pause menu and hands it back inactive. Build makes a
 * panel with a title, three switch rows and two buttons, and stores them in the GameSettingsMenu
 * component, which can then read the switches and animate the pieces. The row names come from
 * SettingsMenuBuilder, the overshoot values from HomeMenuBuilder, and the Back click goes to the
 * caller's GameMenuController.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The settings reachable from the pause menu: sound, music and haptics, the comfort dialog, and back to the pause menu.</summary>
public static class GameSettingsMenuBuilder
{
    public const string SettingsName = "Game Settings Menu";
    public const string BackButtonName = "Back";

    public static GameSettingsMenu Build(RectTransform canvas, GameMenuController menus)
    {
        var rt = UiKit.Stretch(canvas, SettingsName);
        rt.sceneObject.AddComponent<PortraitScale>();
        rt.sceneObject.AddComponent<FadeGroup>();
        var menu = rt.sceneObject.AddComponent<GameSettingsMenu>()!;
        var panel = UiKit.Panel(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        panel.sceneObject.AddComponent<FitInside>()!.margin = 12f;
        var titleRt = UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -75), new Vector2(700, 96));
        UiKit.TermLabel(titleRt, "Light/Settings", 66, Theme.Ink, bold: true);

        var sound = SettingsRows.Row(panel, SettingsMenuBuilder.SoundRowName, -195, 720, "Light/Sound");
        var music = SettingsRows.Row(panel, SettingsMenuBuilder.MusicRowName, -300, 720, "Light/Music");
        var haptics = SettingsRows.Row(panel, SettingsMenuBuilder.HapticsRowName, -405, 720, "Light/Haptics");
        menu.sfxSwitch = SettingsRows.Switch(sound);
        menu.musicSwitch = SettingsRows.Switch(music);
        menu.hapticsSwitch = SettingsRows.Switch(haptics);

        // The dialog hangs on the screen's root, not on the panel, and has to exist before the
        // comfort button, whose click is bound to its Open.
        var comfortPanel = Comfort.ComfortPanelBuilder.Build(rt);
        var comfort = UiKit.PushButton(panel, SettingsMenuBuilder.ComfortButtonName, new Vector2(420, 96), Skin.ButtonBlue, "Light/Comfort", null, 42, Theme.Cream);
        comfort.push!.onClick.AddListener(comfortPanel.Open);
        // Both anchors move to the panel's top centre, so the offset below counts down from the
        // top edge.
        comfort.rect.anchorMin = comfort.rect.anchorMax = new Vector2(0.5f, 1);
        comfort.rect.anchoredPosition = new Vector2(0, -520);

        var back = UiKit.PushButton(panel, BackButtonName, new Vector2(480, 99), Skin.ButtonGreen, "Light/Back", null, 42, Theme.Cream);
        back.push!.onClick.AddListener(menus.SettingsBack);
        back.rect.anchorMin = back.rect.anchorMax = new Vector2(0.5f, 1);
        back.rect.anchoredPosition = new Vector2(0, -650);

        // Hidden once the children are in place; whoever opens the screen has to activate it.
        rt.sceneObject.SetActive(false);
        menu.canvas = rt;
        menu.swishElements = new RectTransform?[] { sound, music, haptics, comfort.rect, back.rect };
        menu.popElements = new RectTransform?[] { titleRt };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        return menu;
    }
}
