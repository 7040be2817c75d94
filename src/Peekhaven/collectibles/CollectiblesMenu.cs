/*
 * Builds one album entry per catalogue card, shows those the player's record names, and runs the
 * full-screen view and the unlock screen as routines. AnimateIn prepares everything in order:
 * entries, gold, owned cards and layout, then the tutorial flag and the pop-in. An unlock draws a
 * card into the record, plays the reveal, takes the price, saves, waits for a tap and reloads the
 * album. The flags _unlocking, _fullScreenBusy and _fullScreenCard keep these routines from
 * starting over one another, so each routine must clear its own at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Collectibles;

/// <summary>
/// The album of owned cards, most recent first, with the share of regular cards collected; the unlock screen
/// where the player picks one of the face-down cards and sees the card drawn for it; and a full-screen view of
/// any owned card. The first visit after the first level runs the card tutorial, which always gives the first card.
/// </summary>
public sealed class CollectiblesMenu : UIMenu
{
    public const float Fade = 0.3f;
    public const float PopSeconds = 0.3f;
    public const float EntryStagger = 0.05f;
    public const float PopStagger = 0.1f;
    public const float TitleFadeDistance = 150f;
    public const float PaySeconds = 1f;
    public const float TurnSeconds = 0.1f;
    public const float FullScreenScale = 2f;
    public const float FullScreenDim = 0.9f;
    public const float RevealScale = 1.5f;
    public const float RevealOvershoot = 3f;
    public const float TutorialEndWait = 0.2f;

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public RectTransform? goldIndicator;
    public Label? goldText;
    public Label? priceText;
    public FadeGroup? titleGroup;
    public LevelButtonProgressBar? progressBar;
    public ScrollRect? collectedCards;
    public CollectibleCardCarousel? carousel;
    public FadeGroup? fullScreenCanvasGroup;
    public Image? fullScreenBackground;
    public Button? exitFullScreenButton;
    public CollectiblesUnlockButton? unlockButton;
    public FadeGroup? unlockCanvasGroup;
    public FadeGroup? unlockTitleCanvasGroup;
    public RectTransform? unlockBackButton;
    public CollectibleCardRarityText? unlockRarityText;
    public RectTransform? tapToContinue;
    public FadeGroup? tutorialCanvasGroup;
    /// <summary>
    /// Indexed by the numeric value of the rarity, so the order must follow CollectibleRarity.
    /// </summary>
    public AudioSource?[] cardRevealSounds = Array.Empty<AudioSource?>();
    /// <summary>
    /// Index 0 plays when a card has opened full screen, index 1 when it has returned to the album.
    /// </summary>
    public AudioSource?[] cardViewSounds = Array.Empty<AudioSource?>();
    public CollectibleCardButton? collectibleCardTemplate;
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot = 1.70158f;
    public float popOvershoot = 1.70158f;

    /// <summary>Where the chosen card rises to on the unlock screen (its pivot's anchored y).</summary>
    public float revealY = 60f;

    /// <summary>Album grid: columns, cell size and the gap above the first row.</summary>
    public int albumColumns = 5;
    public Vector2 albumCell = new(300f, 420f);
    public float albumTop = 20f;

    /// <summary>The catalogue; without one the card service's is used.</summary>
    public CollectiblesData? collectiblesData;

    public MenuCharacterPopup? characterPopup;

    /// <summary>
    /// Filled by Preload in catalogue order, daily cards first. The map below holds the same
    /// entries by identifier, and neither changes when the album is sorted.
    /// </summary>
    private readonly List<CollectibleCardButton> _collectibleCards = new();
    private readonly Dictionary<string, CollectibleCardButton> _collectibleCardsMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Worked out on each AnimateIn and held until the unlock routine ends. While set, the draw
    /// gives the first missing card and the unlock is not reported as a purchase.
    /// </summary>
    private bool _tutorial;
    /// <summary>
    /// Set from the start of opening until the card is back in its pivot, so it also blocks a
    /// second opening while a card is on view.
    /// </summary>
    private CollectibleCardButton? _fullScreenCard;
    /// <summary>
    /// Set by PurchaseBack; the unlock routine clears it just before it starts waiting, so an
    /// earlier press does not count.
    /// </summary>
    private bool _unlockBackButtonPressed;
    private bool _preloaded;
    private bool _unlocking;
    private bool _fullScreenBusy;
    /// <summary>
    /// The scroll rect that now holds our listener, kept so the listener can be taken off again if
    /// collectedCards is set to another one.
    /// </summary>
    private ScrollRect? _hooked;
    private CollectibleData? _lastRevealed;

    public IReadOnlyList<CollectibleCardButton> collectibleCards => _collectibleCards;

    public bool tutorial => _tutorial;

    public bool unlocking => _unlocking;

    public bool waitingForTap => _unlocking && tapToContinue != null && tapToContinue.sceneObject.activeSelf && !_unlockBackButtonPressed;

    public CollectibleCardButton? fullScreenCard => _fullScreenCard;

    /// <summary>The card the last unlock revealed.</summary>
    public CollectibleData? lastRevealed => _lastRevealed;

    public CollectiblesData? data => collectiblesData ?? GameServices.current.collectibles.collectiblesData;

    public CollectibleCardButton? EntryFor(string identifier) => _collectibleCardsMap.GetValueOrDefault(identifier);

    protected override void Start() => HookScroll();

    protected override void OnDestroy() => _hooked?.onValueChanged.RemoveListener(OnScrolled);

    private void HookScroll()
    {
        if (_hooked == collectedCards)
        {
            return;
        }

        _hooked?.onValueChanged.RemoveListener(OnScrolled);
        _hooked = collectedCards;
        _hooked?.onValueChanged.AddListener(OnScrolled);
    }

    private void OnScrolled(Vector2 _) => OnScroll();

    /// <summary>One album entry per daily card, then one per regular card; once per menu-scene load.</summary>
    public void Preload()
    {
        // The flag is set before the checks below, so later calls return at once whatever this one
        // found.
        if (_preloaded)
        {
            return;
        }

        _preloaded = true;
        var catalogue = data;
        if (priceText != null)
        {
            priceText.text = (catalogue?.collectiblePrice ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (catalogue == null || collectibleCardTemplate == null || collectedCards?.content is not { } content)
        {
            Log.Warning("Collectibles menu: no card catalogue or album");
            return;
        }

        foreach (var card in catalogue.dailyCollectibles.Concat(catalogue.collectibles))
        {
            var copy = SceneObject.Instantiate(collectibleCardTemplate.sceneObject, content);
            var entry = copy.GetComponent<CollectibleCardButton>()!;
            copy.name = "Card " + card.identifier;
            entry.data = card;
            entry.card?.SetFace(Resources.Load<Sprite>(card.path));
            entry.rarity?.SetRarity(card.rarity);
            // The variable entry is declared inside the loop, so each listener opens its own card.
            entry.button?.onClick.AddListener(() => OpenFullScreen(entry));
            _collectibleCards.Add(entry);
            _collectibleCardsMap[card.identifier] = entry;
        }
    }

    public override IEnumerator AnimateIn()
    {
        HookScroll();
        Preload();
        if (titleGroup != null)
        {
            titleGroup.alpha = 1f;
        }

        ReloadGold();
        // Must come before VisibleEntries below, which looks at where the active entries lie in
        // the album.
        ReloadUnlockedCollectibles();
        var record = PlayRecord.current;
        // The tutorial runs only when the first tutorial is done, this one is not, and the record
        // holds no card at all, daily cards included.
        _tutorial = record is { tutorialCompleted: true, collectibleTutorialCompleted: false } && record.collectiblesUnlocked.Count == 0;
        if (tutorialCanvasGroup != null)
        {
            tutorialCanvasGroup.sceneObject.SetActive(_tutorial);
            tutorialCanvasGroup.alpha = 0f;
        }

        // In the tutorial the unlock screen has no back button, which leaves picking a card as the
        // way on.
        unlockBackButton?.sceneObject.SetActive(!_tutorial);
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(true);
        var seq = Tween.Sequence();
        // The start time runs on from the entries to the pop elements. With three entries they
        // start at 0, 0.05 and 0.1 seconds, the first pop element at 0.15 and the second at 0.25.
        var t = 0f;
        foreach (var entry in VisibleEntries())
        {
            // VisibleEntries returns only entries with a card and a container, which is why the
            // null checks are waived here and in AnimateOut.
            entry.card!.container!.localScale = Vector3.Zero;
            seq.Insert(t, entry.card.container.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack, popOvershoot));
            t += EntryStagger;
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            e.localScale = Vector3.Zero;
            seq.Insert(t, e.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack, popOvershoot));
            t += PopStagger;
        }

        if (_tutorial && tutorialCanvasGroup != null)
        {
            seq.Insert(t, tutorialCanvasGroup.TweenFade(1f, Fade));
        }

        yield return seq.WaitForCompletion();
    }

    public override IEnumerator AnimateOut()
    {
        var entries = VisibleEntries();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var entry in entries)
        {
            seq.Insert(t, entry.card!.container!.TweenScale(0f, PopSeconds).SetEase(Ease.InBack, popOvershoot));
            t += EntryStagger;
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            seq.Insert(t, e.TweenScale(0f, PopSeconds).SetEase(Ease.InBack, popOvershoot));
            t += PopStagger;
        }

        yield return seq.WaitForCompletion();
        // All entries get their full size back, not just those shrunk above. The next AnimateIn
        // animates only the entries visible then, with the album at the top again, so a card
        // shrunk while scrolled further down would otherwise stay at zero size.
        foreach (var entry in _collectibleCards)
        {
            if (entry.card?.container is { } c)
            {
                c.localScale = Vector3.One;
            }
        }

        foreach (var e in popElements)
        {
            if (e != null)
            {
                e.localScale = Vector3.One;
            }
        }
    }

    public void Back()
    {
        if (HomeMenu.Menus()?.homeMenu is { } home)
        {
            menuController?.SetCurrentMenu(home, null);
        }
    }

    public void OnScroll()
    {
        if (titleGroup == null || collectedCards?.content is not { } content)
        {
            return;
        }

        // The title fades as the content moves up: at 75 the alpha is 0.5, from 150 on it is 0,
        // and a pull below the top is held at 1.
        titleGroup.alpha = MathUtil.Clamp01(1f - (content.anchoredPosition.Y / TitleFadeDistance));
    }

    public void ReloadGold()
    {
        if (goldText != null)
        {
            goldText.text = PlayRecord.current.gold.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Owned cards face up, most recently unlocked first; the progress over the regular cards; the unlock button's state.</summary>
    public void ReloadUnlockedCollectibles()
    {
        var record = PlayRecord.current;
        // Everything is hidden and turned face down first, so what shows depends on the record
        // alone and not on the previous visit.
        foreach (var entry in _collectibleCards)
        {
            entry.sceneObject.SetActive(false);
            entry.card?.SetLocked(true);
        }

        foreach (var id in record.collectiblesUnlocked)
        {
            if (!_collectibleCardsMap.TryGetValue(id, out var entry))
            {
                Log.Warning("Collectibles menu: the record names a card the catalogue lacks: " + id);
                continue;
            }

            entry.sceneObject.SetActive(true);
            entry.card?.SetLocked(false);
            // New cards are added at the end of the record, and each one here goes to the front,
            // so a record of A, B, C ends up as C, B, A.
            entry.transform.SetAsFirstSibling();
        }

        LayOutAlbum();
        // The layout has just moved the cards; without the reset each would read the jump as
        // movement and lean.
        foreach (var entry in _collectibleCards)
        {
            entry.card?.ResetDragVelocity();
        }

        var catalogue = data;
        var regular = catalogue?.collectibles.Length ?? 0;
        // The count leaves out daily cards, so both numbers refer to regular cards; with no
        // catalogue it is 0 of 0.
        progressBar?.SetProgress(catalogue == null ? 0 : CollectibleDraws.OwnedRegularCount(catalogue, record), regular);
        var open = catalogue != null && CollectibleDraws.CanUnlock(catalogue, record);
        unlockButton?.SetState(open ? HomeButton.State.Enabled : HomeButton.State.Disabled);
    }

    // A grid in sibling order (the most recent card first), scrolled to the top.
    private void LayOutAlbum()
    {
        if (collectedCards?.content is not { } content)
        {
            return;
        }

        // At least one column, because the column count divides below.
        var columns = Math.Max(1, albumColumns);
        var shown = 0;
        for (var i = 0; i < content.childCount; i++)
        {
            // Hidden entries are skipped without using up a cell, so the owned cards close ranks.
            if (content.GetChild(i) is not RectTransform rt || !rt.sceneObject.activeSelf)
            {
                continue;
            }

            var col = shown % columns;
            var row = shown / columns;
            // Columns are centred on x = 0 and y points to the cell's middle. With 5 columns of
            // 300 by 420 and a top gap of 20, the first card lies at (-600, -230), the fifth at
            // (600, -230) and the sixth at (-600, -650).
            rt.anchoredPosition = new Vector2((col - ((columns - 1) / 2f)) * albumCell.X, -albumTop - ((row + 0.5f) * albumCell.Y));
            shown++;
        }

        // Rounds up: 6 cards in 5 columns give 10 / 5 = 2 rows and a height of 20 + 840 + 20 =
        // 880. With no card there are 0 rows and only the two gaps remain.
        var rows = (shown + columns - 1) / columns;
        content.sizeDelta = new Vector2(content.sizeDelta.X, albumTop + (rows * albumCell.Y) + albumTop);
        content.anchoredPosition = content.anchoredPosition with { Y = 0f };
        // Scrolling still under way would carry the content off the top again.
        collectedCards.StopMovement();
        Canvas.UpdateAllCanvases();
    }

    /// <summary>Active entries whose rect overlaps the album's visible part.</summary>
    public List<CollectibleCardButton> VisibleEntries()
    {
        var list = new List<CollectibleCardButton>();
        if (collectedCards?.viewRect is not { } view)
        {
            return list;
        }

        Span<Vector3> v = stackalloc Vector3[4];
        Span<Vector3> c = stackalloc Vector3[4];
        view.GetWorldCorners(v);
        var content = collectedCards.content;
        if (content == null)
        {
            return list;
        }

        for (var i = 0; i < content.childCount; i++)
        {
            var entry = content.GetChild(i).GetComponent<CollectibleCardButton>();
            // Callers rely on this filter and use the card and its container unchecked. The result
            // keeps sibling order, so the most recent card comes first in the animations.
            if (entry?.card?.container == null || !entry.sceneObject.activeSelf || entry.rectTransform is not { } rt)
            {
                continue;
            }

            rt.GetWorldCorners(c);
            // Corner 0 serves as the lower bound and corner 2 as the upper one on both axes. Rects
            // that only touch at an edge count as overlapping.
            if (c[2].X >= v[0].X && c[0].X <= v[2].X && c[2].Y >= v[0].Y && c[0].Y <= v[2].Y)
            {
                list.Add(entry);
            }
        }

        return list;
    }

    // ---------------------------------------------------------------- full-screen view

    public void OpenFullScreen(CollectibleCardButton entry)
    {
        // One card at a time, and none during an unlock. The routine relies on the card and group
        // being checked here.
        if (_fullScreenCard != null || _fullScreenBusy || _unlocking || entry.card == null || fullScreenCanvasGroup == null)
        {
            return;
        }

        StartRoutine(FullScreenRoutine(entry));
    }

    private IEnumerator FullScreenRoutine(CollectibleCardButton entry)
    {
        _fullScreenBusy = true;
        _fullScreenCard = entry;
        var card = entry.card!;
        var group = fullScreenCanvasGroup!;
        group.sceneObject.SetActive(true);
        group.alpha = 1f;
        exitFullScreenButton?.sceneObject.SetActive(false);
        card.transform.SetParent(group.transform, true);
        // Places the card right after the group's first child; the limit covers a group in which
        // the card is the only child.
        card.transform.SetSiblingIndex(Math.Min(1, group.transform.childCount - 1));
        var tweens = new List<Tween>();
        if (fullScreenBackground != null)
        {
            fullScreenBackground.color = fullScreenBackground.color.WithAlpha(0f);
            tweens.Add(fullScreenBackground.TweenFade(FullScreenDim, Fade));
        }

        var centre = group.transform.position;
        tweens.Add(card.transform.TweenMove(new Vector3(centre.X, centre.Y, card.transform.position.Z), Fade));
        tweens.Add(card.transform.TweenScale(FullScreenScale, Fade));
        if (entry.rarity?.text is { } label)
        {
            tweens.Add(label.TweenColor(Color.white, Fade));
        }

        // The tweens were all created before the first wait, so they run side by side and the loop
        // ends when the last is done.
        foreach (var tween in tweens)
        {
            yield return tween.WaitForCompletion();
        }

        Play(cardViewSounds, 0);
        // The exit button appears only once the card has arrived; _fullScreenCard stays set until
        // the exit routine ends.
        exitFullScreenButton?.sceneObject.SetActive(true);
        _fullScreenBusy = false;
    }

    public void ExitFullscreen()
    {
        if (_fullScreenCard == null || _fullScreenBusy)
        {
            return;
        }

        StartRoutine(ExitFullScreenRoutine(_fullScreenCard));
    }

    private IEnumerator ExitFullScreenRoutine(CollectibleCardButton entry)
    {
        _fullScreenBusy = true;
        var card = entry.card!;
        goldIndicator?.SetParent(transform, true);
        goldIndicator?.SetAsFirstSibling();
        exitFullScreenButton?.sceneObject.SetActive(false);
        var tweens = new List<Tween>();
        if (fullScreenBackground != null)
        {
            tweens.Add(fullScreenBackground.TweenFade(0f, Fade));
        }

        if (entry.pivot != null)
        {
            // The card is still a child of the full-screen group here, so it flies to the pivot's
            // world position and is handed back to the pivot only after landing.
            var home = entry.pivot.position;
            tweens.Add(card.transform.TweenMove(new Vector3(home.X, home.Y, card.transform.position.Z), Fade));
        }

        tweens.Add(card.transform.TweenScale(1f, Fade));
        if (entry.rarity?.text is { } label)
        {
            // Opening turned the label white without storing its earlier colour, so it returns to
            // this fixed one.
            tweens.Add(label.TweenColor(Engine.Color.FromHex("3A2E28"), Fade));
        }

        foreach (var tween in tweens)
        {
            yield return tween.WaitForCompletion();
        }

        Play(cardViewSounds, 1);
        if (entry.pivot != null)
        {
            card.transform.SetParent(entry.pivot, false);
            card.rectTransform!.anchoredPosition = Vector2.Zero;
            card.transform.localScale = Vector3.One;
        }

        fullScreenCanvasGroup?.sceneObject.SetActive(false);
        // Clears the lean gained in flight and takes the new place as the starting point for later
        // movement.
        card.ResetDragVelocity();
        _fullScreenCard = null;
        _fullScreenBusy = false;
    }

    // ---------------------------------------------------------------- unlock screen

    public void PurchaseUnlock()
    {
        // An active unlock screen is either open or still fading out, so a second tap does
        // nothing.
        if (_unlocking || unlockCanvasGroup == null || unlockCanvasGroup.sceneObject.activeSelf)
        {
            return;
        }

        StartRoutine(PurchaseUnlockRoutine());
    }

    private IEnumerator PurchaseUnlockRoutine()
    {
        var screen = unlockCanvasGroup!;
        // The gold display moves onto the unlock screen, where the balance counts down; cancelling
        // or finishing moves it back to the menu.
        goldIndicator?.SetParent(screen.transform, true);
        screen.sceneObject.SetActive(true);
        screen.interactable = false;
        screen.alpha = 0f;
        if (carousel != null)
        {
            foreach (var c in carousel.cards)
            {
                c.card?.ResetDragVelocity();
            }
        }

        yield return screen.TweenFade(1f, Fade).WaitForCompletion();
        screen.interactable = true;
        if (_tutorial && tutorialCanvasGroup != null)
        {
            yield return tutorialCanvasGroup.TweenFade(0f, Fade).WaitForCompletion();
        }
    }

    public void PurchaseCancel()
    {
        if (_unlocking || unlockCanvasGroup == null)
        {
            return;
        }

        StartRoutine(PurchaseCancelRoutine());
    }

    private IEnumerator PurchaseCancelRoutine()
    {
        var screen = unlockCanvasGroup!;
        screen.interactable = false;
        yield return screen.TweenFade(0f, Fade).WaitForCompletion();
        goldIndicator?.SetParent(transform, true);
        goldIndicator?.SetAsFirstSibling();
        // The group is left interactable but inactive, ready for the next opening.
        screen.interactable = true;
        screen.sceneObject.SetActive(false);
    }

    public void UnlockCard(CollectibleCardButton button)
    {
        if (_unlocking)
        {
            return;
        }

        StartRoutine(UnlockRoutine(button));
    }

    public void PurchaseBack() => _unlockBackButtonPressed = true;

    /// <summary>
    /// Does not test _unlocking itself; UnlockCard does that before starting it. The button is
    /// merely the card the player picked: which card it turns into is decided by the draw, not by
    /// its place on the strip.
    /// </summary>
    public IEnumerator UnlockRoutine(CollectibleCardButton button)
    {
        var catalogue = data;
        var record = PlayRecord.current;
        var drawn = catalogue == null ? null : CollectibleDraws.DrawRegular(catalogue, record, _tutorial);
        // Leaves before anything is changed, for instance when every regular card is owned and the
        // draw gives null.
        if (drawn == null || button.card == null || button.pivot == null)
        {
            yield break;
        }

        _unlocking = true;
        _lastRevealed = drawn;
        var card = button.card;
        var pivot = button.pivot;
        // Owned from here on, ahead of the animation. The gold follows in the pay step, and the
        // one save after it stores both.
        record.collectiblesUnlocked.Add(drawn.identifier);
        if (_tutorial)
        {
            record.collectibleTutorialCompleted = true;
        }
        else
        {
            // The count already includes the card just drawn.
            GameServices.current.analytics.CardPurchased(drawn.identifier, record.collectiblesUnlocked.Count);
        }

        Play(cardRevealSounds, (int)drawn.rarity);
        unlockRarityText?.SetRarity(drawn.rarity);
        var rarityGroup = unlockRarityText?.GetComponent<FadeGroup>();
        if (carousel?.scrollRect is { } strip)
        {
            // Keeps the strip from being swiped away from the chosen card; switched back on near
            // the end of the routine.
            strip.horizontal = false;
        }

        if (unlockCanvasGroup != null)
        {
            unlockCanvasGroup.interactable = false;
        }

        // The rise begins together with the title's fade, and the next step waits for both.
        var rise = pivot.TweenAnchorPosY(revealY, Fade);
        if (unlockTitleCanvasGroup != null)
        {
            yield return unlockTitleCanvasGroup.TweenFade(0f, Fade).WaitForCompletion();
        }

        yield return rise.WaitForCompletion();

        // While this is true the card's own Update writes its angles every frame and would undo
        // the turn.
        card.isDragActive = false;
        // At -90 degrees the card's drawn width is the cosine, 0, so the face can be swapped
        // unseen before it turns back to 0.
        yield return card.TweenAngles(new Vector3(0f, -90f, 0f), TurnSeconds).WaitForCompletion();
        card.SetFace(Resources.Load<Sprite>(drawn.path));
        card.SetLocked(false);
        if (card.background != null)
        {
            card.background.color = Color.white;
        }

        var fade = rarityGroup?.TweenFade(1f, Fade);
        yield return card.TweenAngles(Vector3.Zero, TurnSeconds).WaitForCompletion();
        card.isDragActive = true;
        yield return pivot.TweenScale(RevealScale, Fade).SetEase(Ease.OutBack, RevealOvershoot).WaitForCompletion();
        if (fade != null)
        {
            yield return fade.WaitForCompletion();
        }

        // Pay: the balance counts down over a second, then the record is saved.
        var price = catalogue!.collectiblePrice;
        // Fixed at the start, since record.gold itself is overwritten each frame. From 500 with a
        // price of 200, half a second in gives 500 - 200 * 0.5 = 400.
        var from = record.gold;
        var elapsed = 0f;
        while (elapsed < PaySeconds)
        {
            elapsed += Time.deltaTime;
            var k = MathUtil.Clamp01(elapsed / PaySeconds);
            record.gold = (int)(from + ((from - price - from) * k));
            ReloadGold();
            // The last step, with k at 1, goes straight on without another frame.
            if (k < 1f)
            {
                yield return null;
            }
        }

        // The countdown uses floats cut to whole numbers; this whole-number subtraction sets the
        // exact balance before it is saved.
        record.gold = from - price;
        ReloadGold();
        PlayRecord.Save();
        card.Pulse();
        tapToContinue?.sceneObject.SetActive(true);
        // Taps made during the reveal are dropped, so the player has to tap after the prompt
        // appears.
        _unlockBackButtonPressed = false;
        if (unlockCanvasGroup != null)
        {
            unlockCanvasGroup.interactable = true;
        }

        while (!_unlockBackButtonPressed)
        {
            yield return null;
        }

        ReloadGold();
        // Done while the unlock screen still covers the album, so the new card is in place when
        // the screen fades.
        ReloadUnlockedCollectibles();
        goldIndicator?.SetParent(transform, true);
        goldIndicator?.SetAsFirstSibling();
        if (unlockCanvasGroup != null)
        {
            unlockCanvasGroup.interactable = false;
            yield return unlockCanvasGroup.TweenFade(0f, Fade).WaitForCompletion();
        }

        // From here the chosen card is put back as it was, face down at its old size and place, so
        // it can be picked again. This waits for the fade, so the player does not see it flip.
        card.StopPulse();
        card.SetLocked(true);
        pivot.localScale = Vector3.One;
        pivot.anchoredPosition = Vector2.Zero;
        if (unlockTitleCanvasGroup != null)
        {
            unlockTitleCanvasGroup.alpha = 1f;
        }

        if (rarityGroup != null)
        {
            rarityGroup.alpha = 0f;
        }

        var wasTutorial = _tutorial;
        if (wasTutorial)
        {
            yield return Wait.Seconds(TutorialEndWait);
        }

        if (carousel?.scrollRect is { } strip2)
        {
            strip2.horizontal = true;
        }

        if (unlockCanvasGroup != null)
        {
            unlockCanvasGroup.interactable = true;
            unlockCanvasGroup.sceneObject.SetActive(false);
        }

        tapToContinue?.sceneObject.SetActive(false);
        // Cleared after the screen is hidden, so no new unlock can start during the clean-up.
        _unlocking = false;
        if (wasTutorial)
        {
            // The tutorial ends by returning to the home menu; an ordinary unlock stays in the
            // album.
            _tutorial = false;
            Back();
        }
    }

    private static void Play(AudioSource?[] sounds, int index)
    {
        // An index outside the array, or an empty slot, plays nothing, so a menu may be set up
        // with fewer sounds.
        if (index >= 0 && index < sounds.Length)
        {
            sounds[index]?.Play();
        }
    }
}
