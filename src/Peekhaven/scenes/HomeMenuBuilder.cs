/*
 * Assembles the home menu: title board, play, daily and zen buttons, a row of shortcuts, a follow
 * button and, where one is built, a quit button. Build creates the pieces, gives HomeMenuLayout
 * one list of positions for wide windows and one for tall, and then fills the HomeMenu component
 * with animation lists, level data and the popup. Clicks go to methods of that HomeMenu, so the
 * component is added before the buttons are made.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The home menu, the hub of the menu scene, with its tuning values; laid out for wide and for tall windows.</summary>
public static class HomeMenuBuilder
{
    /// <summary>Our social-media page.</summary>
    public const string SocialMediaAddress = "https://www.instagram.com/peekhaven.game/";

    public const string HomeName = "Home Menu";
    public const string PlayButtonName = "Play Button";
    public const string ZenButtonName = "Zen Button";

    /// <summary>
    /// The game settings, languages and leaderboard builders read these two values too, so a change
    /// here retunes those screens as well; the completion screens have their own.
    /// </summary>
    public const float SwishOvershoot = 1.6f;
    public const float PopOvershoot = 2.2f;

    public static HomeMenu Build(RectTransform canvas, LevelsData? catalogue, MenuCharacterPopup peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, HomeName);
        root.sceneObject.AddComponent<FadeGroup>();
        var frame = UiKit.Centered(root, "Frame", Vector2.Zero, Theme.ReferenceSize);
        var menu = root.sceneObject.AddComponent<HomeMenu>()!;

        var title = TitleBoard(frame);
        var play = Captioned(frame, PlayButtonName, new Vector2(570, 186), Skin.ButtonGreen, "Light/Play", null, 81, menu.Play, sounds);
        var daily = DailyChallengeBuilder.Button(frame, new Vector2(375, 144), Skin.ButtonRed, "Light/Daily", "icon_daily", 51, menu.DailyChallenge, sounds);
        var zen = Captioned(frame, ZenButtonName, new Vector2(375, 144), Skin.ButtonBlue, "Light/Zen", "icon_zen", 51, menu.ZenMode, sounds);

        // The order counts twice: the last five positions in each layout list match it, and the
        // first four entries go into tutorialRequiredElements. The names count too, since the loop
        // picks the special builds for Collectibles and Wheel by comparing them.
        var shortcuts = new (string Name, string Skin, string Icon, string Term, Action Click)[]
        {
            ("Collectibles", Skin.ButtonRed, "icon_coin", "Light/Collectibles", menu.Collectibles),
            ("Notebooks", Skin.ButtonGreen, "icon_notebook", "Light/Notebooks", menu.CategoryNotebooksMenu),
            ("Wheel", Skin.Button, "icon_wheel", "Light/DailyWheel", menu.Spin),
            ("Leaderboards", Skin.ButtonBlue, "icon_leaderboard", "Light/Leaderboards", menu.Leaderboards),
            ("Settings", Skin.Panel, "icon_settings", "Light/Settings", menu.Settings),
        };

        // The shortcuts pop up together, so the hub is ready to use soon after it appears.
        var row = UiKit.Centered(frame, "Shortcuts", Vector2.Zero, new Vector2(1140, 225));
        var shortcutButtons = new List<HomeButton>();
        foreach (var (name, skin, icon, term, action) in shortcuts)
        {
            shortcutButtons.Add(name == "Collectibles"
                ? CollectiblesShortcut(row, name + " Button", skin, icon, term, action, sounds)
                : name == "Wheel"
                ? WheelBuilder.Decorate(Shortcut<Peekhaven.Wheel.SpinButton>(row, name + " Button", skin, icon, term, action, sounds))
                : Shortcut<HomeButton>(row, name + " Button", skin, icon, term, action, sounds));
        }

        // Pinned to the top-right corner; the holder pops, the button inside shrinks with the layout.
        var followRt = UiKit.Anchored(root, "Follow Us", new Vector2(1, 1), new Vector2(-30, -33), new Vector2(285, 96));
        followRt.pivot = new Vector2(1, 1);
        var follow = Captioned(followRt, "Follow Us Button", new Vector2(285, 96), Skin.Panel, "Light/FollowUs", "icon_camera", 33, menu.Instagram, sounds);
        var followButtonRt = follow.rectTransform!;
        // With anchors and pivot on the holder's top-right corner, scaling keeps that corner
        // still. At half scale the button loses 142.5 units on its left and none on its right.
        followButtonRt.anchorMin = followButtonRt.anchorMax = followButtonRt.pivot = new Vector2(1, 1);
        followButtonRt.anchoredPosition = Vector2.Zero;

        var quit = Inputs.QuitButton.Build(root, sounds);

        var layout = root.sceneObject.AddComponent<HomeMenuLayout>()!;
        layout.canvas = root;
        layout.frame = frame;
        // The position lists below follow this order: title, play, daily, zen and the shortcut
        // row, then the five shortcuts, ten in all. A new element needs an entry at the same index
        // in both lists.
        layout.elements.AddRange(new[] { title, play.rectTransform!, daily.rectTransform!, zen.rectTransform!, row });
        layout.elements.AddRange(shortcutButtons.Select(b => b.rectTransform!));
        // The first five positions are in the frame, the last five in the shortcut row, whose
        // children the shortcuts are. Collectibles at (-450, 0) in a row at (0, -375) lands at
        // (-450, -375) in the frame.
        layout.wide.AddRange(new Vector2[]
        {
            new(0, 300), new(0, 45), new(-210, -150), new(210, -150), new(0, -375),
            new(-450, 0), new(-225, 0), new(0, 0), new(225, 0), new(450, 0),
        });
        // Here the shortcuts break into three above and two below the row's centre. With the row
        // at y -412.5 they land at -285 and -540 in the frame.
        layout.tall.AddRange(new Vector2[]
        {
            new(0, 495), new(0, 195), new(-202.5f, -15), new(202.5f, -15), new(0, -412.5f),
            new(-300, 127.5f), new(0, 127.5f), new(300, 127.5f), new(-150, -127.5f), new(150, -127.5f),
        });
        layout.wideDesignSize = new Vector2(1770, 1080);
        layout.tallDesignSize = new Vector2(990, 1440);
        layout.scaledWithFrame.Add(followButtonRt);
        // The quit button may be absent; then nothing is added here and its entry in popElements
        // is null.
        if (quit is { } q)
        {
            layout.scaledWithFrame.Add(q.button);
        }

        layout.Apply(true);

        // The platform's access button holds the top-left corner; at a large interface scale the title gives way.
        var clear = title.sceneObject.AddComponent<Comfort.CornerClearance>()!;
        (clear.canvas, clear.frame, clear.piece, clear.art) = (root, frame, title, (RectTransform)title.GetChild(0));
        clear.corner = Desktop.Overlay.OrvanaOverlay.AccessButtonReach;

        menu.backgroundColor = Theme.HomeAccent;
        menu.canvas = frame;
        menu.swishElements = new RectTransform?[] { play.rectTransform, daily.rectTransform, zen.rectTransform };
        menu.popElements = new RectTransform?[] { title, row, followRt, quit?.holder };
        menu.swishOvershoot = SwishOvershoot;
        menu.popOvershoot = PopOvershoot;
        // Six buttons: daily, zen, Collectibles, Notebooks, Wheel and Leaderboards. Play and
        // Settings are left out.
        menu.tutorialRequiredElements = new HomeButton?[] { daily, zen }.Concat(shortcutButtons.Take(4)).ToArray();
        var levels = catalogue?.levels ?? Array.Empty<LevelData>();
        // Takes the first level flagged as tutorial, or the first level of the list when none is
        // flagged. A null or empty catalogue gives null.
        menu.tutorialLevelData = levels.FirstOrDefault(l => l.tutorial) ?? levels.FirstOrDefault();
        menu.dailyLevelData = DailyChallengeBuilder.LevelData();
        menu.zenLevelData = Peekhaven.Modes.ZenLevelBuilder.Entry();
        menu.socialMediaAddress = SocialMediaAddress;
        menu.characterPopup = peeks;
        return menu;
    }

    private static RectTransform TitleBoard(RectTransform parent)
    {
        var title = UiKit.Centered(parent, "Title", Vector2.Zero, new Vector2(900, 264));
        // Has to stay the title's first child, because Build takes GetChild(0) as the art for
        // CornerClearance.
        var board = UiKit.Stretch(title, "Art");
        // Created before the board so that the board covers it, which leaves a strip of 15 units
        // visible along the bottom.
        UiKit.Picture(UiKit.Centered(board, "Shadow", new Vector2(0, -15), new Vector2(900, 264)), Skin.PanelDark, sliced: true).color = Theme.Shadow(0.35f);
        UiKit.Picture(UiKit.Stretch(board, "Board"), Skin.Panel, sliced: true);
        var ring = UiKit.Anchored(board, "Loupe", new Vector2(1, 1), new Vector2(-60, -36), new Vector2(180, 180));
        ring.localRotation = -14f;
        UiKit.Picture(ring, Skin.Region("loupe_ring"));
        UiKit.Label(UiKit.Centered(board, "Name", new Vector2(-21, 6), new Vector2(840, 180)), "Peekhaven", 132, Theme.Ink, bold: true);
        return title;
    }

    private static HomeButton Captioned(RectTransform parent, string name, Vector2 size, string skin, string term, string? icon, float fontSize,
        Action onClick, MenuButtons.Sounds sounds)
    {
        // A null icon skips the region lookup and leaves the button with its caption alone.
        var parts = UiKit.PushButton(parent, name, size, skin, term, icon == null ? null : Skin.Region(icon), fontSize, MenuButtons.CaptionColor(skin));
        return MenuButtons.Home(parts, onClick, sounds);
    }

    /// <summary>A square icon button with its name underneath.</summary>
    private static HomeButton CollectiblesShortcut(RectTransform parent, string name, string skin, string icon, string term, Action onClick, MenuButtons.Sounds sounds)
    {
        var button = Shortcut<Collectibles.CollectiblesButton>(parent, name, skin, icon, term, onClick, sounds);
        CollectiblesMenuBuilder.Badge(button);
        return button;
    }

    /// <summary>
    /// T chooses the component put on the button, so the wheel and collectibles shortcuts get their
    /// own HomeButton subclass and still share this look.
    /// </summary>
    private static T Shortcut<T>(RectTransform parent, string name, string skin, string icon, string term, Action onClick, MenuButtons.Sounds sounds)
        where T : HomeButton
    {
        var parts = UiKit.PushButton(parent, name, new Vector2(168, 156), skin, null, Skin.Region(icon), 0, Theme.Ink, new Vector2(105, 105));
        var label = UiKit.TermLabel(UiKit.Anchored(parts.rect, "Name", new Vector2(0.5f, 0), new Vector2(0, -45), new Vector2(255, 51)), term, 31.5f,
            Theme.Ink, bold: true);
        // The button is made without a caption because its name hangs below the face. Assigning
        // the label here makes it the button's text all the same.
        parts.push!.text = label;
        var home = MenuButtons.Home<T>(parts, onClick, sounds);
        home.enabledTextColor = Theme.Ink;
        return home;
    }
}
