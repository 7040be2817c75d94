using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Presentation.Kit;

/// <summary>
/// On a rect that covers a fitted canvas (play, its menus): in windows narrower than the reference shape the
/// canvas shrinks to fit the width, so this scales its rect back up until the interface is as big on screen as
/// in a wide window with the same short side, and keeps it covering the canvas. In tall windows the pieces
/// listed in <see cref="tall"/> take their tall places.
/// </summary>
public sealed class PortraitScale : Component
{
    /// <summary>A piece's place (anchored position and size) in wide and in tall windows.</summary>
    public readonly record struct Placement(RectTransform rect, Vector2 widePosition, Vector2 wideSize, Vector2 tallPosition, Vector2 tallSize);

    public readonly List<Placement> tall = new();

    private float _scale = 1f;
    private int _shape = -1;

    public float scale => _scale;

    /// <summary>How much bigger than the fitted canvas the interface is drawn in a window of this size.</summary>
    public static float ScaleFor(float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            return 1f;
        }

        var r = Theme.ReferenceSize;
        var fitted = MathF.Min(width / r.X, height / r.Y);
        return MathF.Max(1f, MathF.Min(width, height) / r.Y / fitted);
    }

    /// <summary>Records where <paramref name="rect"/> stands now (wide) and where <paramref name="placeTall"/> puts it (tall).</summary>
    public void AddTall(RectTransform rect, Action<RectTransform> placeTall)
    {
        var widePosition = rect.anchoredPosition;
        var wideSize = rect.sizeDelta;
        placeTall(rect);
        tall.Add(new Placement(rect, widePosition, wideSize, rect.anchoredPosition, rect.sizeDelta));
        rect.anchoredPosition = widePosition;
        rect.sizeDelta = wideSize;
        _shape = -1;
    }

    protected override void Awake() => Apply(Screen.width, Screen.height);

    protected override void LateUpdate() => Apply(Screen.width, Screen.height);

    public void Apply(float width, float height)
    {
        var rt = rectTransform;
        if (rt?.parent is not RectTransform parent)
        {
            return;
        }

        // The player's interface scale enlarges play's controls and menus the same way.
        var k = ScaleFor(width, height) * Shell.GameServices.current.comfort.interfaceScale;
        var size = parent.rect.size / k;
        if (MathF.Abs(k - _scale) > 0.0001f || rt.sizeDelta != size || rt.anchorMin != new Vector2(0.5f) || rt.anchorMax != new Vector2(0.5f))
        {
            _scale = k;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = size;
            rt.localScale = new Vector3(k, k, 1f);
        }

        var shape = height > width ? 1 : 0;
        if (shape == _shape)
        {
            return;
        }

        _shape = shape;
        foreach (var p in tall)
        {
            if (!p.rect.IsDestroyed)
            {
                p.rect.anchoredPosition = shape == 1 ? p.tallPosition : p.widePosition;
                p.rect.sizeDelta = shape == 1 ? p.tallSize : p.wideSize;
            }
        }
    }
}
