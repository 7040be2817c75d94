/*
 * Gives a rect's enclosing whole-pixel box and tests whether a screen point lies inside it, both
 * taking world units as screen pixels, so no camera is involved.
 */
namespace Peekhaven.Engine.UI;

/// <summary>Clips the children to this rect (a scissor box; the rect should stay axis-aligned on screen).</summary>
public class RectMask : Component
{
    /// <summary>Screen pixel box of the rect, rounded outward.</summary>
    public (int X, int Y, int W, int H) GetScreenBox()
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return (0, 0, 0, 0);
        }

        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        // Taking extremes over all four corners keeps the box enclosing when the rect is rotated
        // or mirrored.
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        var x0 = (int)MathF.Floor(minX);
        var y0 = (int)MathF.Floor(minY);
        // Sizes come from the rounded edges: 10.4 to 20.2 gives x 10 and width 21 - 10 = 11.
        return (x0, y0, (int)MathF.Ceiling(maxX) - x0, (int)MathF.Ceiling(maxY) - y0);
    }

    public bool Contains(System.Numerics.Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null)
        {
            // Without a rect every point passes, although GetScreenBox then returns an empty box.
            return true;
        }

        // Testing in local space follows a rotated rect's true shape, not its larger screen box.
        var p = rt.InverseTransformPoint(new System.Numerics.Vector3(screenPoint, 0f));
        return rt.rect.Contains(new System.Numerics.Vector2(p.X, p.Y));
    }
}
