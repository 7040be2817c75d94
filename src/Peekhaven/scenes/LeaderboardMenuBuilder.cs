/*
 * Builds the leaderboard screen of the menu scene and a separate label for the daily completion
 * screen. Build lays the results, the connection step and the name step over one another on a
 * single board and hands the pieces to the LeaderboardMenu component, whose methods the buttons
 * call and which has to show the right pieces at the right time. BuildRows makes a fixed pool of
 * hidden rows for that component to fill. DailyPlace stands apart and is called by
 * LevelCompletionBuilder.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Leaderboards;
using Peekhaven.Menus;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The leaderboard menu of the menu scene (its board of rows, the connection and name steps) and the daily screen's place label.</summary>
public static class LeaderboardMenuBuilder
{
    public const string MenuName = "Leaderboard Menu";
    /// <summary>
    /// Prefix for this screen's pictures, joined to a picture name as in ui/leaderboard#board.
    /// </summary>
    public const string Sheet = "ui/leaderboard#";
    public const string BackButtonName = "Back Button";
    public const string TopResultsName = "Top Results Button";
    public const string YourResultsName = "Your Results Button";
    public const string ConfirmName = "Confirm Button";
    public const string GenerateName = "Generate Button";
    public const string RetryName = "Retry Button";
    public const string PlayOfflineName = "Play Offline Button";
    public const string ContinueName = "Continue Button";
    public const string RetryNameName = "Retry Name Button";
    public const string PlaceLabelName = "Daily Place";
    public const int RowCount = 20;
    public const float RowHeight = 70f;
    /// <summary>
    /// Distance between row centres, which leaves a gap of 8 between rows 70 high. The menu gets
    /// the same value as rowStep, so its spacing agrees with the built rows.
    /// </summary>
    public const float RowStep = 78f;
    /// <summary>
    /// Space kept free on either side of the title: on a root 1000 wide, 620 are left for it.
    /// </summary>
    public const float TitleInset = 190f;

    public static readonly Color Backdrop = Color.FromHex("E4D9EE");
    public static readonly Vector2 BoardSize = new(1140, 800);

    public static LeaderboardMenu Build(RectTransform canvas, MenuCharacterPopup peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, MenuName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<LeaderboardMenu>()!;

        // The title keeps clear of the corner back button however narrow the window.
        var header = UiKit.Rect(root, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        header.offsetMin = new Vector2(TitleInset, -153);
        header.offsetMax = new Vector2(-TitleInset, -33);
        var titleRt = UiKit.Centered(header, "Title", Vector2.Zero, Vector2.Zero);
        titleRt.anchorMin = Vector2.Zero;
        titleRt.anchorMax = Vector2.One;
        titleRt.sizeDelta = Vector2.Zero;
        UiKit.TermLabel(titleRt, "Light/Leaderboards", 84, Theme.Ink, bold: true);
        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);

        var board = UiKit.Centered(root, "Board", new Vector2(0, -75), BoardSize);
        // Lets the board itself take pointer hits, so a click between its buttons stops here.
        UiKit.Picture(board, Sheet + "board", sliced: true).raycastTarget = true;
        var fit = root.sceneObject.AddComponent<FitToWidth>()!;
        fit.target = board;
        // A trophy sticker on the board's top-left corner.
        var trophy = UiKit.Centered(board, "Trophy", new Vector2(-(BoardSize.X / 2f) + 10f, (BoardSize.Y / 2f) - 10f), new Vector2(120, 120));
        trophy.localRotation = -12f;
        UiKit.Picture(trophy, Sheet + "trophy").preserveAspect = true;

        // Result buttons across the top of the board, the rows under them.
        menu.topResultsButton = ResultButton(board, TopResultsName, new Vector2(-255, 290), "Light/TopResults", Skin.ButtonBlue, menu.TopResults, sounds);
        menu.yourResultsButton = ResultButton(board, YourResultsName, new Vector2(255, 290), "Light/YourResults", Skin.ButtonGreen, menu.YourResults, sounds);
        BuildRows(board, menu);

        // Connecting and its failure.
        menu.connectingText = Text(board, "Connecting Text", new Vector2(0, 90), "Light/Connecting", 60).sceneObject;
        menu.loaderDots = Dots(board, new Vector2(0, -10));
        // Shares its centre, (0, 120), with Name Failed Text, so the two must not show together.
        // Build hides neither and leaves that to the menu.
        menu.failedText = Text(board, "Failed Text", new Vector2(0, 120), "Heavy/ConnectionFailed", 46, wrap: true).sceneObject;
        menu.retryButton = Action(board, RetryName, new Vector2(0, -90), "Light/Retry", Skin.ButtonGreen, menu.RetryLogin, sounds).sceneObject;
        menu.playOfflineButton = Action(board, PlayOfflineName, new Vector2(0, -240), "Light/PlayOffline", Skin.Panel, menu.PlayOffline, sounds).sceneObject;

        // Choosing a name.
        menu.generatingText = Text(board, "Generating Text", new Vector2(0, 250), LeaderboardMenu.GeneratingTerm, 56).GetComponent<Localize>();
        var plate = UiKit.Centered(board, "Name Plate", new Vector2(0, 70), new Vector2(780, 170));
        UiKit.Picture(plate, Sheet + "name_plate", sliced: true);
        // Starts empty and is fitted to its box, since the length of the name is not known here.
        menu.nameText = UiKit.FitToBox(UiKit.Label(UiKit.Stretch(plate, "Name", 30f), string.Empty, 72, Theme.Ink, bold: true));
        menu.namePlate = plate;
        menu.generateButton = Home(board, GenerateName, new Vector2(-230, -180), "Light/NewName", Skin.ButtonBlue, menu.GenerateAnotherName, sounds);
        menu.confirmButton = Home(board, ConfirmName, new Vector2(230, -180), "Light/Confirm", Skin.ButtonGreen, menu.ConfirmName, sounds);
        menu.nameFailedText = Text(board, "Name Failed Text", new Vector2(0, 120), "Heavy/NameFailed", 46, wrap: true).sceneObject;
        menu.continueButton = Action(board, ContinueName, new Vector2(-230, -120), "Light/Continue", Skin.Panel, menu.ContinueWithoutName, sounds).sceneObject;
        // Runs the same method as the Generate button: a retry asks for another name.
        menu.retryNameButton = Action(board, RetryNameName, new Vector2(230, -120), "Light/Retry", Skin.ButtonGreen, menu.GenerateAnotherName, sounds).sceneObject;
        menu.backButton = back.rect.sceneObject;

        var audio = new SceneObject("Leaderboard Sounds");
        audio.transform.SetParent(root, false);
        menu.failureSound = UiKit.Sound(audio, "audio/sfx/leaderboard_failure", "SFX", 0.8f);
        menu.generateSound = UiKit.Sound(audio, "audio/sfx/leaderboard_generate", "SFX", 0.8f);
        menu.confirmSound = UiKit.Sound(audio, "audio/sfx/leaderboard_confirm", "SFX", 0.9f);

        menu.backgroundColor = Backdrop;
        menu.canvas = root;
        menu.swishElements = new RectTransform?[] { board };
        menu.popElements = new RectTransform?[] { titleRt, back.rect };
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;
        menu.characterPopup = peeks;
        menu.rowStep = RowStep;
        return menu;
    }

    /// <summary>The daily completion screen's "number N today", above the character; hidden until the place is known.</summary>
    public static DailyPlaceLabel DailyPlace(RectTransform screen)
    {
        var rt = UiKit.Centered(screen, PlaceLabelName, new Vector2(0, 430), new Vector2(1100, 96));
        UiKit.Picture(UiKit.Centered(rt, "Ribbon", Vector2.Zero, new Vector2(900, 96)), Sheet + "place_ribbon", sliced: true);
        var label = UiKit.TermLabel(UiKit.Stretch(rt, "Text", 18f), "Heavy/DailyPlace", 50, Theme.Cream, bold: true);
        var place = rt.sceneObject.AddComponent<DailyPlaceLabel>()!;
        // The component gets Localize, not the drawn text, because the place number has to go into
        // a translated sentence.
        place.dailyChallengePlaceParamsManager = label.GetComponent<Localize>();
        rt.sceneObject.SetActive(false);
        return place;
    }

    private static void BuildRows(RectTransform board, LeaderboardMenu menu)
    {
        // On the 800 high board the list reaches from y 215 down to -375. The result buttons end
        // at 235, so 20 stay free between them and the list.
        var view = UiKit.Centered(board, "Row List", new Vector2(0, -80), new Vector2(1040, 590));
        // Draws nothing, but gives the view a surface, so a drag that begins in the gap between
        // two rows can still scroll the list.
        UiKit.Fill(view, Color.clear);
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Elastic;
        var content = UiKit.Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        // Twenty rows come to 1568: 4 above the first row and 12 below the last, which ends at
        // 1556.
        content.sizeDelta = new Vector2(0, (RowCount * RowStep) + 8f);
        scroll.content = content;

        var rows = new LeaderboardPosition[RowCount];
        for (var i = 0; i < RowCount; i++)
        {
            // The first centre lies at -39 and each next one 78 lower, so row 19 is at -1521.
            var row = UiKit.Anchored(content, "Row " + i, new Vector2(0.5f, 1), new Vector2(0, -(RowHeight / 2f) - 4f - (i * RowStep)), new Vector2(1000, RowHeight));
            UiKit.Picture(row, Sheet + (i % 2 == 0 ? "row" : "row_alt"), sliced: true);
            var position = row.sceneObject.AddComponent<LeaderboardPosition>()!;
            // A row carries two place labels on nearly the same spot, a large one and a smaller
            // one in a wider box; LeaderboardPosition holds both, and they are not meant to show
            // text together.
            position.defaultPositionText = UiKit.Label(UiKit.Centered(row, "Place", new Vector2(-430, 0), new Vector2(110, 60)), string.Empty, 42, Theme.Ink, bold: true);
            position.lowPositionText = UiKit.FitToBox(UiKit.Label(UiKit.Centered(row, "Low Place", new Vector2(-420, 0), new Vector2(140, 60)), string.Empty, 30, Theme.Ink, bold: true));
            position.usernameText = UiKit.FitToBox(UiKit.Label(UiKit.Centered(row, "Name", new Vector2(-40, 0), new Vector2(600, 60)), string.Empty, 40, Theme.Ink,
                TextAlignment.MiddleLeft, bold: true));
            position.scoreText = UiKit.Label(UiKit.Centered(row, "Time", new Vector2(360, 0), new Vector2(250, 60)), string.Empty, 40, Theme.Ink, TextAlignment.MiddleRight);
            // Rows start hidden with empty labels, so a row that has not been filled does not show
            // up in the list.
            row.sceneObject.SetActive(false);
            rows[i] = position;
        }

        menu.rows = rows;
        menu.rowList = view.sceneObject;
        menu.scrollView = scroll;
    }

    /// <summary>
    /// A wrapping text gets a box 200 high in place of 100, to leave room for a second line.
    /// </summary>
    private static Label Text(RectTransform board, string name, Vector2 at, string term, float size, bool wrap = false)
        => UiKit.TermLabel(UiKit.Centered(board, name, at, new Vector2(960, wrap ? 200 : 100)), term, size, Theme.Ink, bold: true, wrap: wrap);

    private static LoaderDots Dots(RectTransform board, Vector2 at)
    {
        var holder = UiKit.Centered(board, "Loader Dots", at, new Vector2(200, 80));
        var dots = holder.sceneObject.AddComponent<LoaderDots>()!;
        var list = new RectTransform?[3];
        for (var i = 0; i < 3; i++)
        {
            // The slot keeps the spacing, at x -60, 0 and 60, while the dot inside starts at zero.
            // LoaderDots gets the inner dots, so it can move them without knowing their place in
            // the row.
            var slot = UiKit.Centered(holder, "Dot Slot " + i, new Vector2((i - 1) * 60f, 0), new Vector2(40, 40));
            var dot = UiKit.Centered(slot, "Dot", Vector2.Zero, new Vector2(40, 40));
            UiKit.Picture(dot, Sheet + "dot").preserveAspect = true;
            list[i] = dot;
        }

        dots.dots = list;
        return dots;
    }

    /// <summary>
    /// Shared base of the three helpers below. The position is set after PushButton, which is not
    /// given one, and no listener is added, so sound and action are left to the caller.
    /// </summary>
    private static KitButton Push(RectTransform parent, string name, Vector2 at, string term, string skin)
    {
        var parts = UiKit.PushButton(parent, name, new Vector2(400, 110), skin, term, null, 44, MenuButtons.CaptionColor(skin));
        parts.rect.anchoredPosition = at;
        return parts;
    }

    private static RectTransform Action(RectTransform parent, string name, Vector2 at, string term, string skin, Action onClick, MenuButtons.Sounds sounds)
    {
        var parts = Push(parent, name, at, term, skin);
        // Added ahead of the action, so the sound starts before the action can change the screen.
        parts.push!.onClick.AddListener(sounds.click.Play);
        parts.push.onClick.AddListener(onClick);
        return parts.rect;
    }

    /// <summary>
    /// Returns the component where Action returns a rect, and leaves the click sound to
    /// MenuButtons.Home.
    /// </summary>
    private static HomeButton Home(RectTransform parent, string name, Vector2 at, string term, string skin, Action onClick, MenuButtons.Sounds sounds)
        => MenuButtons.Home(Push(parent, name, at, term, skin), onClick, sounds);

    private static LeaderboardButton ResultButton(RectTransform parent, string name, Vector2 at, string term, string skin, Action onClick, MenuButtons.Sounds sounds)
    {
        var parts = Push(parent, name, at, term, skin);
        var button = MenuButtons.Home<LeaderboardButton>(parts, onClick, sounds);
        // The LeaderboardButton subclass also takes a direct reference to its own push button.
        button.leaderboardButton = parts.push;
        return button;
    }
}
