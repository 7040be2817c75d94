using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Kit;

/// <summary>Shrinks a fixed-size rect evenly while its parent is too small for it (a dialog in a tall, narrow window).</summary>
public sealed class FitInside : Component
{
    /// <summary>Room kept free on each side, in the parent's units.</summary>
    public float margin = 24f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = rectTransform;
        if (rt?.parent is not RectTransform parent)
        {
            return;
        }

        var room = parent.rect.size - new Vector2(2f * margin);
        var size = rt.rect.size;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f)
        {
            return;
        }

        var k = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (MathF.Abs(rt.localScale.X - k) > 0.0001f)
        {
            rt.localScale = new Vector3(k, k, 1f);
        }
    }
}
