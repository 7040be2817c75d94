using Peekhaven.Engine;

namespace Peekhaven.Menus;

/// <summary>Keeps the levels list a comfortable reading width: the canvas less a margin, never wider than a column.</summary>
public class LevelsMenuLayout : Component
{
    public RectTransform? canvas;
    public RectTransform? list;
    public float margin = 24f;
    public float maxWidth = 640f;

    private float _laidOutFor = -1f;

    protected override void OnEnable() => Apply(false);

    protected override void LateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        if (canvas == null || list == null)
        {
            return;
        }

        var w = canvas.rect.width;
        if (!force && w == _laidOutFor)
        {
            return;
        }

        _laidOutFor = w;
        list.sizeDelta = list.sizeDelta with { X = MathF.Min(maxWidth, w - (2f * margin)) };
    }
}
