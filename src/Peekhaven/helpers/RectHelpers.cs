/*
 * Builds shifted or enlarged rectangles from existing ones; the unions compare far edges (x +
 * width, y + height), not sizes.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Helpers;

public static class RectHelpers
{
    public static Rect OffsetBy(this Rect rect, Vector2 delta) => new(rect.x + delta.X, rect.y + delta.Y, rect.width, rect.height);

    /// <summary>
    /// A 10 by 10 rectangle at (0, 0) joined with (15, -5) spans x 0 to 15, y -5 to 10.
    /// </summary>
    public static Rect Union(this Rect rect, Vector2 point) => Rect.MinMaxRect(
        MathF.Min(rect.x, point.X),
        MathF.Min(rect.y, point.Y),
        MathF.Max(rect.x + rect.width, point.X),
        MathF.Max(rect.y + rect.height, point.Y));

    public static Rect Union(this Rect rect, Rect other) => Rect.MinMaxRect(
        MathF.Min(rect.x, other.x),
        MathF.Min(rect.y, other.y),
        MathF.Max(rect.x + rect.width, other.x + other.width),
        MathF.Max(rect.y + rect.height, other.y + other.height));
}
