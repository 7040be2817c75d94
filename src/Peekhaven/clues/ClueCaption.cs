using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Clues;

/// <summary>
/// The small inked caption under the current target's cell. Its box rides on the cell itself, so the bar's
/// slides carry it along without any work of its own; between levels it waits at home, out of the way of the
/// bar throwing its old cells away.
/// </summary>
public sealed class ClueCaption : Component
{
    public TargetBar? bar;
    public RectTransform? box;

    /// <summary>The bar's visible strip: the caption slides sideways to stay readable inside it.</summary>
    public RectTransform? viewport;
    public Label? label;

    /// <summary>Where the caption stands in its cell: below the raised face, inside the bar's strip.</summary>
    public Vector2 offset = new(0, -34);

    /// <summary>The caption's box: the cell's width, the strip's room below a raised face.</summary>
    public Vector2 size = new(130, 64);

    private Target? _pending;
    private string _pendingClue = string.Empty;

    public TargetCell? cell { get; private set; }

    public bool shown => box != null && box.sceneObject.activeSelf;

    public string text => label?.text ?? string.Empty;

    protected override void Awake() => enabled = false;

    public void Show(Target? target, string clue)
    {
        cell = FindCell(target);
        if (cell?.rectTransform == null || box == null || string.IsNullOrEmpty(clue))
        {
            Park();
            return;
        }

        if (!ReferenceEquals(box.parent, cell.rectTransform))
        {
            box.SetParent(cell.rectTransform, false);
        }

        box.anchoredPosition = offset;
        KeepInView();
        if (label != null && !string.Equals(label.text, clue, StringComparison.Ordinal))
        {
            label.text = clue;
        }

        box.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Keeps the caption inside the strip, clear of the scroll tabs: a cell half scrolled out of the bar still
    /// has its whole caption, narrower. Called again whenever the row scrolls.
    /// </summary>
    public void KeepInView()
    {
        if (box == null || viewport == null || cell?.rectTransform == null || !ReferenceEquals(box.parent, cell.rectTransform))
        {
            return;
        }

        box.anchoredPosition = offset;
        box.sizeDelta = size;
        Span<Vector3> view = stackalloc Vector3[4];
        Span<Vector3> own = stackalloc Vector3[4];
        viewport.GetWorldCorners(view);
        box.GetWorldCorners(own);
        var left = view[0].X;
        var right = view[2].X;

        // the row's scroll tabs stand over the strip's ends while they show
        if (bar?.scrollLeftHint is { } l && l.sceneObject.activeInHierarchy)
        {
            l.GetWorldCorners(view);
            left = MathF.Max(left, MathF.Max(view[0].X, view[2].X));
        }

        if (bar?.scrollRightHint is { } r && r.sceneObject.activeInHierarchy)
        {
            r.GetWorldCorners(view);
            right = MathF.Min(right, MathF.Min(view[0].X, view[2].X));
        }

        // what is left of the cell's width inside the strip: the text shrinks to it rather than slide under a neighbour
        var from = MathF.Max(own[0].X, left);
        var to = MathF.Min(own[2].X, right);
        var scale = box.lossyScale.X;
        if (to <= from || scale <= 0f)
        {
            return;
        }

        box.sizeDelta = new Vector2((to - from) / scale, size.Y);
        var p = box.position;
        box.position = new Vector3(p.X + (((from + to) * 0.5f) - ((own[0].X + own[2].X) * 0.5f)), p.Y, p.Z);
    }

    /// <summary>The bar is about to build its cells again: wait at home, show on the next frame.</summary>
    public void ShowSoon(Target? target, string clue)
    {
        Park();
        _pending = target;
        _pendingClue = clue;
        enabled = true;
    }

    protected override void Update()
    {
        // A load sets the bar up in a later frame than the clues: wait for its cells while it is loading.
        if (_pending != null && bar?.gameManager is { isLevelLoading: true } && FindCell(_pending) == null)
        {
            return;
        }

        enabled = false;
        Show(_pending, _pendingClue);
        _pending = null;
    }

    private void Park()
    {
        cell = null;
        if (box == null)
        {
            return;
        }

        box.sceneObject.SetActive(false);
        if (!ReferenceEquals(box.parent, transform))
        {
            box.SetParent(transform, false);
        }
    }

    private TargetCell? FindCell(Target? target)
    {
        if (bar == null || target == null)
        {
            return null;
        }

        var cells = bar.cells;
        for (var i = 0; i < cells.Count; i++)
        {
            if (ReferenceEquals(cells[i].targetState?.target, target))
            {
                return cells[i];
            }
        }

        return null;
    }
}
