/*
 * Builds the daily rewards popup in code and wires it to its DailyRewardPopupMenu. Build makes the
 * object tree under the given canvas, calls BuildRow once for each entry of Days and
 * BuildRewardImage for the single reward and the loot bag's images, then hands the parts to the
 * menu, the layout and two button animators. Days is the table the row count, the reward options
 * and the centring of the wide line come from. The menu component has to exist before the rows and
 * the collect button, because both bind its CollectPressed, and the layout's lists have to be full
 * before its Apply runs.
 */
using System.Numerics;
using Peekhaven.DailyRewards;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.PowerUps;
using Peekhaven.Presentation.Kit;
using Peekhaven.Wheel;

namespace Peekhaven.Scenes;

/// <summary>The daily rewards calendar: its seven days with their reward options, the presents and the collect button.</summary>
public static class CalendarBuilder
{
    public const string MenuName = "Daily Reward Popup Menu";
    public const string CollectButtonName = "Collect Button";
    /// <summary>
    /// Picture names are appended straight to this prefix, so the trailing # has to stay.
    /// </summary>
    public const string Sheet = "ui/calendar#";
    public const string LootBagClosed = Sheet + "loot_bag";
    public const string LootBagOpen = Sheet + "loot_bag_open";
    public const string CoinIcon = Skin.Sheet + "icon_coin";
    public const string FlowerIcon = Skin.Sheet + "icon_flower";
    /// <summary>
    /// Rows pick their colour as d % 3, so days 1 to 6 run 0, 1, 2, 0, 1, 2. Each colour needs both
    /// a closed and an open picture in the sheet; the last day shows the loot bag instead.
    /// </summary>
    public const int PresentColours = 3;
    /// <summary>
    /// Distance between the centres of neighbouring days. BuildRow makes each card 18 narrower, 204
    /// wide, so seven in a line span 6 × 222 + 204 = 1536 and fit the 1720 wide frame.
    /// </summary>
    public const float RowSpacing = 222f;
    public const int PiecesPerImage = DailyRewardPopupMenu.MaxPieces;

    public static string PresentClosed(int colour) => Sheet + "present_" + colour;

    public static string PresentOpen(int colour) => Sheet + "present_" + colour + "_open";

    /// <summary>One reward option as the calendar lists it.</summary>
    public readonly record struct Option(DailyRewardType type, int count, PowerUpType[] powerUps, string sprite, string? piece);

    /// <summary>
    /// The icon is passed twice, as the option's picture and as its piece, so BuildRow also loads
    /// it as the explosion template. The same goes for Flowers.
    /// </summary>
    private static Option Coins(int n) => new(DailyRewardType.BrimloCoin, n, Array.Empty<PowerUpType>(), CoinIcon, CoinIcon);

    private static Option Flowers(int n) => new(DailyRewardType.PowerUpCurrency, n, Array.Empty<PowerUpType>(), FlowerIcon, FlowerIcon);

    /// <summary>
    /// One option may name several power-up types but has a single icon, as on day 6, which lists
    /// Arrow and HotCold under the arrow. The null piece leaves the reward without an explosion
    /// template.
    /// </summary>
    private static Option PowerUps(int n, string icon, params PowerUpType[] types) => new(DailyRewardType.PowerUp, n, types, Skin.Sheet + icon, null);

    private static Option LootBag() => new(DailyRewardType.LootBag, 3, Array.Empty<PowerUpType>(), LootBagOpen, null);

    /// <summary>The seven days; each option of a day is as likely as the others. The last day's loot bag holds one option of each of the first three.</summary>
    public static readonly Option[][] Days =
    {
        new[] { Coins(100), Flowers(5) },
        new[] { Coins(150), PowerUps(1, "icon_arrow", PowerUpType.Arrow) },
        new[] { Flowers(10), PowerUps(1, "icon_hotcold", PowerUpType.HotCold), Coins(200) },
        new[] { Coins(250), PowerUps(1, "icon_quadrant", PowerUpType.Quadrant) },
        new[] { Flowers(15), PowerUps(1, "icon_multiplier", PowerUpType.CoinMultiplier) },
        new[] { Coins(400), PowerUps(1, "icon_arrow", PowerUpType.Arrow, PowerUpType.HotCold) },
        new[] { LootBag() },
    };

    /// <summary>Where the loot bag's three rewards fly to, beside the present: far apart in a wide window, closer in a tall one.</summary>
    private static readonly float[] WideLootOffsets = { 330f, -560f, 600f };
    /// <summary>
    /// Same order as the wide offsets, one per loot image. The tall frame reaches only 500 to
    /// either side, so a 200 wide image at 600 or -560 would stick out of it; at -360 its far edge
    /// is at 460.
    /// </summary>
    private static readonly float[] TallLootOffsets = { 330f, -360f, 0f };

    /// <summary>The days in one line across a wide board.</summary>
    public static Vector2 WideDaySpot(int d) => new((d - ((Days.Length - 1) / 2f)) * RowSpacing, 150);

    /// <summary>In a tall board four days on top and three under them.</summary>
    public static Vector2 TallDaySpot(int d) => d < 4 ? new Vector2((d - 1.5f) * RowSpacing, 460) : new Vector2((d - 5f) * RowSpacing, 190);

    /// <summary>
    /// Returns the finished menu with its parts assigned. The character popup may be null and is
    /// passed on as it is; the sounds are used by the collect button.
    /// </summary>
    public static DailyRewardPopupMenu Build(RectTransform canvas, MenuCharacterPopup? peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, MenuName);
        root.sceneObject.AddComponent<FadeGroup>();
        // The dimmer takes every click: the home menu beneath waits.
        UiKit.Fill(UiKit.Stretch(root, "Dim"), Theme.Dim(0.55f));
        // Added before the rows and the collect button are built, since their click listeners are
        // bound to this instance.
        var menu = root.sceneObject.AddComponent<DailyRewardPopupMenu>()!;
        // This size is repeated as the layout's wideSize below, so change the two together.
        var frame = UiKit.Centered(root, "Frame", Vector2.Zero, new Vector2(1720, 1040));
        frame.sceneObject.AddComponent<FitInside>()!.margin = 12f;

        var board = UiKit.Stretch(frame, "Board", 10f);
        UiKit.Picture(board, Skin.Panel, sliced: true);
        var title = UiKit.Anchored(board, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 100));
        UiKit.TermLabel(title, "Light/DailyRewards", 66f, Theme.Ink, bold: true);
        var info = UiKit.Rect(board, "Info", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        // The strip is anchored to both sides of the board, so this x is a difference and not a
        // width: it stays 120 narrower than the board, also when the layout makes the frame tall
        // and narrow.
        info.sizeDelta = new Vector2(-120, 60);
        info.anchoredPosition = new Vector2(0, -150);
        UiKit.TermLabel(info, "Heavy/DailyRewardsInfo", 34f, Theme.Muted, bold: true);

        var rows = new DailyRewardRow[Days.Length];
        var rowsRt = UiKit.Stretch(board, "Days");
        for (var d = 0; d < Days.Length; d++)
        {
            // Rows start at their wide spots; the layout moves them when the board turns tall.
            rows[d] = BuildRow(rowsRt, d, WideDaySpot(d), menu);
        }

        // The big present opens under the days, with a character who jumps for joy.
        var stage = UiKit.Centered(frame, "Stage", new Vector2(0, -170), new Vector2(1600, 300));
        // The character peeks from behind the present.
        var character = UiKit.Centered(stage, "Character", new Vector2(-190, -10), new Vector2(220, 220));
        UiKit.Picture(character, Skin.Region("peek_2")).preserveAspect = true;
        // Made after the character so that it is drawn over it; swapping the two would put the
        // character in front.
        var presentRt = UiKit.Centered(stage, "Present", Vector2.Zero, new Vector2(250, 250));
        var present = UiKit.Picture(presentRt, PresentClosed(0));
        present.preserveAspect = true;

        var collect = UiKit.PushButton(frame, CollectButtonName, new Vector2(420, 130), Skin.ButtonGreen, "Light/OpenPresent", null, 60,
            MenuButtons.CaptionColor(Skin.ButtonGreen));
        collect.rect.anchoredPosition = new Vector2(0, -420);
        // The collect button and the button on each row's present lead to the same CollectPressed,
        // so that method has to cope with being reached from either.
        var collectButton = MenuButtons.Home(collect, menu.CollectPressed, sounds);

        // This image is not given to the layout, so its offset stays 330 in both shapes. With a
        // half width of 100 it ends at 430, inside the tall frame's 500.
        var single = BuildRewardImage(stage, "Reward", 330f);
        var bag = new DailyRewardImage?[DailyRewardPopupMenu.LootBagRewards];
        for (var i = 0; i < bag.Length; i++)
        {
            // The offset is looked up by index, so LootBagRewards may not exceed the three entries
            // of WideLootOffsets, or this throws. A longer bag needs longer wide and tall tables.
            bag[i] = BuildRewardImage(stage, "Loot Reward " + i, WideLootOffsets[i]);
        }

        // The layout's elements, wide and tall lists run in parallel: the seven rows take indexes
        // 0 to 6, the stage 7 and the collect button 8. Adding to one list means adding to all
        // three at the same place.
        var layout = root.sceneObject.AddComponent<DailyRewardLayout>()!;
        layout.canvas = root;
        layout.frame = frame;
        layout.wideSize = new Vector2(1720, 1040);
        // Four days in a row reach 1.5 × 222 + 102 = 435 from the centre, which fits the half
        // width of 500.
        layout.tallSize = new Vector2(1000, 1760);
        for (var d = 0; d < rows.Length; d++)
        {
            layout.elements.Add(rows[d].rectTransform!);
            layout.wide.Add(WideDaySpot(d));
            layout.tall.Add(TallDaySpot(d));
        }

        layout.elements.AddRange(new[] { stage, collect.rect });
        // Repeats the positions the stage and the collect button were created with; only the
        // button moves in the tall shape, down to -600.
        layout.wide.AddRange(new Vector2[] { new(0, -170), new(0, -420) });
        layout.tall.AddRange(new Vector2[] { new(0, -170), new(0, -600) });
        foreach (var image in bag)
        {
            // The images follow the order of the offset lists filled below, entry for entry.
            layout.images.Add(image!);
        }

        layout.wideOffsets.AddRange(WideLootOffsets);
        layout.tallOffsets.AddRange(TallLootOffsets);
        // Called only once every list is filled, as the layout can place nothing it has not been
        // given. The sparkle area made next needs no entry: it is a child of the stage and moves
        // with it.
        layout.Apply(true);

        var sparkleRt = UiKit.Centered(stage, "Sparkle Area", Vector2.Zero, new Vector2(700, 320));
        var sparkles = root.sceneObject.AddComponent<SparkleField>()!;
        // The number of stars and their picture are shared with the wheel, so changing them there
        // changes this popup too. Each star starts switched off.
        var stars = new Image?[WheelBuilder.SparkleCount];
        for (var i = 0; i < stars.Length; i++)
        {
            var rt = UiKit.Centered(sparkleRt, "Sparkle " + i, Vector2.Zero, new Vector2(60, 60));
            stars[i] = UiKit.Picture(rt, WheelBuilder.SparkleSprite);
            rt.sceneObject.SetActive(false);
        }

        sparkles.sparkles = stars;

        // Two animators, so the collect button can pop apart from the board and the stage; the
        // menu gets each in a field of its own.
        var titleAnimator = root.sceneObject.AddComponent<AnimateMenuButtons>()!;
        titleAnimator.canvas = frame;
        titleAnimator.popElements = new RectTransform?[] { board, stage };
        titleAnimator.popOvershoot = 2f;
        var buttonAnimator = root.sceneObject.AddComponent<AnimateMenuButtons>()!;
        buttonAnimator.canvas = frame;
        buttonAnimator.popElements = new RectTransform?[] { collect.rect };
        buttonAnimator.popOvershoot = 2.4f;

        menu._buttonAnimatorTitle = titleAnimator;
        menu._buttonAnimator = buttonAnimator;
        menu._rewardRows = rows;
        menu.presentGraphic = present;
        menu.presentClosedSprite = Resources.Load<Sprite>(PresentClosed(0));
        menu.characterGraphic = character;
        menu.collectButton = collectButton;
        menu.rewardedSound = UiKit.Sound(root.sceneObject, "audio/sfx/present_open", "SFX", 0.9f);
        menu.coinSound = UiKit.Sound(root.sceneObject, "audio/sfx/coin", "SFX", 0.35f);
        // The stage serves both as the parent for effects and as the reward effect area, so both
        // follow it when the layout moves it.
        menu.effects = stage;
        menu.sparkleRect = sparkleRt;
        menu.rewardEffectRect = stage;
        menu.effectGenerator = sparkles;
        menu.rewardImage = single;
        menu.rewardImages = bag;
        menu.characterPopup = peeks;
        return menu;
    }

    /// <summary>
    /// Builds one day's card from Days[d]. The index counts from zero while the shown and stored
    /// day is d + 1, so d = 0 gives day 1.
    /// </summary>
    private static DailyRewardRow BuildRow(RectTransform parent, int d, Vector2 at, DailyRewardPopupMenu menu)
    {
        var rt = UiKit.Centered(parent, "Day " + (d + 1), at, new Vector2(RowSpacing - 18f, 250));
        UiKit.Picture(rt, Skin.PanelDark, sliced: true).color = new Color(1f, 1f, 1f, 0.25f);
        var row = rt.sceneObject.AddComponent<DailyRewardRow>()!;
        // Taken from the table's length, so a day added at the end becomes the loot bag day; the
        // LootBag option has to stay in the last entry to match.
        var last = d == Days.Length - 1;
        row.rewardDay = d + 1;
        row.lootBag = last;

        var labelRt = UiKit.Anchored(rt, "Day Label", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(190, 52));
        row.dayLabelText = UiKit.TermLabel(labelRt, "Light/Day", 36f, Theme.Ink, bold: true);
        row.dayLabel = labelRt.GetComponent<Localize>();
        // The number fills the NUMBER parameter of the translated term. The invariant culture
        // keeps its form the same whatever the device's region.
        row.dayLabel?.SetParameter("NUMBER", row.rewardDay.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var presentRt = UiKit.Centered(rt, "Present", new Vector2(0, -22), new Vector2(160, 160));
        row.present = UiKit.Picture(presentRt, last ? LootBagClosed : PresentClosed(d % PresentColours));
        row.present.preserveAspect = true;
        // The button sits on this picture's object, so the picture has to take raycasts for a
        // click to reach it.
        row.present.raycastTarget = true;
        row.button = presentRt.sceneObject.AddComponent<Button>();
        row.button!.targetGraphic = row.present;
        // Today's present opens from its own picture as well as from the collect button.
        row.button.onClick.AddListener(menu.CollectPressed);
        row.closedPresent = Resources.Load<Sprite>(last ? LootBagClosed : PresentClosed(d % PresentColours));
        row.openPresent = Resources.Load<Sprite>(last ? LootBagOpen : PresentOpen(d % PresentColours));
        // The animation and the reward reuse the open picture, so both have to be set after
        // openPresent is loaded.
        row.presentAnimationRemapSprite = row.openPresent;
        row.rewardSprite = row.openPresent;
        var lockRt = UiKit.Centered(rt, "Lock", new Vector2(58, -78), new Vector2(64, 64));
        row.presentLock = UiKit.Picture(lockRt, Skin.Region("icon_lock"));
        row.presentLock.preserveAspect = true;

        foreach (var o in Days[d])
        {
            row.rewardOptions.Add(new DailyReward
            {
                type = o.type,
                count = o.count,
                powerUpTypes = o.powerUps,
                sprite = Resources.Load<Sprite>(o.sprite),
                rewardExplosionTemplate = o.piece != null ? Resources.Load<Sprite>(o.piece) : null,
            });
        }

        return row;
    }

    /// <summary>
    /// Makes a hidden reward with its flying pieces, picture and label. All pictures start as the
    /// coin icon, whichever reward is shown later, and the label starts empty.
    /// </summary>
    private static DailyRewardImage BuildRewardImage(RectTransform parent, string name, float xOffset)
    {
        var rt = UiKit.Centered(parent, name, Vector2.Zero, new Vector2(200, 200));
        var reward = rt.sceneObject.AddComponent<DailyRewardImage>()!;
        reward.xOffsetOnShow = xOffset;
        var pieces = new Image?[PiecesPerImage];
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = UiKit.Centered(rt, "Piece " + i, Vector2.Zero, new Vector2(48, 48));
            pieces[i] = UiKit.Picture(p, CoinIcon);
            pieces[i]!.preserveAspect = true;
            p.sceneObject.SetActive(false);
        }

        reward.pieces = pieces;
        // Made after the pieces, so the reward's picture is drawn over them.
        reward.image = UiKit.Picture(UiKit.Centered(rt, "Image", Vector2.Zero, new Vector2(150, 150)), CoinIcon);
        reward.image.preserveAspect = true;
        // The label's own rect moves a little when shown; its holder keeps it clear of the picture.
        var labelHolder = UiKit.Centered(rt, "Label Holder", new Vector2(0, -70), new Vector2(260, 70));
        reward.label = UiKit.Label(UiKit.Centered(labelHolder, "Label", Vector2.Zero, new Vector2(260, 70)), string.Empty, 58f, Theme.Ink, bold: true);
        // Switches off the whole reward; the pieces are also off one by one, so switching the
        // reward on does not show them.
        rt.sceneObject.SetActive(false);
        return reward;
    }
}
