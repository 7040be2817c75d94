using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Menus;

/// <summary>
/// Lays the home menu out for a wide or a tall window: each element has a spot for both, and the frame holding
/// them is scaled so the tall arrangement fits narrow screens. Runs again whenever the canvas changes size.
/// </summary>
public class HomeMenuLayout : Component
{
    public RectTransform? canvas;
    public RectTransform? frame;
    public List<RectTransform> elements = new();
    public List<Vector2> wide = new();
    public List<Vector2> tall = new();

    /// <summary>Pieces outside the frame (pinned to a corner) that still shrink with it.</summary>
    public List<RectTransform> scaledWithFrame = new();
    public Vector2 tallDesignSize = new(500f, 760f);
    public Vector2 wideDesignSize = new(1180f, 720f);

    private Vector2 _laidOutFor = new(-1f);

    public bool isTall { get; private set; }

    protected override void OnEnable() => Apply(false);

    protected override void LateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        if (canvas == null || frame == null)
        {
            return;
        }

        var size = canvas.rect.size;
        if (!force && size == _laidOutFor)
        {
            return;
        }

        _laidOutFor = size;
        isTall = size.X < size.Y * 1.1f;
        var design = isTall ? tallDesignSize : wideDesignSize;
        var scale = MathF.Min(1f, MathF.Min(size.X / design.X, size.Y / design.Y));
        frame.localScale = new Vector3(scale, scale, 1f);
        frame.sizeDelta = size / scale;
        foreach (var rt in scaledWithFrame)
        {
            rt.localScale = new Vector3(scale, scale, 1f);
        }

        var spots = isTall ? tall : wide;
        for (var i = 0; i < elements.Count && i < spots.Count; i++)
        {
            elements[i].anchoredPosition = spots[i];
        }
    }
}
