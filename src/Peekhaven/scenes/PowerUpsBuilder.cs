/*
 * Assembles the power-ups of one game scene and connects them to the controller, the menus and the
 * manager. Build first makes the four behaviours with their on-screen parts and sounds, then the
 * row of buttons and the store, and attaches behaviours, row and play adapter to the manager at
 * the end, when they are complete. The row and the store are both generated from Offers, so type,
 * icon and price stay in step between them. Parts that hang on the loupe, the coin counter or the
 * power-up button are left out when the controller lacks that piece. The finished set is returned
 * and also kept in lastBuilt.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Kit;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Scenes;

/// <summary>
/// The game scene's power-ups: the four behaviours, the pop-up row under the power-up button with the flower
/// count, the store, and the doubled-coins badge of the payment. Hands them to the power-up manager.
/// </summary>
public static class PowerUpsBuilder
{
    /// <summary>
    /// Put before a sprite name to load it from the power-up sheet, as in "ui/powerups#arrow_0".
    /// Icons drawn through Skin.Region come from the skin instead.
    /// </summary>
    public const string Atlas = "ui/powerups#";

    // Prices in flowers. A category target pays 5 and a finished category 250, so the cheapest help costs
    // a dozen category finds and the arrow, which nearly finds the target for you, about a category's worth.
    public const int ArrowPrice = 200;
    /// <summary>
    /// At 5 flowers a category find, this is 24 finds and the quadrant below is 16.
    /// </summary>
    public const int HotColdPrice = 120;
    public const int QuadrantPrice = 80;
    public const int CoinMultiplierPrice = 60;

    /// <summary>The badge reads "2×", so the multiplier doubles.</summary>
    public const int CoinMultiplier = 2;

    /// <summary>Canvas units between the loupe's rim and the arrow.</summary>
    public const float ArrowGap = 14f;

    public const float RowButtonOffset = 120f;
    public const float RowHeight = 130f;

    /// <summary>
    /// Has to equal the number of TemperatureColors, and the sheet needs a thermometer picture for
    /// each step, here thermometer_0 to thermometer_4.
    /// </summary>
    public const int TemperatureSteps = 5;

    public const string Sfx = "audio/sfx/";

    /// <summary>Coldest to hottest.</summary>
    public static readonly Color[] TemperatureColors =
    {
        Color.FromHex("4F7FD9"), Color.FromHex("7FB6E0"), Color.FromHex("E8D27A"), Color.FromHex("F0964A"), Color.FromHex("E0443A"),
    };

    /// <summary>
    /// The order here is the order of the buttons in the row and of the cards in the store. The
    /// store panel is laid out for four: a fifth card would be centred at 750, while the panel ends
    /// 620 from its middle.
    /// </summary>
    public static readonly (PowerUpType type, string icon, string term, int price)[] Offers =
    {
        (PowerUpType.Arrow, "icon_arrow", "Light/PowerUpArrow", ArrowPrice),
        (PowerUpType.HotCold, "icon_hotcold", "Light/PowerUpHotCold", HotColdPrice),
        (PowerUpType.Quadrant, "icon_quadrant", "Light/PowerUpQuadrant", QuadrantPrice),
        (PowerUpType.CoinMultiplier, "icon_multiplier", "Light/PowerUpCoinMultiplier", CoinMultiplierPrice),
    };

    /// <summary>
    /// The manager is null when none exists yet and the game services already supply power-ups of
    /// their own; the other parts are there either way.
    /// </summary>
    public sealed record Parts(PowerUpManager? manager, PowerUpMenu menu, PowerUpStoreMenu store, PowerUpArrow arrow, PowerUpHotCold hotCold,
        PowerUpQuadrant quadrant, PowerUpCoinMultiplier multiplier);

    /// <summary>What the last game scene built (tests and scenarios look at it).</summary>
    public static Parts? lastBuilt { get; private set; }

    public static Parts Build(GameController controller, RectTransform canvas, SceneObject root, GameMenuController menus)
    {
        // Played on its own (tests, the --level flag) the game scene brings its own manager, unless a test put one in.
        var manager = PowerUpManager.instanceExists ? PowerUpManager.instance
            : GameServices.current.powerUps is MissingPowerUps ? root.AddComponent<PowerUpManager>() : null;
        // The adapter through which the behaviours reach this game. The quadrant gets it directly,
        // the manager through Attach.
        var play = new GamePowerUpPlay(controller);
        // The play controls are the parent of most of what follows, so the controller must have
        // its canvas group before Build is called.
        var controls = controller.gameCanvasGroup!.rectTransform!;

        var arrow = BuildArrow(controller);
        var hotCold = BuildHotCold(controller, controls);
        var quadrant = new SceneObject("Quadrant Covers").AddComponent<PowerUpQuadrant>()!;
        quadrant.transform.SetParent(root.transform, false);
        quadrant.play = play;
        quadrant.cover = CoverTile(root);
        var multiplier = BuildMultiplier(controls);
        BuildCoinDoubler(controller);
        AddSounds(root, arrow, hotCold, quadrant, multiplier);

        var menu = BuildRow(controller, controls, menus);
        var store = BuildStore(canvas, menus);
        // The row's flower button was wired before the store existed. That works because its
        // handler asks the menu controller on each click, by which time this is set.
        menus.powerUpStoreMenu = store;

        if (controller.coinRewards != null)
        {
            // Runs each time the reward display counts a flower: one is added to the manager and
            // the label bounces. The manager is looked up at that moment rather than captured, so
            // a change of instance is followed; with no instance the label bounces and nothing is
            // added.
            controller.coinRewards.addDisplayedPowerUpCurrency = () =>
            {
                (PowerUpManager.instanceExists ? PowerUpManager.instance : null)?.AddPower(1);
                menu.BouncePowerLabel();
            };
        }

        controller.powerupMenuButton?.onClick.AddListener(() => menu.Toggle());
        // An existing manager is attached afresh to this scene's objects, so it stops working with
        // those of an earlier scene. Without a manager the interface is still built, but nothing
        // is attached here.
        manager?.Attach(new PowerUp[] { arrow, hotCold, quadrant, multiplier }, menu, play);
        return lastBuilt = new Parts(manager, menu, store, arrow, hotCold, quadrant, multiplier);
    }

    // Each help is heard as it starts; the small moves that follow get the soft tick and whoosh.
    private static void AddSounds(SceneObject root, PowerUpArrow arrow, PowerUpHotCold hotCold, PowerUpQuadrant quadrant, PowerUpCoinMultiplier multiplier)
    {
        // The sources share one object under the scene's root, apart from the behaviours, so a
        // behaviour or its panel being switched off does not take its sound along.
        var sounds = new SceneObject("Power Up Sounds");
        sounds.transform.SetParent(root.transform, false);
        arrow.useSound = UiKit.Sound(sounds, Sfx + "powerup_arrow", "SFX", 0.8f);
        arrow.returnSound = UiKit.Sound(sounds, Sfx + "powerup_whoosh", "SFX", 0.5f);
        hotCold.useSound = UiKit.Sound(sounds, Sfx + "powerup_hotcold", "SFX", 0.8f);
        hotCold.tickSound = UiKit.Sound(sounds, Sfx + "powerup_tick", "SFX", 0.6f);
        quadrant.useSound = UiKit.Sound(sounds, Sfx + "powerup_quadrant", "SFX", 0.8f);
        multiplier.useSound = UiKit.Sound(sounds, Sfx + "powerup_multiplier", "SFX", 0.8f);
        multiplier.tickSound = UiKit.Sound(sounds, Sfx + "powerup_tick", "SFX", 0.6f);
    }

    // Lies just outside the loupe's rim on a frame that turns about the loupe's centre and keeps the loupe's
    // size (it changes with the target's size), pointing out towards the target.
    private static PowerUpArrow BuildArrow(GameController controller)
    {
        var obj = new SceneObject("Power Up Arrow");
        var arrow = obj.AddComponent<PowerUpArrow>()!;
        arrow.disappearDistance = controller.targetDistance;
        // Seventeen frames, arrow_0 to arrow_16, loaded in order because the arrow picks them by
        // index. The picture below starts on the first.
        var sprites = new Sprite?[17];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Resources.Load<Sprite>(Atlas + "arrow_" + i);
        }

        arrow.arrowSprites = sprites;
        var loupe = controller.targetLoupe?.rectTransform;
        // Without a loupe the behaviour still exists, so the manager's list stays complete, but
        // its picture and orbit remain unset.
        if (loupe != null)
        {
            var orbit = UiKit.Stretch(loupe, "Arrow Orbit");
            // Anchored at the frame's left middle with the pivot on the arrow's right edge. That
            // edge stays 14 units outside the rim, and the 120 wide picture reaches from 14 to 134
            // units out. Turning the orbit carries the arrow round at that same distance.
            var rt = UiKit.Anchored(orbit, "Arrow", new Vector2(0f, 0.5f), new Vector2(-ArrowGap, 0f), new Vector2(120, 90));
            rt.pivot = new Vector2(1f, 0.5f);
            arrow.arrow = UiKit.Picture(rt, Atlas + "arrow_0");
            arrow.orbit = orbit;
        }

        obj.transform.SetParent(controller.transform, false);
        return arrow;
    }

    private static PowerUpHotCold BuildHotCold(GameController controller, RectTransform controls)
    {
        var obj = new SceneObject("Power Up Hot Cold");
        obj.transform.SetParent(controller.transform, false);
        var hotCold = obj.AddComponent<PowerUpHotCold>()!;
        // One entry for each colour, in the same coldest to hottest order, so an index means the
        // same temperature here and in the thermometer's levels.
        hotCold._temeratureData = TemperatureColors.Select(c => new TemperatureData { color = c }).ToArray();

        // The screen's edge takes the colour; it sits under the controls so buttons stay readable.
        var edge = UiKit.Stretch(controls, "Hot Cold Vignette");
        edge.SetAsFirstSibling();
        var radial = UiKit.Picture(edge, "effects/vignette_radial");
        // Starts fully transparent, so the screen's edge has no colour until the behaviour raises
        // it.
        radial.color = Color.white.WithAlpha(0f);
        var vignette = edge.sceneObject.AddComponent<Vignette>()!;
        vignette.radialOnly = true;
        vignette.fadeValue = 0.85f;
        // Only the radial image is given, in keeping with radialOnly; the four other images of the
        // vignette are not used here.
        vignette.SetImages(radial, null, null, null, null);
        hotCold._vignette = vignette;

        var panel = UiKit.Anchored(controls, "Hot Cold UI", new Vector2(1, 0.5f), new Vector2(-90, 40), new Vector2(120, 380));
        hotCold._hotColdUI = panel.sceneObject;
        var thermoRt = UiKit.Centered(panel, "Thermometer", Vector2.Zero, new Vector2(96, 340));
        hotCold._thermometerRect = thermoRt;
        var levels = new Sprite?[TemperatureSteps];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = Resources.Load<Sprite>(Atlas + "thermometer_" + i);
        }

        var thermo = thermoRt.sceneObject.AddComponent<MultiLevelImage>()!;
        thermo.levels = levels;
        thermo.image = UiKit.Picture(thermoRt, Atlas + "thermometer_0");
        hotCold._thermometerImage = thermo;
        // The word starts on the first term, which agrees with the thermometer starting on its
        // level 0 picture.
        hotCold._temperatureWord = Comfort.HighVisibilityBuilder.Words(thermoRt, new Vector2(220, 56), PowerUpHotCold.TemperatureTerms[0], 30);
        var animator = obj.AddComponent<AnimateInObject>()!;
        animator.canvas = controls;
        // The animator sits on the behaviour's object, not on the panel, so it can bring the panel
        // in from the right and out again without depending on the panel being active.
        animator.swishElementsFromRight = new RectTransform?[] { panel };
        hotCold._buttonAnimator = animator;

        var loupe = controller.targetLoupe?.rectTransform;
        if (loupe != null)
        {
            // The offsets push the edges out past the loupe: 30 on each side, 40 below and 20
            // above. The shadow thus falls slightly downwards, and as first sibling it lies under
            // the rest of the loupe.
            var shadowRt = UiKit.Stretch(loupe, "Hot Cold Shadow", new Vector2(-30, -40), new Vector2(30, 20));
            shadowRt.SetAsFirstSibling();
            hotCold.shadow = UiKit.Picture(shadowRt, Atlas + "ring_shadow");
            hotCold.shadow.color = Color.white.WithAlpha(0f);
            // Reaches 22 units beyond the loupe on every side and follows its size. It is switched
            // off as an object, while the shadow is hidden by its alpha, so the two are shown in
            // different ways.
            var ringRt = UiKit.Stretch(loupe, "View Finder Ring", new Vector2(-22, -22), new Vector2(22, 22));
            hotCold._viewFinderRing = UiKit.Picture(ringRt, Atlas + "ring");
            ringRt.sceneObject.SetActive(false);
        }

        return hotCold;
    }

    /// <summary>
    /// Makes the pattern tile for the quadrant's covers. It stays inactive under the scene's root,
    /// so the pattern itself is not seen in play.
    /// </summary>
    private static SceneObject CoverTile(SceneObject root)
    {
        var tile = new SceneObject("Cover Tile");
        tile.transform.SetParent(root.transform, false);
        var renderer = tile.AddComponent<SpriteRenderer>()!;
        renderer.sprite = Resources.Load<Sprite>(Atlas + "cover");
        renderer.sortingLayerName = FoundSequence.BlockerLayer;
        // Same layer as the found sequence's blocker but 100 orders lower, so the blocker still
        // draws over the covers.
        renderer.sortingOrder = FoundSequence.BlockerOrder - 100;
        tile.SetActive(false);
        return tile;
    }

    private static PowerUpCoinMultiplier BuildMultiplier(RectTransform controls)
    {
        var panel = UiKit.Anchored(controls, "Coin Multiplier UI", new Vector2(1, 0.5f), new Vector2(-110, 260), new Vector2(170, 120));
        UiKit.Picture(panel, Atlas + "multiplier_tag");
        UiKit.Picture(UiKit.Anchored(panel, "Coin", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(72, 72)), Skin.Region("icon_coin"));
        // This text is fixed, not made from CoinMultiplier, so the two have to be changed
        // together.
        UiKit.Label(UiKit.Anchored(panel, "Times", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(90, 80)), "2×", 48, Theme.Ink, bold: true);
        // Shares the coin's centre at 52 and is 92 wide against the coin's 72, so the timer shows
        // as a ring 10 units wide around it.
        var timerRt = UiKit.Anchored(panel, "Timer", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(92, 92));
        var fill = UiKit.Picture(timerRt, Skin.Region("radial_progress"));
        // A filled radial picture can be shown in part, which lets the multiplier display the
        // remaining time as an arc. The group around it starts at alpha 0, so no ring is seen
        // before the timer runs.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        var timerGroup = timerRt.sceneObject.AddComponent<FadeGroup>()!;
        timerGroup.alpha = 0f;

        var obj = new SceneObject("Power Up Coin Multiplier");
        obj.transform.SetParent(controls, false);
        var multiplier = obj.AddComponent<PowerUpCoinMultiplier>()!;
        multiplier.coinMultiplier = CoinMultiplier;
        multiplier._fillCoinTimer = fill;
        multiplier._coinTimerUI = timerGroup;
        var animator = obj.AddComponent<AnimateInObject>()!;
        animator.canvas = controls;
        animator.swishElementsFromRight = new RectTransform?[] { panel };
        multiplier._buttonAnimator = animator;
        return multiplier;
    }

    // "2×" beside the coin counter while a doubled payment is counted.
    private static void BuildCoinDoubler(GameController controller)
    {
        var rewards = controller.coinRewards;
        var counter = controller.goldIndicator;
        // The badge needs both the reward display that drives it and the counter it hangs beside.
        // If either is missing nothing is made, and the reward fields keep what they had.
        if (rewards == null || counter == null)
        {
            return;
        }

        var rt = UiKit.Anchored(counter, "Coin Doubler", new Vector2(1, 0.5f), new Vector2(70, 0), new Vector2(120, 92));
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        group.alpha = 0f;
        rewards.coinDoublerTargetFoundCanvas = group;
        // Both coins start at the same place, the back one made first so that the front one covers
        // it. They look like a single coin until the reward display moves them apart.
        rewards.coinDoublerBackCoin = UiKit.Picture(UiKit.Centered(rt, "Back Coin", new Vector2(-10, 0), new Vector2(60, 60)), Skin.Region("icon_coin")).transform;
        rewards.coinDoublerFrontCoin = UiKit.Picture(UiKit.Centered(rt, "Front Coin", new Vector2(-10, 0), new Vector2(60, 60)), Skin.Region("icon_coin")).transform;
        // The text has its own alpha of 0 besides the group's, so both must be raised before it
        // can be read. This lets it appear later than the coins.
        rewards.coin2xText = UiKit.Label(UiKit.Centered(rt, "2x", new Vector2(30, -24), new Vector2(80, 50)), "2×", 40, Theme.Ink.WithAlpha(0f), bold: true);
    }

    /// <summary>
    /// Builds the row in a fixed order: the four offers, then the flower button that opens the
    /// store, then the notebook button that opens the categories. Offers get no click handler here,
    /// as their presses are left to the PowerUpMenuButton.
    /// </summary>
    private static PowerUpMenu BuildRow(GameController controller, RectTransform controls, GameMenuController menus)
    {
        var rowRt = UiKit.Anchored(controls, "Power Up Menu", new Vector2(1, 1), new Vector2(-440, -280), new Vector2(10, 10));
        var menu = rowRt.sceneObject.AddComponent<PowerUpMenu>()!;
        menu.Subscribe();
        menu.buttonOffset = RowButtonOffset;
        menu.backgroundHeight = RowHeight;
        var bg = UiKit.Anchored(rowRt, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The pivot is at the bottom middle, so once the background is given a size it extends
        // upwards and evenly to both sides. It starts with no size at all.
        bg.pivot = new Vector2(0.5f, 0f);
        menu.background = UiKit.Picture(bg, Skin.Panel, sliced: true);
        var parent = UiKit.Centered(rowRt, "Buttons", Vector2.Zero, new Vector2(10, 10));
        menu.buttonParent = parent;

        var buttons = new List<PowerUpMenuButton>();
        foreach (var offer in Offers)
        {
            buttons.Add(RowButton(parent, menu, offer.type, offer.icon, null));
        }

        buttons.Add(RowButton(parent, menu, PowerUpType.None, "icon_flower", () =>
        {
            // The row is closed before the menu opens, so it is not left standing open when play
            // resumes. The notebook button does the same.
            menu.ShowPopupMenu(false);
            menus.PowerUpStoreMenu();
        }));
        buttons.Add(RowButton(parent, menu, PowerUpType.None, "icon_notebook", () =>
        {
            menu.ShowPopupMenu(false);
            menus.CategoryMenu();
        }));
        menu.buttons = buttons.ToArray();
        // Counted from the end: the flower button is second to last and the notebook last. A
        // button added after them would shift both references, so new ones belong before the
        // flower.
        menu.flowerButtonGlow = Glow(buttons[^2]);
        menu.notebookButtonCover = buttons[^1].buttonImage;

        // The flower count sits under the power-up button and shows and hides with it.
        var button = controller.powerupMenuButton;
        if (button != null)
        {
            var icon = button.GetComponentInChildren<Image>(true);
            // Turns the button's picture into a flower by changing each image beneath it, inactive
            // ones included. The image on the button's own object is its face and keeps its
            // sprite. This has to run before the count is added below, or the count's background
            // would become a flower too.
            foreach (var image in button.GetComponentsInChildren<Image>(true))
            {
                if (image.sceneObject != button.sceneObject)
                {
                    image.sprite = Resources.Load<Sprite>(Skin.Region("icon_flower"));
                }
            }

            var count = UiKit.Anchored(button.rectTransform!, "Flower Count", new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(150, 56));
            UiKit.Picture(count, Skin.Button, sliced: true);
            menu.powerLevelButtonLabel = UiKit.Label(UiKit.Stretch(count, "Label", 6f), "0", 36, Theme.Ink, bold: true);
        }

        return menu;
    }

    /// <summary>
    /// Makes one button for either use. PowerUpType.None marks a plain menu button, which is named
    /// after its icon, as in "Menu Button icon_flower", and has no stock count. A real type gives a
    /// name such as "Power Up Arrow" and adds the count with its inventory component.
    /// </summary>
    private static PowerUpMenuButton RowButton(RectTransform parent, PowerUpMenu menu, PowerUpType type, string icon, Action? onClick)
    {
        var rt = UiKit.Anchored(parent, type == PowerUpType.None ? "Menu Button " + icon : "Power Up " + type, new Vector2(0.5f, 0.5f), Vector2.Zero, Theme.IconButtonSize);
        UiKit.Fill(rt, Color.clear);
        // Face, icon and count all sit under this child, which is also the shake target. A refused
        // press can then shake the picture while the button's own place in the row, and the glow,
        // stay still.
        var picture = UiKit.Stretch(rt, "Picture");
        var face = UiKit.Picture(picture, Skin.Button);
        UiKit.Picture(UiKit.Centered(picture, "Icon", new Vector2(0, 4), Theme.IconSize), Skin.Region(icon)).preserveAspect = true;
        var glow = UiKit.Stretch(rt, "Glow", new Vector2(-8, -8), new Vector2(8, 8));
        UiKit.Picture(glow, Skin.Region("cell_outline_current"));
        glow.sceneObject.SetActive(false);

        var pushed = rt.sceneObject.AddComponent<Button>()!;
        pushed.targetGraphic = face;
        if (onClick != null)
        {
            pushed.onClick.AddListener(onClick);
        }

        var b = rt.sceneObject.AddComponent<PowerUpMenuButton>()!;
        b.type = type;
        b.powerUpButton = pushed;
        b.button = pushed;
        b.buttonImage = face;
        b.buttonGlow = glow.GetComponent<Image>();
        b.disabledShakeTarget = picture;
        b.menu = menu;
        if (type != PowerUpType.None)
        {
            var countRt = UiKit.Anchored(picture, "Count", new Vector2(1, 0), new Vector2(-10, 14), new Vector2(70, 40));
            UiKit.TermLabel(countRt, "Light/PowerUpCount", 30, Theme.Ink, bold: true);
            var inventory = rt.sceneObject.AddComponent<PowerUpMenuInventory>()!;
            inventory.type = type;
            inventory.param = countRt.GetComponent<Peekhaven.Engine.Localization.Localize>();
        }

        // Buttons start switched off and piled at the row's centre, since their position here is
        // zero. The menu has buttonOffset to spread them by.
        rt.sceneObject.SetActive(false);
        return b;
    }

    private static Image? Glow(PowerUpMenuButton b) => b.buttonGlow;

    /// <summary>
    /// Builds the store closed and gives it one card for each offer. Closing goes through the menu
    /// controller's Resume, the same way as the pause menu's resume button, so that play starts
    /// again as the store goes.
    /// </summary>
    private static PowerUpStoreMenu BuildStore(RectTransform canvas, GameMenuController menus)
    {
        var rt = UiKit.Stretch(canvas, "Power Up Store");
        rt.sceneObject.AddComponent<PortraitScale>();
        var store = rt.sceneObject.AddComponent<PowerUpStoreMenu>()!;
        store.group = rt.sceneObject.AddComponent<FadeGroup>();
        var panel = UiKit.Panel(rt, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 700));
        UiKit.TermLabel(UiKit.Anchored(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(700, 80)), "Light/Store", 56, Theme.Ink, bold: true);

        var flowers = UiKit.Anchored(panel, "Flowers", new Vector2(1, 1), new Vector2(-200, -66), new Vector2(220, 80));
        UiKit.Picture(flowers, Skin.Button, sliced: true);
        UiKit.Picture(UiKit.Anchored(flowers, "Icon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(60, 60)), Skin.Region("icon_flower"));
        store._powerLevelMenuLabel = UiKit.Label(UiKit.Anchored(flowers, "Count", new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(130, 64)), "0", 44, Theme.Ink, bold: true);

        var buttons = new List<PowerUpPurchaseButton>();
        // The store opens paused over play; its sound is the menu's, heard while paused.
        var purchaseSound = UiKit.Sound(rt.sceneObject, Sfx + "store_purchase", "SFX", 0.8f);
        purchaseSound.ignoreListenerPause = true;
        for (var i = 0; i < Offers.Length; i++)
        {
            // Centres fall at -450, -150, 150 and 450. Cards are 270 wide, which leaves 30 between
            // them and puts the outer edges at 585, inside the panel's 620.
            var card = StoreCard(panel, store, Offers[i], new Vector2(-450 + (300 * i), -30));
            // One source is shared by the cards, so its volume and pause setting are kept in a
            // single place.
            card.purchaseSound = purchaseSound;
            buttons.Add(card);
        }

        store.powerUpStoreButtons = buttons.ToArray();
        var close = UiKit.IconButton(panel, "Close", new Vector2(0, 1), new Vector2(70, -66), Skin.Region("icon_close"));
        close.button.onClick.AddListener(menus.Resume);
        store.closeButton = close.button;
        store.closeButtonGlow = close.rect;
        rt.sceneObject.SetActive(false);
        return store;
    }

    /// <summary>
    /// Lays out one card and puts two components on it: the inventory, which keeps the owned line
    /// for this type, and the purchase button, which holds the price and refers back to the store.
    /// Both take their type from the same offer, so the count shown belongs to what is sold.
    /// </summary>
    private static PowerUpPurchaseButton StoreCard(RectTransform panel, PowerUpStoreMenu store, (PowerUpType type, string icon, string term, int price) offer, Vector2 at)
    {
        var card = UiKit.Panel(panel, "Card " + offer.type, new Vector2(0.5f, 0.5f), at, new Vector2(270, 470), Skin.PanelDark);
        var icon = UiKit.Picture(UiKit.Anchored(card, "Icon", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(130, 130)), Skin.Region(offer.icon));
        icon.preserveAspect = true;
        UiKit.TermLabel(UiKit.Anchored(card, "Name", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(250, 60)), offer.term, 32, Theme.Cream, bold: true);
        var ownedRt = UiKit.Anchored(card, "Owned", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(250, 50));
        UiKit.TermLabel(ownedRt, "Light/Owned", 28, Theme.Cream);
        var inventory = card.sceneObject.AddComponent<PowerUpMenuInventory>()!;
        inventory.type = offer.type;
        inventory.param = ownedRt.GetComponent<Peekhaven.Engine.Localization.Localize>();

        // The caption is left empty on purpose: it becomes the purchase button's costLabel, and
        // the price travels separately as cost.
        var buy = UiKit.PushButton(card, "Buy", new Vector2(220, 90), Skin.ButtonGreen, string.Empty, Skin.Region("icon_flower"), 40, Theme.Cream);
        // Re-anchored to the card's bottom middle before the position is set. With its centre 80
        // up and a height of 90, the button spans from 35 to 125 above the card's lower edge.
        buy.rect.anchorMin = buy.rect.anchorMax = new Vector2(0.5f, 0f);
        buy.rect.anchoredPosition = new Vector2(0, 80);
        var purchase = card.sceneObject.AddComponent<PowerUpPurchaseButton>()!;
        purchase.type = offer.type;
        purchase.cost = offer.price;
        purchase.button = buy.push;
        purchase.powerupIcon = icon;
        purchase.costLabel = buy.caption;
        purchase.store = store;
        // The whole card shakes on a refused purchase, not just the button.
        purchase.disabledShakeTarget = card;
        purchase.enabledButtonSprite = Resources.Load<Sprite>(Skin.ButtonGreen);
        // The disabled button takes the same skin as the card, so it sinks into the background and
        // leaves the price in the muted colour.
        purchase.disabledButtonSprite = Resources.Load<Sprite>(Skin.PanelDark);
        purchase.enabledTextColor = Theme.Cream;
        purchase.disabledTextColor = Theme.Muted;
        return purchase;
    }
}
