using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Clues;

/// <summary>
/// The clue of any cell the pointer rests on, in a paper box above the bar. Awake only while a cell is
/// hovered: the rest of the time it does no work at all.
/// </summary>
public sealed class ClueTooltip : Component
{
    public const float RestSeconds = 0.5f;

    public RectTransform? box;
    public Label? label;
    public float restSeconds = RestSeconds;

    /// <summary>Height of the box's lower edge above the bar's bottom: clear of a raised cell.</summary>
    public float lift = 285f;

    private IClues _clues = new Shell.Missing.MissingClues();
    private TargetCell? _hovered;
    private float _since;

    public TargetCell? hovered => _hovered;

    public bool shown => box != null && box.sceneObject.activeSelf;

    public string text => label?.text ?? string.Empty;

    public void Use(IClues clues) => _clues = clues;

    public void Hover(TargetCell cell)
    {
        _hovered = cell;
        _since = Time.unscaledTime;
        Hide();
        enabled = true;
    }

    public void Leave(TargetCell cell)
    {
        if (!ReferenceEquals(_hovered, cell))
        {
            return;
        }

        _hovered = null;
        Hide();
        enabled = false;
    }

    protected override void Update()
    {
        if (_hovered == null || shown || Time.unscaledTime - _since < restSeconds)
        {
            return;
        }

        if (!_hovered.sceneObject.activeInHierarchy)
        {
            Leave(_hovered);
            return;
        }

        Show(_hovered);
    }

    private void Show(TargetCell cell)
    {
        var clue = _clues.ClueOf(cell.targetState?.target);
        if (box == null || label == null || cell.rectTransform == null || clue.Length == 0)
        {
            return;
        }

        label.text = clue;
        box.anchoredPosition = new Vector2(0, lift);
        var at = box.position;
        box.position = new Vector3(cell.rectTransform.position.X, at.Y, at.Z);
        KeepInside();
        box.sceneObject.SetActive(true);

        // the pointer stays: nothing more to do until it leaves
        enabled = false;
    }

    // A cell near the bar's end would push the box off a narrow (portrait) screen: keep it over the bar.
    private void KeepInside()
    {
        if (box == null || rectTransform == null || rectTransform.parent is not RectTransform bar)
        {
            return;
        }

        Span<Vector3> limits = stackalloc Vector3[4];
        Span<Vector3> own = stackalloc Vector3[4];
        bar.GetWorldCorners(limits);
        box.GetWorldCorners(own);
        var shift = own[0].X < limits[0].X ? limits[0].X - own[0].X : own[2].X > limits[2].X ? limits[2].X - own[2].X : 0f;
        var p = box.position;
        box.position = new Vector3(p.X + shift, p.Y, p.Z);
    }

    private void Hide() => box?.sceneObject.SetActive(false);
}
