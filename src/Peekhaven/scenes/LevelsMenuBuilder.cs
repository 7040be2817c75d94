/*
 * Builds the level selection screen from the catalogue it is given. Build makes the root and its
 * LevelsMenu first, so the back button has a target, then calls LevelRow for each catalogue entry,
 * which in turn calls ProgressBar, and at the end hands the finished parts to the menu. No code
 * here decides whether a level is locked, selected or coming soon: a row gets the widgets and
 * sprites for those states, and its LevelButton holds the references to them.
 */
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The levels menu: a title, a back button and one row per catalogue level in a vertical scroll.</summary>
public static class LevelsMenuBuilder
{
    public const string LevelsName = "Levels Menu";
    public const string BackButtonName = "Back Button";
    public const string LevelButtonPrefix = "Level Button ";

    /// <summary>
    /// A row and its gap make a pitch of 210, used both to place the rows and to size the content,
    /// so the two stay in step when either value changes.
    /// </summary>
    public const float RowHeight = 186f;
    public const float RowGap = 24f;

    /// <summary>
    /// A null catalogue gives a menu with an empty list, and levelsData is then null as well.
    /// </summary>
    public static LevelsMenu Build(RectTransform canvas, LevelsData? catalogue, MenuCharacterPopup peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, LevelsName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<LevelsMenu>()!;

        var titleRt = UiKit.Anchored(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -93), new Vector2(780, 135));
        var title = UiKit.TermLabel(titleRt, "Light/Levels", 90, Theme.Ink, bold: true);

        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);
        var (view, scroll, content) = MenuButtons.List(root, "Level List", 930);

        var levels = catalogue?.levels ?? Array.Empty<LevelData>();
        var buttons = new List<LevelButton>();
        for (var i = 0; i < levels.Length; i++)
        {
            // Hidden and coming-soon levels get a row too, so levelButtons[i] belongs to
            // levels[i]. Skipping an entry would break that pairing and leave a hole in the list,
            // since positions come from i.
            buttons.Add(LevelRow(content, i, levels[i], sounds));
        }

        // Width 0 means as wide as the view, because List anchors the content to both sides. Three
        // levels give 3 * 210 + 60 = 690: the first row starts 30 down, the last ends at 636, and
        // 54 remain below it.
        content.sizeDelta = new Vector2(0, (levels.Length * (RowHeight + RowGap)) + 60);

        var layout = root.sceneObject.AddComponent<LevelsMenuLayout>()!;
        layout.canvas = root;
        layout.list = view;
        layout.margin = 36f;
        layout.maxWidth = 960f;
        layout.minWidth = 705f;
        // Top and bottom repeat the geometry List gave the view, 168 down from the top and 168 +
        // 15 = 183 off the height, so a change to one belongs in the other.
        layout.top = 168f;
        layout.bottom = 15f;
        layout.Apply(true);

        menu.backgroundColor = Theme.LevelsAccent;
        menu.canvas = root;
        menu.popElements = new RectTransform?[] { titleRt, back.rect };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.title = title;
        menu.scrollView = scroll;
        menu.levelButtons = buttons;
        menu.levelsData = catalogue;
        menu.characterPopup = peeks;
        return menu;
    }

    /// <summary>
    /// The index counts from zero and sets the object's name, the row's position and the printed
    /// number, which is index + 1.
    /// </summary>
    private static LevelButton LevelRow(RectTransform content, int index, LevelData level, MenuButtons.Sounds sounds)
    {
        var rt = UiKit.Rect(content, LevelButtonPrefix + index, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        rt.sizeDelta = new Vector2(-12, RowHeight);
        // The row hangs from its top edge, so y is the negative distance from the top of the
        // content: row 0 at -30, row 1 at -240, row 2 at -450.
        rt.anchoredPosition = new Vector2(0, -30 - (index * (RowHeight + RowGap)));

        // The row's own button fills it; the container holds everything that slides in.
        var parts = UiKit.PushButton(rt, "Button", new Vector2(150, RowHeight), Skin.ButtonBlue, level.title, null, 48, Theme.Cream);
        // The handler is empty, so a press does nothing here beyond the click sound that Home
        // attaches; LevelButton receives the HomeButton below.
        var home = MenuButtons.Home(parts, () => { }, sounds);
        // PushButton was given a fixed width of 150. Anchors at the row's corners with zero size
        // and offset make the button follow the row instead.
        parts.rect.anchorMin = Vector2.Zero;
        parts.rect.anchorMax = Vector2.One;
        parts.rect.sizeDelta = Vector2.Zero;
        parts.rect.anchoredPosition = Vector2.Zero;
        var container = parts.container;
        var caption = parts.caption!;
        var captionRt = caption.rectTransform!;
        // The caption takes the upper half and leaves the lower one to the progress bar or the
        // coming-soon line. In a container 186 high it is 93 + 9 - 12 = 90 high, and the 168 on
        // the left leaves room for the number badge.
        captionRt.anchorMin = new Vector2(0, 0.5f);
        captionRt.anchorMax = new Vector2(1, 1);
        captionRt.offsetMin = new Vector2(168, -9);
        captionRt.offsetMax = new Vector2(-30, -12);
        caption.alignment = TextAlignment.MiddleLeft;
        // Keep this after the stretching and the caption layout, so that it sees the final
        // geometry.
        parts.push!.Capture();

        var badge = UiKit.Anchored(container, "Number", new Vector2(0, 0.5f), new Vector2(87, 3), new Vector2(126, 126));
        UiKit.Picture(badge, Skin.Region("cell_mask"));
        UiKit.Label(UiKit.Stretch(badge, "Digits"), (index + 1).ToString(CultureInfo.InvariantCulture), 57, Theme.Ink, bold: true);

        var progress = ProgressBar(container);

        // The lock is a child of the badge, so it moves with the number.
        var lockImage = UiKit.Picture(UiKit.Anchored(badge, "Lock", new Vector2(1, 0), new Vector2(-6, 15), new Vector2(66, 76.5f)), Skin.Region("icon_lock"));
        lockImage.preserveAspect = true;

        var soon = UiKit.Anchored(container, "Coming Soon", new Vector2(0, 0), new Vector2(171, 51), new Vector2(450, 54));
        // With the pivot on the left edge, 171 is where the line begins, level with the start of
        // the progress bar in the same strip of the row.
        soon.pivot = new Vector2(0, 0.5f);
        UiKit.TermLabel(soon, "Light/Coming soon", 36, Theme.Muted, TextAlignment.MiddleLeft);

        var button = rt.sceneObject.AddComponent<LevelButton>()!;
        button.container = container;
        button.progressBar = progress;
        button.button = home;
        button.lockImage = lockImage;
        button.comingSoonContainer = soon.sceneObject;
        // The blue pair matches the skin the button was built with; the green pair is for the
        // selected row.
        button.unlockedButtonSprite = Resources.Load<Sprite>(Skin.ButtonBlue);
        button.unlockedDownButtonSprite = Resources.Load<Sprite>(Skin.Pressed(Skin.ButtonBlue));
        button.selectedButtonSprite = Resources.Load<Sprite>(Skin.ButtonGreen);
        button.selectedDownButtonSprite = Resources.Load<Sprite>(Skin.Pressed(Skin.ButtonGreen));
        return button;
    }

    // Found over total under the title, on a bar that grows with the share found.
    private static LevelButtonProgressBar ProgressBar(RectTransform container)
    {
        var bar = UiKit.Rect(container, "Progress", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.5f));
        // The bar stretches with its container, leaving 171 free before it and 180 after it for
        // the count. A container 918 wide gives a bar of 918 - 351 = 567.
        bar.sizeDelta = new Vector2(-171 - 180, 48);
        bar.anchoredPosition = new Vector2(171, 54);
        UiKit.Picture(bar, Skin.Region("progress_track"), sliced: true);
        var fill = UiKit.Anchored(bar, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 48));
        // Held at its left end, the fill extends only to the right when its width changes.
        fill.pivot = new Vector2(0, 0.5f);
        UiKit.Picture(fill, Skin.Region("progress_fill"), sliced: true);
        var count = UiKit.Anchored(bar, "Count", new Vector2(1, 0.5f), new Vector2(93, 0), new Vector2(165, 51));
        // Found is right-aligned and Total left-aligned, 40.5 either side of the slash, so numbers
        // of any length stay close to it.
        var found = UiKit.Label(UiKit.Centered(count, "Found", new Vector2(-40.5f, 0), new Vector2(75, 51)), "0", 39, Theme.Cream, TextAlignment.MiddleRight, bold: true);
        UiKit.Label(UiKit.Centered(count, "Slash", Vector2.Zero, new Vector2(21, 51)), "/", 39, Theme.Cream, bold: true);
        var total = UiKit.Label(UiKit.Centered(count, "Total", new Vector2(40.5f, 0), new Vector2(75, 51)), "0", 39, Theme.Cream, TextAlignment.MiddleLeft, bold: true);

        var progress = bar.sceneObject.AddComponent<LevelButtonProgressBar>()!;
        progress.container = bar;
        progress.bar = fill;
        progress.foundText = found;
        progress.totalText = total;
        // Equal to the track's height, so at this width the fill is 48 by 48.
        progress.minimumWidth = 48f;
        return progress;
    }
}
