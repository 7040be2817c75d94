/*
 * Keeps a box as two ordered corners, with the edges counted as inside by both tests.
 */
using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>Axis-aligned box in world units, used for culling.</summary>
public readonly struct Bounds2D
{
    public readonly Vector2 min;
    public readonly Vector2 max;

    public Bounds2D(Vector2 min, Vector2 max)
    {
        // Sorting per axis lets callers pass corners in either order: (3, 0) and (1, 2) become min
        // (1, 0), max (3, 2).
        this.min = Vector2.Min(min, max);
        this.max = Vector2.Max(min, max);
    }

    public Vector2 center => (min + max) * 0.5f;

    public Vector2 size => max - min;

    /// <summary>
    /// Boxes that only share an edge overlap, as does a zero-size box on the edge.
    /// </summary>
    public bool Overlaps(in Bounds2D other)
        => min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>Bounds of four points (a transformed quad).</summary>
    public static Bounds2D FromPoints(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        => new(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));

    public override string ToString() => $"Bounds2D({min} .. {max})";
}
