/*
 * Builds two full-screen layers on the play canvas: the dimmer used behind pause-type menus, and
 * the pause menu itself. Build lays out the left column of buttons, asks LoupeChooser for the
 * small screen on the right, then hands the finished pieces to the PauseMenu component. Clicks go
 * three ways: resume and settings to the menu controller, quit to the game controller, and the
 * page link and loupe moves to the menu. Both layers are returned inactive, so whoever opens a
 * pause-type menu has to switch them on.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>
/// The pause screen over play: the dimmer behind pause-type menus, and the pause menu with resume, settings,
/// quit, our page and a small picture of the screen to choose where the loupe sits.
/// </summary>
public static class PauseMenuBuilder
{
    public const string ResumeButtonName = "Resume";
    public const string SettingsButtonName = "Settings";
    public const string QuitButtonName = "Quit";
    public const string FollowButtonName = "Follow Us";
    public const string MoveLoupeButtonName = "Move Loupe";
    public const string SpotPrefix = "Spot ";

    /// <summary>The little screen is this much of the real one.</summary>
    public const float MiniScale = 0.25f;

    public static readonly Vector2 PanelSize = new(1260, 750);

    public sealed record Parts(FadeGroup background, PauseMenu menu);

    public static Parts Build(RectTransform canvas, GameMenuController menus, GameController controller)
    {
        // The dimmer takes the pointer, so the map under a pause-type menu stays still.
        var dimmer = UiKit.Stretch(canvas, "Pause Background");
        UiKit.Fill(dimmer, Theme.Dim(0.6f));
        var background = dimmer.sceneObject.AddComponent<FadeGroup>()!;
        dimmer.sceneObject.SetActive(false);

        var rt = UiKit.Stretch(canvas, "Pause Menu");
        rt.sceneObject.AddComponent<PortraitScale>();
        rt.sceneObject.AddComponent<FadeGroup>();
        var menu = rt.sceneObject.AddComponent<PauseMenu>()!;
        var panel = UiKit.Panel(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        panel.sceneObject.AddComponent<FitInside>()!.margin = 12f;
        var titleRt = UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -75), new Vector2(700, 96));
        UiKit.TermLabel(titleRt, "Light/Pause", 66, Theme.Ink, bold: true);

        var resume = Button(panel, ResumeButtonName, new Vector2(-300, -210), Skin.ButtonGreen, "Light/Resume", menus.Resume);
        // Offsets are measured down from the panel's top edge. The first three buttons are 126
        // apart and 99 high, which leaves 27 between them; the last one sits 138 further down, so
        // it stands a little apart.
        var settings = Button(panel, SettingsButtonName, new Vector2(-300, -336), Skin.ButtonBlue, "Light/Settings", menus.Settings);
        var quit = Button(panel, QuitButtonName, new Vector2(-300, -462), Skin.ButtonRed, "Light/QuitLevel", controller.Quit);
        var follow = UiKit.PushButton(panel, FollowButtonName, new Vector2(480, 99), Skin.Panel, "Light/FollowUs", Skin.Region("icon_camera"), 39, Theme.Ink);
        // This button carries an icon and its own skin, so it skips the Button helper and repeats
        // that helper's two steps: add the listener, then Place.
        follow.push!.onClick.AddListener(menu.Instagram);
        Place(follow.rect, new Vector2(-300, -600));

        var (screen, spots, marker) = LoupeChooser(panel, menu);
        var move = Button(panel, MoveLoupeButtonName, new Vector2(300, -600), Skin.Button, "Light/MoveLoupe", menu.MovePuzzleSpot);

        rt.sceneObject.SetActive(false);
        menu.canvas = rt;
        // The arrays name what moves when the menu appears: the left column swishes, while the
        // title, the small screen and the move button pop. An element left out of both lists gets
        // neither movement from them.
        menu.swishElements = new RectTransform?[] { resume, settings, quit, follow.rect };
        menu.popElements = new RectTransform?[] { titleRt, screen, move };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.repositionTarget = marker;
        menu.repositionTargetPoints = spots;
        menu.game = controller;
        menu.socialMediaAddress = HomeMenuBuilder.SocialMediaAddress;
        return new Parts(background, menu);
    }

    private static RectTransform Button(RectTransform panel, string name, Vector2 at, string skin, string term, Action onClick)
    {
        var parts = UiKit.PushButton(panel, name, new Vector2(480, 99), skin, term, null, 42, UiKit.CaptionColor(skin));
        parts.push!.onClick.AddListener(onClick);
        Place(parts.rect, at);
        return parts.rect;
    }

    /// <summary>
    /// Pins both anchors to the panel's top centre before setting the position, because an anchored
    /// position is read relative to its anchors. Negative y therefore means down from the top edge.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 at)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = at;
    }

    /// <summary>The screen in small, a ring at each loupe spot (in the game's order) and the marker on the chosen one.</summary>
    private static (RectTransform screen, RectTransform?[] spots, RectTransform marker) LoupeChooser(RectTransform panel, PauseMenu menu)
    {
        var screen = UiKit.Anchored(panel, "Loupe Spots", new Vector2(0.5f, 1), new Vector2(300, -330), Theme.ReferenceSize * MiniScale);
        UiKit.Picture(screen, Skin.PanelDark, sliced: true);
        var spots = new RectTransform?[GameScene.TargetPoints.Length];
        for (var i = 0; i < spots.Length; i++)
        {
            // Spots use the same scale as the small screen, so they keep their true proportions: a
            // target point at (400, -200) lands at (100, -50) from its centre. The ring keeps its
            // 66 units whatever the scale, to stay easy to press.
            var spot = UiKit.Centered(screen, SpotPrefix + i, GameScene.TargetPoints[i] * MiniScale, new Vector2(66, 66));
            var ring = UiKit.Picture(spot, Skin.Region("cell_outline_lock"));
            ring.raycastTarget = true;
            var button = spot.sceneObject.AddComponent<Button>()!;
            button.targetGraphic = ring;
            // A for loop has one variable shared by all its lambdas. Without this copy each ring
            // would send the final value of i, which equals spots.Length and is past the last
            // spot.
            var index = i;
            button.onClick.AddListener(() => menu.SetPiecePosition(index));
            spots[i] = spot;
        }

        // Added after the rings so that it draws over them, and a little larger (78 against 66) so
        // it frames the ring it stands on. It starts at the centre; PauseMenu receives it as
        // repositionTarget together with the spots.
        var marker = UiKit.Centered(screen, "Marker", Vector2.Zero, new Vector2(78, 78));
        UiKit.Picture(marker, Skin.Region("loupe_ring"));
        return (screen, spots, marker);
    }
}
