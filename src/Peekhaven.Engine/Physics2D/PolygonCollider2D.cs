/*
 * Hit-tests a point by counting the polygon edges crossed by a ray from it towards +X; an odd
 * count means inside.
 */
using System.Numerics;

namespace Peekhaven.Engine.Physics2D;

/// <summary>A simple polygon (even-odd rule, so any winding works). Fewer than three points hit nothing.</summary>
public class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new();

    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var n = polygon.Count;
        if (n < 3)
        {
            return false;
        }

        var inside = false;
        // j trails i by one, starting at the last point, so the closing edge is tested too.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // An end level with p counts as below, so horizontal edges fail the first test and the
            // division never sees zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    protected override bool ContainsLocal(Vector2 point) => points != null && Contains(points, point);
}
