/*
 * Runs the category reward from completion to collection. Queue stores completed targets;
 * AnimateIn takes the oldest, lets SetupForTarget move the notebook's page holder under this
 * screen, then credits and saves the reward before the animations play. TapToCollect pops the
 * menu, and its callback returns the holder, starts the count-up and calls GiveBackPlay. That
 * starts a routine which turns the game UI back on only when the play screen is on top and
 * holdsPlay is false. The holder's old parent, position and sibling index, recorded in setup, must
 * stay unchanged until ReturnPage uses them.
 */
using Peekhaven.Comfort;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Notebooks;

/// <summary>
/// The screen that celebrates a completed category: the page lifted out of the notebook, its marks popping
/// in among sparkles and fireworks, the category's name and the flower reward. The reward is in the save
/// record from the moment the screen enters; collecting lets the play screen's counter count up to it.
/// </summary>
public sealed class CategoryCompletedMenu : UIMenu
{
    public const string CategoryParameter = "CATEGORY";
    public const string TitleTerm = "Heavy/CategoryCompletedTitle";

    [Serialized]
    private AnimateMenuButtons? _buttonAnimator;

    [Serialized]
    private RectTransform? _pageContentsParent;

    /// <summary>
    /// The notebook's holder while it is lifted out; SetupForTarget sets it and ReturnPage clears
    /// it, so null means there is nothing to put back.
    /// </summary>
    private Transform? _pageContents;
    private Transform? _pageContentsStartParent;
    private Vector3 _startPosition;
    private int _startSibling;
    private CategoryNotebookPage? _currentPage;
    private TargetCategory? _category;
    private float _collectY;
    private Vector2 _rewardPosition;
    /// <summary>
    /// Raised by the accepted tap and lowered by the next AnimateIn, so one showing is collected
    /// once.
    /// </summary>
    private bool _popping;
    private bool _showing;
    private Routine? _givingBack;
    /// <summary>
    /// First in, first out. Its count feeds holdsPlay, so play is held from the moment a target is
    /// queued, before the screen enters.
    /// </summary>
    private readonly Queue<Target> _queued = new();

    public HomeButton? collectButton;
    public RectTransform? collectButtonRect;
    public Transform? effects;
    public SkeletalEffectGenerator? effectGenerator;
    public SkeletalEffectGenerator? fireworksGenerator;
    public RectTransform? sparkleRect;
    public RectTransform? fireworksRect;
    /// <summary>
    /// Number of leading popElements slots that FillPopList leaves alone; the slot at this index
    /// takes the page's completed mark and the later ones its targets.
    /// </summary>
    public int reservedCount;
    public Label? flowerLabel;
    public Localize? categoryLabelLocalization;
    public FadeGroup? rewardCanvasGroup;
    public AudioSource? completionSound;

    /// <summary>Where the level's notebook comes from.</summary>
    public LevelNotebook? levelNotebook;

    public GameController? game;
    public GameMenuController? menus;

    public AnimateMenuButtons? buttonAnimator
    {
        get => _buttonAnimator;
        set => _buttonAnimator = value;
    }

    public RectTransform? pageContentsParent
    {
        get => _pageContentsParent;
        set => _pageContentsParent = value;
    }

    public CategoryNotebookPage? currentPage => _currentPage;

    /// <summary>Flowers this screen has credited since it was built (tests).</summary>
    public int creditedTotal { get; private set; }

    /// <summary>Times the screen has entered (tests).</summary>
    public int shownCount { get; private set; }

    public int queuedCount => _queued.Count;

    /// <summary>On screen or waiting to come up: play stays still beneath it until collect.</summary>
    public bool holdsPlay => _showing || _queued.Count > 0;

    /// <summary>
    /// Queues the target whose category was just completed. The screen is set up for it when it really enters,
    /// so a second completion waiting behind the first does not disturb the page on show.
    /// </summary>
    public void Queue(Target target)
    {
        if (target.category != null)
        {
            _queued.Enqueue(target);
        }
    }

    public void SetupForTarget(Target target)
    {
        var category = target.category;
        var notebook = levelNotebook?.notebook;
        if (category == null || notebook == null)
        {
            return;
        }

        _category = category;
        // This lookup has to come before the page switch: it corrects a stale category.pageIndex,
        // which the switch and the mask loop below both rely on.
        _currentPage = notebook.GetPage(category);
        if (_currentPage == null)
        {
            return;
        }

        notebook.SwitchToPage(category.pageIndex);
        // SwitchToPage only turns the earlier pages away; this loop also hides the mask of each
        // other page, so the lifted notebook shows the completed page alone.
        for (var i = 0; i < notebook.pageCount; i++)
        {
            var mask = notebook.GetPage(i)?.mask;
            mask?.sceneObject.SetActive(i == category.pageIndex);
        }

        var holder = notebook.notebookTransform;
        if (holder != null && _pageContentsParent != null)
        {
            // The old parent, position and sibling index are read before SetParent changes them,
            // because ReturnPage restores from these fields. On this screen only Y is reset to 0;
            // X and Z keep their notebook values.
            _pageContents = holder;
            _pageContentsStartParent = holder.parent;
            _startPosition = holder.localPosition;
            _startSibling = holder.GetSiblingIndex();
            _currentPage.ShowCompletedPopupUI(true);
            _currentPage.completedImage?.sceneObject.SetActive(true);
            holder.SetParent(_pageContentsParent, false);
            holder.localPosition = new Vector3(_startPosition.X, 0f, _startPosition.Z);
        }

        FillPopList(_currentPage);
        collectButton?.SetState(HomeButton.State.Enabled);
        _currentPage.ShowCompletedPopupUI(true);
        if (flowerLabel != null)
        {
            flowerLabel.text = "+" + category.reward.ToString(CultureInfo.InvariantCulture);
        }

        categoryLabelLocalization?.SetParameter(CategoryParameter, _currentPage.categoryName);
    }

    /// <summary>
    /// Refills the animator's slots for this page. With reservedCount 2 and six slots, slots 0 and
    /// 1 stay, slot 2 gets the completed mark and slots 3 to 5 the first three targets. Targets
    /// beyond the last slot are left out of the pop list.
    /// </summary>
    private void FillPopList(CategoryNotebookPage page)
    {
        if (_buttonAnimator == null)
        {
            return;
        }

        var pops = _buttonAnimator.popElements;
        if (reservedCount < pops.Length)
        {
            pops[reservedCount] = page.categoryCompleted;
        }

        var mark = 0;
        for (var slot = reservedCount + 1; slot < pops.Length; slot++)
        {
            // Cleared first so that a page with fewer targets does not keep marks from the page
            // shown before.
            pops[slot] = null;
            // Skips missing targets and those without a RectTransform, keeping the slots packed:
            // targets A, null, B over three slots give A, B, null.
            while (mark < page.targets.Count && pops[slot] == null)
            {
                pops[slot] = page.targets[mark++]?.transform as RectTransform;
            }
        }
    }

    /// <summary>
    /// Nothing yields between taking the target off the queue and raising _showing, so other code
    /// sees no gap in holdsPlay. With an empty queue the screen shows whatever SetupForTarget last
    /// prepared.
    /// </summary>
    public override IEnumerator AnimateIn()
    {
        if (_queued.Count > 0)
        {
            SetupForTarget(_queued.Dequeue());
        }

        shownCount++;
        _popping = false;
        _showing = true;

        // The map beneath must not take drags or fill the loupe while the player reads this.
        if (game is { gameUIDisabled: false })
        {
            game.DisableGameUI();
        }

        completionSound?.Play();
        if (effectGenerator != null)
        {
            effectGenerator.target = effects;
            effectGenerator.rect = sparkleRect;
            effectGenerator.StartGenerating();
        }

        if (fireworksGenerator != null)
        {
            fireworksGenerator.target = effects;
            fireworksGenerator.rect = fireworksRect;
            fireworksGenerator.StartGenerating();
        }

        if (collectButtonRect != null)
        {
            // The resting height is stored before the button is moved below the screen, since the
            // closing tween of this method brings it back to that height.
            _collectY = collectButtonRect.localPosition.Y;
            SetLocalY(collectButtonRect, OffscreenY(collectButtonRect));
        }

        // Runs before the first yield, so the reward is already saved if the game is closed during
        // the animation or before the player collects.
        Credit();
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateIn(AnimateCurrencyContainerIn);
        }

        if (collectButtonRect != null)
        {
            yield return ComfortMotion.Paced(collectButtonRect.TweenLocalMoveY(_collectY, 0.3f).SetEase(Ease.OutBack, _buttonAnimator?.swishOvershoot ?? 1.70158f))
                .WaitForCompletion();
        }
    }

    /// <summary>
    /// Each call pays the reward again, so AnimateIn calls it once per entry and TapToCollect
    /// passes the amount on for the counter without touching the record.
    /// </summary>
    private void Credit()
    {
        if (_category == null)
        {
            return;
        }

        var record = PlayRecord.current;
        record.powerUpCurrency += _category.reward;
        creditedTotal += _category.reward;
        PlayRecord.Save();
    }

    /// <summary>
    /// Handed to the button animator, which supplies the sequence and the time t at which the
    /// reward box joins it. Alphas are set to 0 immediately so nothing shows at full strength
    /// before its fade begins.
    /// </summary>
    public void AnimateCurrencyContainerIn(float t, Sequence sequence)
    {
        ComfortMotion.Paced(sequence);
        var group = GetComponent<FadeGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            sequence.Prepend(group.TweenFade(1f, 0.3f));
        }

        if (rewardCanvasGroup != null)
        {
            var box = rewardCanvasGroup;
            box.sceneObject.SetActive(true);
            box.alpha = 0f;
            sequence.Insert(t, box.TweenFade(1f, 0.3f));
            if (box.rectTransform is { } rt)
            {
                // The box rises from -50 to 0 whatever its Y was; only the X of the stored
                // position is used.
                _rewardPosition = rt.anchoredPosition;
                rt.anchoredPosition = new Vector2(_rewardPosition.X, -50f);
                sequence.Insert(t, rt.TweenAnchorPosY(0f, 0.3f));
            }
        }
    }

    /// <summary>
    /// Counterpart of the entrance: the box fades while moving up to 50, and the whole group starts
    /// fading 0.3 seconds later, just as the box's own fade ends. The button's tween runs by
    /// itself, outside the sequence.
    /// </summary>
    public void AnimateCurrencyContainerOut(float time, Sequence sequence)
    {
        if (collectButtonRect != null)
        {
            collectButtonRect.TweenLocalMoveY(OffscreenY(collectButtonRect), 0.3f).SetEase(Ease.OutBack, _buttonAnimator?.swishOvershoot ?? 1.70158f)
                .SetRecyclable();
        }

        var collectY = collectButtonRect?.localPosition.Y ?? 0f;
        var box = rewardCanvasGroup;
        var boxAt = box?.rectTransform?.anchoredPosition ?? Vector2.Zero;
        if (box != null)
        {
            sequence.Insert(time, box.TweenFade(0f, 0.3f));
            if (box.rectTransform is { } rt)
            {
                sequence.Insert(time, rt.TweenAnchorPosY(50f, 0.3f));
            }
        }

        var group = GetComponent<FadeGroup>();
        if (group != null)
        {
            sequence.Insert(time + 0.3f, group.TweenFade(0f, 0.3f));
        }

        // Puts the box and the button back once everything is hidden. The next AnimateIn reads the
        // button's current Y as its resting place, so a button left below the screen would be
        // tweened to that same hidden spot.
        sequence.OnComplete(() =>
        {
            if (box?.rectTransform is { } rt)
            {
                rt.anchoredPosition = boxAt;
            }

            if (collectButtonRect != null)
            {
                SetLocalY(collectButtonRect, collectY);
            }
        });
    }

    public override IEnumerator AnimateOut()
    {
        effectGenerator?.StopGenerating();
        fireworksGenerator?.StopGenerating();
        if (_buttonAnimator != null)
        {
            yield return _buttonAnimator.AnimateOut(AnimateCurrencyContainerOut);
        }
    }

    /// <summary>The collect button: the first tap closes the screen and starts the count-up; later taps only shake it.</summary>
    public void TapToCollect()
    {
        // Either sign of an earlier tap is enough to stop here; a missing button does not block
        // collecting.
        if (_popping || collectButton is { state: HomeButton.State.Disabled })
        {
            return;
        }

        _popping = true;
        collectButton?.SetState(HomeButton.State.Disabled);
        // Reward and page are captured now so the callback works with this showing's values even
        // if the fields have been set for another category by then.
        var reward = _category?.reward ?? 0;
        var page = _currentPage;
        var controller = menus?.menuController;
        // With no menu controller there is nothing to pop, so the page and play are given back at
        // once, without the count-up.
        if (controller == null)
        {
            ReturnPage(page);
            GiveBackPlay();
            return;
        }

        controller.PopMenu(() =>
        {
            ReturnPage(page);
            game?.coinRewards?.AddPowerUpCategoryCompletionCurrency(reward);
            GiveBackPlay();
        });
    }

    // A second completion queued behind this one keeps play until it is collected too. Another screen that
    // was waiting behind this one (an unlock) comes up next; play comes back once the play screen is on top again.
    private void GiveBackPlay()
    {
        // Lowered first because holdsPlay includes it, and the routine started below gives up
        // while holdsPlay is true.
        _showing = false;
        // A routine that is still waiting will do the job for this call too, so a second one is
        // not started.
        if (_queued.Count > 0 || game == null || _givingBack is { isRunning: true })
        {
            return;
        }

        _givingBack = game.StartRoutine(GiveBackWhenPlayIsOnTop(game));
    }

    private IEnumerator GiveBackWhenPlayIsOnTop(GameController play)
    {
        var controller = menus?.menuController;
        // Waits while another menu is current or pushes are outstanding. A newly queued completion
        // also ends the wait, through holdsPlay; collecting that one calls GiveBackPlay again.
        while (controller != null && !holdsPlay
               && (controller.currentMenu != controller.initialMenu || controller.pendingPushStack.Count > 0 || controller.pushCount > 0))
        {
            yield return null;
        }

        // holdsPlay is checked again because it may be what ended the loop. The UI also stays off
        // when no level is loaded or a found-target sequence is still running.
        if (!holdsPlay && play.levelState != null && !play.isTargetFoundRunning)
        {
            play.EnableGameUI();
            play.CheckIfTargetNearby();
        }
    }

    /// <summary>
    /// Parent comes first, since the sibling index and local position only have meaning under the
    /// old parent. The page's popup state is reset even when no holder was lifted, and clearing
    /// _pageContents keeps a repeated call from moving the holder again.
    /// </summary>
    private void ReturnPage(CategoryNotebookPage? page)
    {
        if (_pageContents != null && _pageContentsStartParent != null)
        {
            _pageContents.SetParent(_pageContentsStartParent, false);
            _pageContents.SetSiblingIndex(_startSibling);
            _pageContents.localPosition = _startPosition;
        }

        page?.ShowCompletedPopupUI(false);
        page?.completedImage?.sceneObject.SetActive(true);
        _pageContents = null;
    }

    /// <summary>
    /// Half the canvas height plus 200, plus half the button: a 1080 canvas and a 100-high button
    /// give -(540 + 200) - 50 = -790. Without a canvas the height is taken as 1080.
    /// </summary>
    private float OffscreenY(RectTransform button)
    {
        var h = _buttonAnimator?.canvas?.rect.height ?? 1080f;
        return -((h / 2f) + 200f) - (button.rect.height / 2f);
    }

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, y, p.Z);
    }
}
