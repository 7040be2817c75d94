/*
 * Builds the collectibles menu, hidden, and wires it to its CollectiblesMenu. Build makes the
 * album with its title, price button and tutorial, then lays the full-screen view and the unlock
 * screen over it, each switched off until needed. Card makes the layered card used by the album
 * entry, the offered cards and the daily reward's card, so a change there reaches all three. The
 * menu component is added first, since the buttons bind its methods, and the helpers either return
 * their parts or store them in the menu's fields. DailyCard and Badge stand apart and are for
 * other menus.
 */
using System.Numerics;
using Peekhaven.Collectibles;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Kit;

namespace Peekhaven.Scenes;

/// <summary>The collectibles menu: the album, its unlock screen and full-screen view, with the cards' tuning values.</summary>
public static class CollectiblesMenuBuilder
{
    public const string MenuName = "Collectibles Menu";
    public const string BackButtonName = "Back Button";
    public const string UnlockButtonName = "Unlock Button";
    public const string UnlockBackButtonName = "Unlock Back Button";
    public const string TapToContinueName = "Tap To Continue";
    public const string ExitFullScreenName = "Exit Full Screen";

    /// <summary>The face-down cards offered on the unlock screen.</summary>
    public const int OfferedCards = 5;

    /// <summary>
    /// Width to height is 5 to 7, the same as the offered cards (270 × 378) and the daily card (150
    /// × 210), so the pictures keep their shape at each size. Change them together.
    /// </summary>
    public static readonly Vector2 AlbumCardSize = new(240f, 336f);
    /// <summary>
    /// Leaves 45 between cards across. Down the cell, the card sits 24 above the centre and ends at
    /// -144, and the rarity line spans -157 to -199, inside the cell's lower edge at -210.
    /// </summary>
    public static readonly Vector2 AlbumCell = new(285f, 420f);
    public static readonly Vector2 OfferCardSize = new(270f, 378f);
    /// <summary>
    /// Centre to centre; with cards 270 wide this leaves 60 between them.
    /// </summary>
    public const float OfferSpacing = 330f;

    /// <summary>The album's warm lilac backdrop.</summary>
    public static readonly Color Backdrop = Color.FromHex("E3D5E6");

    /// <summary>The back of every card.</summary>
    public const string CardBack = "cards/cards_daily#card_back";

    // Card tilt: degrees per canvas unit moved, the lean's limits and how fast it settles.
    public const float TiltForce = 0.05f;
    /// <summary>
    /// Degrees to either side. At 0.05 degrees per unit the limit is reached after 440 units of
    /// movement.
    /// </summary>
    public const float TiltLimit = 22f;
    public const float TiltRestSeconds = 1.2f;

    /// <summary>
    /// Returns the menu with its root switched off, so whoever opens it has to switch it on. The
    /// character popup may be null.
    /// </summary>
    public static CollectiblesMenu Build(RectTransform canvas, MenuCharacterPopup? peeks, MenuButtons.Sounds sounds)
    {
        var root = UiKit.Stretch(canvas, MenuName);
        root.sceneObject.AddComponent<FadeGroup>();
        var menu = root.sceneObject.AddComponent<CollectiblesMenu>()!;
        menu.backgroundColor = Backdrop;
        menu.canvas = root;
        menu.characterPopup = peeks;
        menu.swishOvershoot = HomeMenuBuilder.SwishOvershoot;
        menu.popOvershoot = HomeMenuBuilder.PopOvershoot;

        var gold = GoldIndicator(root, out var goldText);
        // The same rect is also one of the pop elements at the end, so the indicator enters
        // together with the title and the buttons.
        menu.goldIndicator = gold;
        menu.goldText = goldText;

        // Title and progress fade as the album scrolls under them.
        var titleRt = UiKit.Anchored(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(900, 180));
        var titleGroup = titleRt.sceneObject.AddComponent<FadeGroup>()!;
        // Lets clicks and drags pass through the title to whatever lies under it, even where the
        // group is visible.
        titleGroup.blocksRaycasts = false;
        UiKit.TermLabel(UiKit.Anchored(titleRt, "Name", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(780, 96)), "Light/Collectibles", 78, Theme.Ink, bold: true);
        menu.progressBar = ProgressBar(titleRt);
        menu.titleGroup = titleGroup;

        var back = MenuButtons.CornerBack(root, BackButtonName, menu.Back, sounds);

        // The album.
        var view = UiKit.Rect(root, "Album", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Stretched from bottom to top, so y is a difference: the view is 435 lower than the root
        // and starts 210 under its top, which leaves 225 at the bottom for the unlock button. A
        // root 1080 high gives a view of 645. The width is five cells plus 60, or 1485.
        view.sizeDelta = new Vector2(AlbumCell.X * 5 + 60, -435);
        view.anchoredPosition = new Vector2(0, -210);
        // Invisible, but it gives the gaps between cards something for a drag to hit.
        UiKit.Fill(view, Color.clear);
        // Cuts off cards that scroll past the view's edges.
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Elastic;
        // Pinned to the view's top and as wide as the view. No height is set here, because it
        // depends on how many cards the album holds.
        var content = UiKit.Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        scroll.content = content;
        menu.collectedCards = scroll;
        menu.albumCell = AlbumCell;
        // Has to agree with the five cells in the view's width above; more columns would run past
        // the mask.
        menu.albumColumns = 5;
        // Kept under the root and not in the content, so the template does not count as an album
        // card.
        menu.collectibleCardTemplate = AlbumEntry(root);

        var unlock = UnlockButton(root, menu, sounds);
        menu.unlockButton = unlock.button;
        menu.priceText = unlock.price;

        menu.tutorialCanvasGroup = Tutorial(root);
        // The two overlays are built after the album and its buttons, so they are drawn over them.
        BuildFullScreen(root, menu);
        BuildUnlockScreen(root, menu, sounds);

        var soundHost = new SceneObject("Card Sounds");
        soundHost.transform.SetParent(root, false);
        // Loads cards/reveal_1 to cards/reveal_5, so index 0 holds sound 1. All five clips are
        // expected in the content.
        menu.cardRevealSounds = Enumerable.Range(1, 5).Select(i => (AudioSource?)UiKit.Sound(soundHost, "cards/reveal_" + i, "SFX")).ToArray();
        menu.cardViewSounds = new AudioSource?[] { UiKit.Sound(soundHost, "audio/sfx/card_flip", "SFX", 0.8f), UiKit.Sound(soundHost, "audio/sfx/whoosh", "SFX", 0.6f) };
        // The title, back button, gold and unlock button take part in the entry animation; the
        // album itself does not.
        menu.popElements = new RectTransform?[] { titleRt, back.rect, gold, unlock.button.rectTransform };
        // Comes last, when the whole tree is built and wired.
        root.sceneObject.SetActive(false);
        return menu;
    }

    /// <summary>A card: shadow, then the turning face and back; <paramref name="face"/> is its picture, if known.</summary>
    public static CollectibleCard Card(RectTransform parent, string name, Vector2 size, string? face = null)
    {
        var rt = UiKit.Centered(parent, name, Vector2.Zero, size);
        // First child, so it lies under the card, and outside the tilt, so it stays flat while the
        // card leans.
        var shadowImage = UiKit.Picture(UiKit.Centered(rt, "Shadow", new Vector2(14, -16), size), CardBack);
        shadowImage.color = Theme.Shadow(0f);
        // Two nested rects, so the lean and the turn from back to face can each rotate their own
        // object without overwriting the other.
        var tilt = UiKit.Stretch(rt, "Tilt");
        var container = UiKit.Stretch(tilt, "Container");
        var backImage = UiKit.Picture(UiKit.Stretch(container, "Back"), CardBack);
        // Without a known picture the face shows the card back, so nothing is given away if it is
        // turned early.
        var faceImage = UiKit.Picture(UiKit.Stretch(container, "Face"), face ?? CardBack);
        var card = rt.sceneObject.AddComponent<CollectibleCard>()!;
        card.tilt = tilt;
        card.container = container;
        card.back = backImage;
        card.background = faceImage;
        card.shadow = shadowImage;
        card.forceMultiplier = TiltForce;
        // The lower limit mirrors the upper one, so the card leans equally far both ways.
        card.minDegrees = -TiltLimit;
        card.maxDegrees = TiltLimit;
        card.restSeconds = TiltRestSeconds;
        card.shadowOpacity = 0.4f;
        card.shadowMaxOpacityAngle = 18f;
        // Called once the parts and tuning values are assigned, so the card already has what it
        // needs to show its locked state.
        card.SetLocked(true);
        return card;
    }

    /// <summary>The card a daily completion may win, beside the reward box; hidden until a card is won.</summary>
    public static CollectibleCard DailyCard(RectTransform rewardContainer)
    {
        // No face is given, so the card shows its back on both sides until it is told which one
        // was won.
        var card = Card(rewardContainer, "Daily Card", new Vector2(150, 210));
        card.rectTransform!.anchoredPosition = new Vector2(-380, 40);
        card.sceneObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Returns the indicator's rect and hands out the amount label, which the menu needs apart from
    /// it to update the number.
    /// </summary>
    private static RectTransform GoldIndicator(RectTransform root, out Label text)
    {
        var rt = UiKit.Anchored(root, "Gold", new Vector2(1, 1), new Vector2(-180, -93), new Vector2(270, 96));
        UiKit.Picture(rt, Skin.Panel, sliced: true);
        UiKit.Picture(UiKit.Anchored(rt, "Coin", new Vector2(0, 0.5f), new Vector2(54, 3), new Vector2(66, 66)), Skin.Region("icon_coin")).preserveAspect = true;
        // Starts 96 from the left edge. The coin ends at 54 + 33 = 87, so a long amount grows
        // leftwards from the right edge without touching it until it fills the box.
        text = UiKit.Label(UiKit.Stretch(rt, "Amount", new Vector2(96, 6), new Vector2(-24, -6)), "0", 48, Theme.Ink, TextAlignment.MiddleRight, bold: true);
        return rt;
    }

    /// <summary>
    /// Makes the track, its fill and the "found / total" count beside it. Both numbers start at 0
    /// until the album's progress is set.
    /// </summary>
    private static LevelButtonProgressBar ProgressBar(RectTransform parent)
    {
        var bar = UiKit.Anchored(parent, "Progress", new Vector2(0.5f, 0), new Vector2(-60, 30), new Vector2(540, 42));
        UiKit.Picture(bar, Skin.Region("progress_track"), sliced: true);
        var fill = UiKit.Anchored(bar, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(42, 42));
        // The pivot is on the left edge, so a wider fill grows to the right and its start stays on
        // the track's start.
        fill.pivot = new Vector2(0, 0.5f);
        UiKit.Picture(fill, Skin.Region("progress_fill"), sliced: true);
        // Stands outside the bar: its centre is 96 past the right end and its half width 85, so it
        // begins 11 beyond the track.
        var count = UiKit.Anchored(bar, "Count", new Vector2(1, 0.5f), new Vector2(96, 0), new Vector2(170, 48));
        // Aligned right, while the total is aligned left, so both numbers stay next to the slash
        // however many digits they have.
        var found = UiKit.Label(UiKit.Centered(count, "Found", new Vector2(-42, 0), new Vector2(78, 48)), "0", 39, Theme.Ink, TextAlignment.MiddleRight, bold: true);
        UiKit.Label(UiKit.Centered(count, "Slash", Vector2.Zero, new Vector2(21, 48)), "/", 39, Theme.Ink, bold: true);
        var total = UiKit.Label(UiKit.Centered(count, "Total", new Vector2(42, 0), new Vector2(78, 48)), "0", 39, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var progress = bar.sceneObject.AddComponent<LevelButtonProgressBar>()!;
        progress.container = bar;
        progress.bar = fill;
        progress.foundText = found;
        progress.totalText = total;
        // Equal to the fill's height and its starting width, so the sliced picture is not squeezed
        // when little has been found.
        progress.minimumWidth = 42f;
        return progress;
    }

    // The album entry every card is copied from; it lives switched off outside the album.
    private static CollectibleCardButton AlbumEntry(RectTransform root)
    {
        var rt = UiKit.Anchored(root, "Album Entry Template", new Vector2(0.5f, 1), Vector2.Zero, AlbumCell);
        var pivot = UiKit.Centered(rt, "Pivot", new Vector2(0, 24), AlbumCardSize);
        // The button is on the pivot, so this clear fill makes the card's area clickable and
        // leaves the rarity line under it out.
        UiKit.Fill(pivot, Color.clear);
        var button = pivot.sceneObject.AddComponent<Button>()!;
        var card = Card(pivot, "Card", AlbumCardSize);
        var rarity = Rarity(UiKit.Centered(rt, "Rarity", new Vector2(0, -178), new Vector2(280, 42)), 30, Theme.Ink);
        var entry = rt.sceneObject.AddComponent<CollectibleCardButton>()!;
        entry.pivot = pivot;
        entry.button = button;
        entry.card = card;
        entry.rarity = rarity;
        // Switched off as a whole, so a copy starts switched off too and has to be switched on.
        rt.sceneObject.SetActive(false);
        return entry;
    }

    /// <summary>
    /// Puts the label, its rarity component and a Localize on one object. The text starts empty and
    /// is fitted to its box, since translated rarity names differ in length. The album entry and
    /// the unlock screen share it.
    /// </summary>
    private static CollectibleCardRarityText Rarity(RectTransform rt, float size, Color color)
    {
        var label = UiKit.FitToBox(UiKit.Label(rt, string.Empty, size, color, bold: true));
        var rarity = rt.sceneObject.AddComponent<CollectibleCardRarityText>()!;
        rarity.text = label;
        rarity.localize = rt.sceneObject.AddComponent<Localize>();
        return rarity;
    }

    /// <summary>
    /// Returns the button and its price label as a pair, because the menu keeps them in separate
    /// fields.
    /// </summary>
    private static (CollectiblesUnlockButton button, Label price) UnlockButton(RectTransform root, CollectiblesMenu menu, MenuButtons.Sounds sounds)
    {
        var parts = UiKit.PushButton(root, UnlockButtonName, new Vector2(600, 141), Skin.ButtonGreen, "Light/UnlockCard", null, 48, Theme.Cream);
        // Both anchors go to the bottom centre, which keeps the button's own size and holds it at
        // the lower edge whatever the screen's height.
        parts.rect.anchorMin = parts.rect.anchorMax = new Vector2(0.5f, 0);
        parts.rect.anchoredPosition = new Vector2(0, 108);
        var captionRt = parts.caption!.rectTransform!;
        captionRt.offsetMin = new Vector2(24, 0);
        // Keeps the caption clear of the price: the price box is centred 96 from the right edge
        // and 170 wide, so it begins 181 from that edge, 9 after the caption ends.
        captionRt.offsetMax = new Vector2(-190, 0);
        var priceRt = UiKit.Anchored(parts.container, "Price", new Vector2(1, 0.5f), new Vector2(-96, 3), new Vector2(170, 84));
        UiKit.Picture(priceRt, Skin.Panel, sliced: true);
        var coin = UiKit.Anchored(priceRt, "Coin", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(54, 54));
        UiKit.Picture(coin, Skin.Region("icon_coin")).preserveAspect = true;
        var price = UiKit.Label(UiKit.Stretch(priceRt, "Amount", new Vector2(66, 4), new Vector2(-12, -4)), "0", 40, Theme.Ink, TextAlignment.MiddleCenter, bold: true);
        // The type argument makes the button a CollectiblesUnlockButton instead of a plain home
        // button, which is what gives it the currency icon set below.
        var button = MenuButtons.Home<CollectiblesUnlockButton>(parts, menu.PurchaseUnlock, sounds);
        button.currencyIcon = coin;
        return (button, price);
    }

    private static FadeGroup Tutorial(RectTransform root)
    {
        var rt = UiKit.Anchored(root, "Card Tutorial", new Vector2(0.5f, 0), new Vector2(0, 282), new Vector2(1020, 120));
        UiKit.Picture(rt, Skin.Panel, sliced: true);
        UiKit.TermLabel(UiKit.Stretch(rt, "Text", 18f), "Heavy/CollectibleTutorial", 40, Theme.Ink, wrap: true);
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        // The hint lies over the lower part of the menu; without this it would swallow drags meant
        // for the album.
        group.blocksRaycasts = false;
        rt.sceneObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds the dimmed view for looking at one card. It returns nothing: the group, the dimmer
    /// and the exit button go straight into the menu's fields.
    /// </summary>
    private static void BuildFullScreen(RectTransform root, CollectiblesMenu menu)
    {
        var rt = UiKit.Stretch(root, "Full Screen");
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        var dim = UiKit.Fill(UiKit.Stretch(rt, "Dim"), Theme.Dim(0f));
        // Covers the whole screen, so a click anywhere leaves the view.
        var exitRt = UiKit.Stretch(rt, ExitFullScreenName);
        UiKit.Fill(exitRt, Color.clear);
        var exit = exitRt.sceneObject.AddComponent<Button>()!;
        exit.onClick.AddListener(menu.ExitFullscreen);
        // Switched off separately from the view itself, so showing the view does not yet allow
        // leaving it; the exit has to be switched on as well.
        exitRt.sceneObject.SetActive(false);
        menu.fullScreenCanvasGroup = group;
        menu.fullScreenBackground = dim;
        menu.exitFullScreenButton = exit;
        rt.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the screen where a bought card is chosen. There are two ways out: the back button
    /// cancels the purchase, and the full-screen tap, for after a card is unlocked, goes back to
    /// the album.
    /// </summary>
    private static void BuildUnlockScreen(RectTransform root, CollectiblesMenu menu, MenuButtons.Sounds sounds)
    {
        var rt = UiKit.Stretch(root, "Unlock Screen");
        var group = rt.sceneObject.AddComponent<FadeGroup>()!;
        UiKit.Fill(UiKit.Stretch(rt, "Dim"), Theme.Dim(0.93f));

        var titleRt = UiKit.Anchored(rt, "Title", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 120));
        var title = titleRt.sceneObject.AddComponent<FadeGroup>()!;
        title.blocksRaycasts = false;
        UiKit.TermLabel(titleRt, "Light/ChooseCard", 72, Theme.Cream, bold: true);
        menu.unlockTitleCanvasGroup = title;

        // The strip of face-down cards.
        var view = UiKit.Rect(rt, "Offer", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        // As wide as the root, since it is anchored to both sides with no difference, and 600
        // high.
        view.sizeDelta = new Vector2(0, 600);
        view.anchoredPosition = new Vector2(0, -20);
        UiKit.Fill(view, Color.clear);
        var scroll = view.sceneObject.AddComponent<ScrollRect>()!;
        scroll.vertical = false;
        // The content is only one card spacing wide while the cards reach 4 × 330 = 1320 to its
        // right. Limits taken from that rect would not fit the strip, so the scroll view applies
        // none.
        scroll.movementType = ScrollMovementType.Unrestricted;
        var content = UiKit.Centered(view, "Content", Vector2.Zero, new Vector2(OfferSpacing, 600));
        scroll.content = content;
        for (var i = 0; i < OfferedCards; i++)
        {
            // Card 0 sits on the content's centre and the others follow to the right at 330, 660,
            // 990 and 1320.
            var page = UiKit.Centered(content, "Offered Card " + i, new Vector2(i * OfferSpacing, 0), OfferCardSize);
            var pivot = UiKit.Centered(page, "Pivot", Vector2.Zero, OfferCardSize);
            UiKit.Fill(pivot, Color.clear);
            var button = pivot.sceneObject.AddComponent<Button>()!;
            var card = Card(pivot, "Card", OfferCardSize);
            // Declared inside the loop, so each listener below keeps its own entry; one variable
            // shared by the loop would make every card unlock the last one.
            var entry = page.sceneObject.AddComponent<CollectibleCardButton>()!;
            entry.pivot = pivot;
            entry.button = button;
            entry.card = card;
            // Added before the unlock listener, so the click is heard first.
            button.onClick.AddListener(sounds.click.Play);
            button.onClick.AddListener(() => menu.UnlockCard(entry));
        }

        var carousel = view.sceneObject.AddComponent<CollectibleCardCarousel>()!;
        carousel.scrollRect = scroll;
        carousel.pagingScrollVelocity = 300f;
        carousel.scrollScaleDistance = 700f;
        carousel.scrollScaleAmount = 0.3f;
        carousel.visibleElements = 2;
        var sparkles = new SceneObject("Sparkles Generator");
        sparkles.transform.SetParent(view, false);
        carousel.effectGenerator = sparkles.AddComponent<SkeletalEffectGenerator>();
        menu.carousel = carousel;

        var back = MenuButtons.CornerBack(rt, UnlockBackButtonName, menu.PurchaseCancel, sounds);
        menu.unlockBackButton = back.rect;

        var rarityRt = UiKit.Anchored(rt, "Rarity", new Vector2(0.5f, 0), new Vector2(0, 165), new Vector2(800, 80));
        var rarityGroup = rarityRt.sceneObject.AddComponent<FadeGroup>()!;
        // Invisible at first although its object is switched on; the group's alpha has to be
        // raised for the rarity to show.
        rarityGroup.alpha = 0f;
        rarityGroup.blocksRaycasts = false;
        menu.unlockRarityText = Rarity(rarityRt, 60, Theme.Cream);

        // Built last and stretched over the screen, so while it is on it takes clicks before the
        // cards and the back button do. That is why it starts switched off: during the choice it
        // would block them.
        var tapRt = UiKit.Stretch(rt, TapToContinueName);
        UiKit.Fill(tapRt, Color.clear);
        var tap = tapRt.sceneObject.AddComponent<Button>()!;
        // Goes to PurchaseBack, not to the PurchaseCancel of the back button, so keep the two
        // apart when changing either.
        tap.onClick.AddListener(menu.PurchaseBack);
        UiKit.TermLabel(UiKit.Anchored(tapRt, "Caption", new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(900, 66)), "Light/TapToContinue", 44, Theme.Cream);
        tapRt.sceneObject.SetActive(false);
        menu.tapToContinue = tapRt;

        menu.unlockCanvasGroup = group;
        rt.sceneObject.SetActive(false);
    }

    /// <summary>The home button's badge: a red dot in its corner, shown while a card can be bought.</summary>
    public static void Badge(CollectiblesButton button)
    {
        // Anchored to the top right corner with its centre 12 inside. At 48 across it sticks out
        // 12 past both edges.
        var badge = UiKit.Anchored(button.rectTransform!, "Badge", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(48, 48));
        UiKit.Picture(badge, "cards/cards_daily#badge").preserveAspect = true;
        // Starts hidden; the button receives the badge as its notification so that it can be shown
        // later.
        badge.sceneObject.SetActive(false);
        button.notification = badge;
    }
}
