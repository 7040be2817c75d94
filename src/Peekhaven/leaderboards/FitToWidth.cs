using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Leaderboards;

/// <summary>Shrinks a wide panel evenly when its parent gets narrower than the panel (tall windows); never enlarges it.</summary>
public sealed class FitToWidth : Component
{
    public RectTransform? target;
    public float margin = 40f;

    private float _parentWidth = -1f;

    protected override void LateUpdate()
    {
        if (target?.parent is not RectTransform parent)
        {
            return;
        }

        var width = parent.rect.width;
        if (width == _parentWidth)
        {
            return;
        }

        _parentWidth = width;
        var s = MathF.Min(1f, MathF.Max(0.1f, width - margin) / MathF.Max(1f, target.rect.width));
        target.localScale = new Vector3(s, s, 1f);
    }
}
