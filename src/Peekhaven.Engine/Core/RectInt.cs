/*
 * The whole-number counterpart of Rect, for areas counted in cells. Edges are computed from the
 * stored corner and size and cannot be set directly; the containment and overlap tests rely on
 * them.
 */
using System.Globalization;

namespace Peekhaven.Engine;

/// <summary>Integer rectangle: (x, y) is the minimum corner; xMax and yMax are exclusive.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x;
    public int y;
    public int width;
    public int height;

    public RectInt(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// With a negative width the stored x is the far end: x = 5, width = -2 gives xMin 3 and xMax
    /// 5.
    /// </summary>
    public readonly int xMin => Math.Min(x, x + width);

    public readonly int yMin => Math.Min(y, y + height);

    public readonly int xMax => Math.Max(x, x + width);

    public readonly int yMax => Math.Max(y, y + height);

    /// <summary>
    /// With x = 0 and width = 3, columns 0, 1 and 2 are inside and 3 is not; a zero width contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(int px, int py) => px >= xMin && px < xMax && py >= yMin && py < yMax;

    public readonly bool Overlaps(RectInt other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);

    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);

    /// <summary>
    /// Compares stored fields, so two spellings of the same area can differ.
    /// </summary>
    public readonly bool Equals(RectInt other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x}, y:{y}, width:{width}, height:{height})");
}
