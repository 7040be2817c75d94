/*
 * A mutable float rectangle stored as a corner plus a size, with every edge, corner and centre
 * derived from those four fields. A negative width or height is allowed: the edge getters sort the
 * two ends, and the containment and overlap tests go through them. Setters write back to the
 * stored fields, so each one decides which part of the rectangle stays fixed.
 */
using System.Globalization;
using System.Numerics;

namespace Peekhaven.Engine;

/// <summary>Axis-aligned rectangle, y up: (x, y) is the bottom-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    /// <summary>
    /// Arguments are not sorted; swapped bounds give a negative size, which the edge getters still
    /// read in order.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.X;
            y = value.Y;
        }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.X;
            height = value.Y;
        }
    }

    public Vector2 center
    {
        readonly get => new(x + (width / 2f), y + (height / 2f));
        // Moves the rectangle and leaves its size alone.
        set
        {
            x = value.X - (width / 2f);
            y = value.Y - (height / 2f);
        }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        // Resizes rather than moves: the opposite corner stays put, unlike setting position.
        set
        {
            xMin = value.X;
            yMin = value.Y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.X;
            yMax = value.Y;
        }
    }

    /// <summary>Moving xMin keeps xMax where it is.</summary>
    public float xMin
    {
        readonly get => Math.Min(x, x + width);
        set
        {
            // Read before x changes, because xMax depends on x. With x = 2 and width = 6, setting
            // xMin to 4 keeps the maximum at 8 and leaves width = 4.
            var oldMax = xMax;
            x = value;
            width = oldMax - x;
        }
    }

    public float yMin
    {
        readonly get => Math.Min(y, y + height);
        set
        {
            var oldMax = yMax;
            y = value;
            height = oldMax - y;
        }
    }

    public float xMax
    {
        readonly get => Math.Max(x, x + width);
        // Measured from the stored x, which stays fixed; a value below x makes the width negative.
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => Math.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the border shared by two
    /// adjoining rectangles belongs to just one of them.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares the stored fields exactly, without tolerance, so the same area written with a
    /// negative width is not equal to its positive form.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
