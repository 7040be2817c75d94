using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>
/// The shape of a 360° radial fill as a triangle fan: point 0 is the rectangle's centre, the rest run along its
/// edge from the origin through every corner passed to the end angle. Angles are measured in the rectangle's
/// normalised space, so the corners sit 45° off the edge middles and every quarter of the fill covers a
/// quarter of the rect, whatever its aspect.
/// </summary>
public static class RadialFill
{
    public const int MaxPoints = 7;

    /// <summary>Writes the fan into <paramref name="fan"/> (at least <see cref="MaxPoints"/> long) and returns its point count; 0 when empty.</summary>
    public static int Build(Vector2 min, Vector2 max, float amount, FillOrigin origin, bool clockwise, Span<Vector2> fan)
    {
        if (fan.Length < MaxPoints)
        {
            throw new ArgumentException("the fan needs room for 7 points", nameof(fan));
        }

        if (!(amount > 0f))
        {
            return 0;
        }

        amount = MathF.Min(amount, 1f);
        var start = origin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var count = 0;
        fan[count++] = (min + max) * 0.5f;
        fan[count++] = OnEdge(min, max, start);

        // Every origin sits mid-edge, so the corners come 45°, 135°, 225° and 315° into the sweep.
        for (var corner = 45f; corner < sweep; corner += 90f)
        {
            fan[count++] = OnEdge(min, max, start + (sign * corner));
        }

        fan[count++] = OnEdge(min, max, start + (sign * sweep));
        return count;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (normalised space) meets the edge.</summary>
    public static Vector2 OnEdge(Vector2 min, Vector2 max, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var half = (max - min) * 0.5f;
        var center = (min + max) * 0.5f;
        return new Vector2(center.X + (dx / m * half.X), center.Y + (dy / m * half.Y));
    }

    /// <summary>Area of a fan (for checks and tests).</summary>
    public static float Area(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }

        return area;
    }
}
