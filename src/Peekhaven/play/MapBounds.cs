using System.Numerics;

namespace Peekhaven.Play;

/// <summary>
/// Where the map content may be scrolled to, and how far the view may zoom, for one map in one view.
/// Offsets are content offsets (canvas units); map positions are map pixels (world × pixels per unit, not
/// negated). The allowed offsets are the union of "the map covers the view" (or "the map is centred", when
/// it is smaller than the view) and "any target's pivot sits under the loupe".
/// </summary>
public sealed class MapBounds
{
    /// <summary>The map's box.</summary>
    public Vector2 mapMin;
    public Vector2 mapMax;

    /// <summary>The box around every target pivot; empty (min > max) when the map has none.</summary>
    public Vector2 targetMin = new(float.MaxValue);
    public Vector2 targetMax = new(float.MinValue);

    /// <summary>Map pixels of slack around the outermost pivots, so they can be held under the loupe without leaning on the edge.</summary>
    public float reachMargin;

    public Vector2 mapSize => mapMax - mapMin;

    public Vector2 mapCentre => (mapMin + mapMax) * 0.5f;

    public bool hasTargets => targetMin.X <= targetMax.X;

    /// <summary>Takes the map box and the pivots of every target from a loaded map.</summary>
    public void Set(Level level, float pixelsPerUnit)
    {
        // The chunks' pictures are placed by their pivots, so their bounds are already map positions.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var chunk in level.backgroundChunks)
        {
            if (chunk != null)
            {
                min = Vector2.Min(min, chunk.bounds.min);
                max = Vector2.Max(max, chunk.bounds.max);
            }
        }

        if (min.X > max.X && level.background != null)
        {
            min = level.background.bounds.min;
            max = level.background.bounds.max;
        }

        if (min.X > max.X)
        {
            min = max = Vector2.Zero;
        }

        mapMin = min * pixelsPerUnit;
        mapMax = max * pixelsPerUnit;
        targetMin = new Vector2(float.MaxValue);
        targetMax = new Vector2(float.MinValue);
        foreach (var t in level.targets)
        {
            if (t?.pivot == null)
            {
                continue;
            }

            var p = t.pivot.position;
            var px = new Vector2(p.X, p.Y) * pixelsPerUnit;
            targetMin = Vector2.Min(targetMin, px);
            targetMax = Vector2.Max(targetMax, px);
        }
    }

    /// <summary>The zoom at which the whole map just fits the view (the farthest view worth having).</summary>
    public float FitZoom(Vector2 view)
    {
        var size = mapSize;
        if (size.X <= 0f || size.Y <= 0f || view.X <= 0f || view.Y <= 0f)
        {
            return 1f;
        }

        return MathF.Min(view.X / size.X, view.Y / size.Y);
    }

    /// <summary>The content offset that centres the map in the view.</summary>
    public Vector2 CentredOffset(float zoom) => -mapCentre * zoom;

    /// <summary>The smallest and largest content offset allowed at this zoom, with the loupe at <paramref name="loupe"/> (from the view centre).</summary>
    public void OffsetRange(float zoom, Vector2 view, Vector2 loupe, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Zero;
        max = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            float lo, hi;
            if (zoom * (mapMax[axis] - mapMin[axis]) >= view[axis])
            {
                lo = (view[axis] * 0.5f) - (zoom * mapMax[axis]);
                hi = (-view[axis] * 0.5f) - (zoom * mapMin[axis]);
            }
            else
            {
                lo = hi = -zoom * (mapMin[axis] + mapMax[axis]) * 0.5f;
            }

            if (hasTargets)
            {
                // A pivot p sits under a screen point s when the offset is s − zoom × p.
                var l = loupe[axis];
                lo = MathF.Min(lo, l - (zoom * (targetMax[axis] + reachMargin)));
                hi = MathF.Max(hi, l - (zoom * (targetMin[axis] - reachMargin)));
            }

            min[axis] = lo;
            max[axis] = hi;
        }
    }
}
