/*
 * Keeps a notebook's open page, page masks and turn animations in step. Start colours the cover,
 * builds the pool, stacks the pages and opens the stored page; until then LateUpdate does nothing.
 * NextPage and PreviousPage go through ShowPage, which plays a pooled overlay along with the
 * page's own animation, while SwitchToPage jumps by setting the paddings directly. The pool's
 * inUse flags and _animationsInUse must change together, because LateUpdate uses the count to
 * decide which masks to hide. Finding and counting marks starts from GetPage, which maps a
 * category to its page.
 */
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>
/// A level's notebook: one page per category in page order, the open page, the page buttons and the pooled
/// page-turn animation. Marks are found through the category's page; a page index the data got wrong is
/// found by search (and corrected) rather than marking the wrong page or none.
/// </summary>
public sealed class CategoryNotebook : Component
{
    /// <summary>Right mask padding of a page turned away: the width of a page.</summary>
    public const float TurnedPadding = 650f;

    public const string TurnAwayAnimation = "play";
    public const string TurnBackAnimation = "reverse";
    public const string PageTerm = "Light/Page";
    public const string PageNumberParameter = "NUMBER";

    public string levelIdentifier = string.Empty;
    public List<CategoryNotebookPage> categoryNotebookPages = new();

    /// <summary>
    /// Zero-based, while the label shows it plus one. The serialized value is the page Start opens;
    /// later changes go through the currentPage setter.
    /// </summary>
    [Serialized]
    private int _currentPage;

    [Serialized]
    private Label? _currentPageLabel;

    public HomeButton? nextPageButton;
    public HomeButton? previousPageButton;
    public Image? backCover;

    [Serialized]
    private Color _notebookCoverColor = Color.white;

    public SkeletonGraphic? pageTurnAnimation;

    /// <summary>
    /// Read when Start builds the pool, so a change after that adds no copies.
    /// </summary>
    [Serialized]
    private int _pageTurnAnimtionPoolCount = 2;

    private readonly List<PageTurnAnimation> _pageTurnAnimations = new();
    /// <summary>
    /// Counts pooled copies only; a turn played on the template itself is not included.
    /// </summary>
    private int _animationsInUse;
    /// <summary>
    /// Raised by ShowPage and lowered by LateUpdate once neither a pooled copy nor a page is still
    /// animating.
    /// </summary>
    private bool _pageTurning;
    private bool _started;

    public Label? categoryLabel;

    /// <summary>Holds the pages; the completion screen lifts it out.</summary>
    public RectTransform? notebookTransform;

    /// <summary>The catalogue the cover colour comes from (the game's, when none is given).</summary>
    public LevelsData? levelsData;

    public int pageCount => categoryNotebookPages.Count;

    public int animationsInUse => _animationsInUse;

    public bool pageTurning => _pageTurning;

    public IReadOnlyList<PageTurnAnimation> pageTurnAnimations => _pageTurnAnimations;

    public Color notebookCoverColor
    {
        get => _notebookCoverColor;
        set
        {
            _notebookCoverColor = value;
            if (backCover != null)
            {
                backCover.color = value;
            }
        }
    }

    public int pageTurnPoolCount
    {
        get => _pageTurnAnimtionPoolCount;
        set => _pageTurnAnimtionPoolCount = value;
    }

    /// <summary>
    /// Clamps to the existing pages: with five pages 7 becomes 4 and -1 becomes 0, and an empty
    /// notebook gives 0. It refreshes the label and buttons but moves no page; the paddings are
    /// left to SwitchToPage and the page animations.
    /// </summary>
    public int currentPage
    {
        get => _currentPage;
        set
        {
            _currentPage = Math.Clamp(value, 0, Math.Max(0, pageCount - 1));
            WritePageLabel();
            UpdatePageButtons();
        }
    }

    protected override void Start()
    {
        _started = true;
        var catalogue = levelsData ?? Resources.Load<LevelsData>("levels/levels");
        // Without a catalogue the cover keeps the colour it already has.
        if (catalogue != null)
        {
            notebookCoverColor = catalogue.NotebookCoverColorForIdentifier(levelIdentifier);
        }

        MakePool();

        // The first page lies on top of the later ones, so turning it away shows the next beneath it.
        for (var i = categoryNotebookPages.Count - 1; i >= 0; i--)
        {
            var page = categoryNotebookPages[i];
            if (page != null)
            {
                page.sceneObject.SetActive(true);
                page.transform.SetAsLastSibling();
            }
        }

        SwitchToPage(_currentPage);
        // SwitchToPage has refreshed the buttons already, unless it refused the index, as it does
        // in an empty notebook; this call covers that case.
        UpdatePageButtons();
    }

    /// <summary>
    /// Without a template the pool stays empty and pages turn with no overlay.
    /// </summary>
    private void MakePool()
    {
        _pageTurnAnimations.Clear();
        _animationsInUse = 0;
        if (pageTurnAnimation == null)
        {
            return;
        }

        // The template is watched without a record: it hides itself when its turn completes, but
        // it does not affect the count.
        Watch(pageTurnAnimation, null);
        for (var i = 0; i < _pageTurnAnimtionPoolCount; i++)
        {
            var copy = SceneObject.Instantiate(pageTurnAnimation, pageTurnAnimation.transform.parent);
            var record = new PageTurnAnimation { animation = copy, inUse = false };
            Watch(copy, record);
            _pageTurnAnimations.Add(record);
        }
    }

    /// <summary>
    /// Hides the animation now and again whenever it completes, and hands a pooled copy back at
    /// that point.
    /// </summary>
    private void Watch(SkeletonGraphic animation, PageTurnAnimation? record)
    {
        var state = animation.state;
        if (state == null)
        {
            return;
        }

        state.Complete += _ =>
        {
            animation.sceneObject.SetActive(false);
            // Frees the record only if it is still taken. When OnShow has already released it, a
            // late Complete event must not lower the count a second time.
            if (record is { inUse: true })
            {
                record.inUse = false;
                _animationsInUse = Math.Max(0, _animationsInUse - 1);
            }
        };
        animation.sceneObject.SetActive(false);
    }

    /// <summary>The hosting menu entered: every pooled turn is free again.</summary>
    public void OnShow()
    {
        foreach (var record in _pageTurnAnimations)
        {
            record.inUse = false;
        }

        // Reset together with the flags. A turn cut off before its Complete event would otherwise
        // keep its copy taken and the count too high.
        _animationsInUse = 0;
    }

    /// <summary>
    /// A single page or an empty notebook disables both buttons; on the first of three pages only
    /// the next button is enabled.
    /// </summary>
    public void UpdatePageButtons()
    {
        previousPageButton?.SetState(_currentPage <= 0 ? HomeButton.State.Disabled : HomeButton.State.Enabled);
        nextPageButton?.SetState(_currentPage >= pageCount - 1 ? HomeButton.State.Disabled : HomeButton.State.Enabled);
        SetMaskActive(_currentPage, true);
    }

    /// <summary>
    /// Jumps without animation. Opening page 2 of a three-page notebook gives pages 0 and 1 their
    /// full width as padding, which turns them away, and page 2 none. An index out of range is
    /// ignored, not clamped.
    /// </summary>
    public void SwitchToPage(int page)
    {
        if (page < 0 || page >= pageCount)
        {
            return;
        }

        currentPage = page;
        for (var i = 0; i < pageCount; i++)
        {
            var p = categoryNotebookPages[i];
            if (p != null)
            {
                p.rightPadding = i < page ? p.PageWidth() : 0f;
            }
        }

        SetMaskActive(page, true);
    }

    public void NextPage()
    {
        if (_currentPage >= pageCount - 1)
        {
            return;
        }

        // The page being left is the one that turns, so it is animated before the index moves on.
        ShowPage(_currentPage, false);
        currentPage = _currentPage + 1;
    }

    public void PreviousPage()
    {
        if (_currentPage <= 0)
        {
            return;
        }

        // Here the page being returned to is the one that turns, so the index moves first.
        currentPage = _currentPage - 1;
        ShowPage(_currentPage, true);
    }

    public void ShowPage(int page, bool show)
    {
        var p = GetPage(page);
        if (p == null)
        {
            return;
        }

        _pageTurning = true;
        SetMaskActive(page, true);
        // Both pages of a turn must be visible. Going from 1 to 2, the index is still 1; going
        // back from 2 to 1, it is already 1; either way masks 1 and 2 are switched on.
        SetMaskActive(_currentPage + 1, true);
        var turn = TakePageTurn();
        if (turn != null)
        {
            turn.sceneObject.SetActive(true);
            // Drawn last among its siblings, so a newer turn lies above those still playing.
            turn.transform.SetAsLastSibling();
            turn.Play(0, show ? TurnBackAnimation : TurnAwayAnimation, false);
        }

        p.PlayAnimation(show);
    }

    /// <summary>The first free pooled copy (now in use), or the template itself when every copy is busy.</summary>
    public SkeletonGraphic? TakePageTurn()
    {
        foreach (var record in _pageTurnAnimations)
        {
            if (!record.inUse && record.animation != null)
            {
                record.inUse = true;
                _animationsInUse++;
                return record.animation;
            }
        }

        // Reusing the template lets fast paging go on when the pool is empty; a turn already
        // playing on it is replaced.
        return pageTurnAnimation;
    }

    public CategoryNotebookPage? GetPage(int page) => page >= 0 && page < pageCount ? categoryNotebookPages[page] : null;

    /// <summary>The category's page: at its stored index when that is right, else found by search and the index corrected.</summary>
    public CategoryNotebookPage? GetPage(TargetCategory? category)
    {
        if (category == null)
        {
            return null;
        }

        // The stored index is trusted only if the page there really belongs to this category; a
        // missing page or another category falls through to the search.
        if (GetPage(category.pageIndex) is { } stored && stored.category == category)
        {
            return stored;
        }

        Log.Info("Could Not Find Page " + pageCount);
        for (var i = 0; i < pageCount; i++)
        {
            if (categoryNotebookPages[i]?.category == category)
            {
                // Written back to the category, so the next lookup finds the page directly.
                category.pageIndex = i;
                return categoryNotebookPages[i];
            }
        }

        return null;
    }

    /// <summary>Marks the target on its category's page; true when a mark changed.</summary>
    public bool SetFound(Target target, int index, bool justFound)
        => GetPage(target.category) is { } page && page.SetFound(target, index, justFound);

    public bool CategoryCompleted(Target target) => GetPage(target.category) is { completed: true };

    /// <summary>
    /// True for exactly one unfound mark: three marks with two found qualify, a finished page does
    /// not. Empty mark slots are not counted, and a category without a page gives false.
    /// </summary>
    public bool OneTargetRemaining(TargetCategory? category)
    {
        var page = GetPage(category);
        if (page == null)
        {
            return false;
        }

        var missing = 0;
        foreach (var mark in page.targets)
        {
            if (mark != null && !mark.isFound)
            {
                missing++;
            }
        }

        return missing == 1;
    }

    protected override void LateUpdate()
    {
        if (!_started)
        {
            return;
        }

        // Pages within reach are left as they are because they may still be turning. On page 4
        // with up to one turn running, pages 3 and 5 are untouched and the rest hidden; with two
        // turns, pages 2 to 6 are spared.
        var reach = Math.Max(1, _animationsInUse);
        for (var i = 0; i < pageCount; i++)
        {
            if (i == _currentPage)
            {
                SetMaskActive(i, true);
            }
            else if (Math.Abs(i - _currentPage) > reach)
            {
                SetMaskActive(i, false);
            }
        }

        // Both checks are needed: the count misses turns played on the template, and a page's own
        // animation can outlast its overlay.
        if (_pageTurning && _animationsInUse == 0 && !AnyPageTurning())
        {
            _pageTurning = false;
        }
    }

    private bool AnyPageTurning()
    {
        foreach (var page in categoryNotebookPages)
        {
            if (page != null && page.pageAnimationPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Does nothing for a missing page or mask, and skips masks already in the wanted state since
    /// LateUpdate asks every frame.
    /// </summary>
    private void SetMaskActive(int page, bool active)
    {
        var mask = GetPage(page)?.mask;
        if (mask != null && mask.sceneObject.activeSelf != active)
        {
            mask.sceneObject.SetActive(active);
        }
    }

    private void WritePageLabel()
    {
        if (_currentPageLabel == null)
        {
            return;
        }

        var number = (_currentPage + 1).ToString(CultureInfo.InvariantCulture);
        // A localized label gets only the number as a parameter, which keeps its translated
        // wording; a plain label shows the bare number.
        var localize = _currentPageLabel.GetComponent<Localize>();
        if (localize != null)
        {
            localize.SetParameter(PageNumberParameter, number);
        }
        else
        {
            _currentPageLabel.text = number;
        }
    }

    public Label? currentPageLabel
    {
        get => _currentPageLabel;
        set => _currentPageLabel = value;
    }
}
