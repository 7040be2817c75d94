using System.Numerics;

namespace Peekhaven.Engine.Physics2D;

/// <summary>A circle; under uneven scale it stays round, sized by the larger axis.</summary>
public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 point)
    {
        // Local space is squashed by uneven scale; measure in world-sized units instead.
        var s = transform.lossyScale;
        var sx = MathF.Abs(s.X);
        var sy = MathF.Abs(s.Y);
        var k = MathF.Max(sx, sy);
        if (k <= 0f)
        {
            return false;
        }

        var world = new Vector2(point.X * sx, point.Y * sy);
        var r = radius * k;
        return world.LengthSquared() <= r * r;
    }
}
