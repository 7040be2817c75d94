using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>
/// One notebook page: a category, one mark per target of it, the completed stamp shown exactly when every
/// mark is found, and the clipping mask whose right padding hides the page once it is turned away.
/// </summary>
public sealed class CategoryNotebookPage : Component
{
    public const string PageShowTrigger = "PageShow";
    public const string PageHideTrigger = "PageHide";

    /// <summary>A whole turn; the page's visible part closes towards the spine in its first half (opens in its second), in step with the sheet.</summary>
    public const float TurnSeconds = 0.45f;

    public TargetCategory? category;
    public List<CategoryNotebookTarget> targets = new();
    public CategoryTabButton? categoryTab;
    public Label? categoryLabel;
    public Image? completedImage;

    /// <summary>Shown only while the completion screen presents this page.</summary>
    public RectTransform? categoryCompleted;

    /// <summary>The clipping mask over the page (stretched over it); the page's pictures are pinned to its left edge.</summary>
    public RectTransform? mask;

    [Serialized]
    private int _foundTargets;

    private Tween? _turn;

    public event Action<CategoryNotebookPage>? OnCategoryCompleted;

    public bool completed => _foundTargets == targets.Count;

    public int foundTargets
    {
        get => _foundTargets;
        set
        {
            _foundTargets = value;
            if (completed)
            {
                OnCategoryCompleted?.Invoke(this);
            }
        }
    }

    /// <summary>The last page animation asked for ("PageShow" or "PageHide"), or null.</summary>
    public string? lastTrigger { get; private set; }

    public bool pageAnimationPlaying => _turn != null && _turn.IsPlaying();

    /// <summary>How much of the page the mask hides from its right edge, in interface units.</summary>
    public float rightPadding
    {
        get => mask == null ? 0f : -mask.offsetMax.X;
        set
        {
            if (mask != null)
            {
                mask.offsetMax = new Vector2(-value, mask.offsetMax.Y);
            }
        }
    }

    public string categoryName => category == null ? string.Empty : LocalizationManager.GetTranslation(category.labelLocalizeTerm);

    protected override void Awake()
    {
        OnCategoryCompleted += ShowStampWhenComplete;
        categoryCompleted?.sceneObject.SetActive(false);
        RefreshStamp();
    }

    protected override void Start() => RefreshStamp();

    protected override void OnDestroy() => _turn?.Kill();

    public CategoryNotebookTarget? GetTarget(int targetIndex)
    {
        foreach (var mark in targets)
        {
            if (mark != null && mark.targetIndex == targetIndex)
            {
                return mark;
            }
        }

        return null;
    }

    public CategoryNotebookTarget? GetTarget(string name)
    {
        foreach (var mark in targets)
        {
            if (mark != null && mark.sceneObject.name == name)
            {
                return mark;
            }
        }

        return null;
    }

    /// <summary>Marks a target's mark found; false (with a log line) when the page has no such mark or it is found already.</summary>
    public bool SetFound(Target target, int index, bool justFound)
    {
        _ = justFound;
        var mark = GetTarget(index);
        if (mark == null || mark.isFound)
        {
            Log.Info("Failed to Find Target: " + target.sceneObject.name + " " + index);
            return false;
        }

        mark.isFound = true;
        foundTargets = _foundTargets + 1;
        return true;
    }

    /// <summary>Turns the page in (show) or away: the visible part opens from or closes to the spine.</summary>
    public void PlayAnimation(bool show)
    {
        lastTrigger = show ? PageShowTrigger : PageHideTrigger;
        _turn?.Kill();
        var width = PageWidth();
        rightPadding = show ? width : 0f;
        _turn = Tween.To(this, static o => ((CategoryNotebookPage)o).rightPadding, static (o, v) => ((CategoryNotebookPage)o).rightPadding = v,
                show ? 0f : width, TurnSeconds / 2f)
            .SetEase(Ease.Linear)
            .SetDelay(show ? TurnSeconds / 2f : 0f);
    }

    public void ShowCompletedPopupUI(bool show) => categoryCompleted?.sceneObject.SetActive(show);

    public float PageWidth() => (transform as RectTransform)?.rect.width ?? CategoryNotebook.TurnedPadding;

    private void ShowStampWhenComplete(CategoryNotebookPage page) => RefreshStamp();

    private void RefreshStamp() => completedImage?.sceneObject.SetActive(completed && targets.Count > 0);
}
