namespace Peekhaven.Engine.Skeletal;

/// <summary>
/// One key of a bone timeline: a time, one or two values and the interpolation to the next key.
/// A Bézier runs from (0, 0) through (cx1, cy1) and (cx2, cy2) to (1, 1).
/// </summary>
public readonly record struct TimelineKey(float time, float x, float y, CurveType curve = CurveType.Linear,
    float cx1 = 0f, float cy1 = 0f, float cx2 = 1f, float cy2 = 1f)
{
    /// <summary>Eased progress 0..1 for a linear progress 0..1 towards the next key.</summary>
    public float Ease(float percent)
    {
        switch (curve)
        {
            case CurveType.Stepped:
                return 0f;
            case CurveType.Bezier:
                return SolveBezier(percent);
            default:
                return percent;
        }
    }

    private float SolveBezier(float percent)
    {
        // Find s with bx(s) = percent by bisection (bx is monotonic for control x in 0..1), then return by(s).
        float lo = 0f, hi = 1f, s = percent;
        for (var i = 0; i < 24; i++)
        {
            var bx = Bezier(s, cx1, cx2);
            if (MathF.Abs(bx - percent) < 1e-6f)
            {
                break;
            }

            if (bx < percent)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }

            s = (lo + hi) * 0.5f;
        }

        return Bezier(s, cy1, cy2);
    }

    private static float Bezier(float s, float p1, float p2)
    {
        var u = 1f - s;
        return (3f * u * u * s * p1) + (3f * u * s * s * p2) + (s * s * s);
    }
}
