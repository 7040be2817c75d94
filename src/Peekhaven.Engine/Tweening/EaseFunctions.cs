/*
 * Maps linear progress to eased progress through one stateless switch. Evaluate settles both ends
 * first, then picks a formula. Elastic and bounce have only an Out helper: the In forms mirror it,
 * and the InOut forms join two half-size copies at t = 0.5. Only the Back curves read overshoot,
 * and only the Elastic curves read amplitude and period.
 */
namespace Peekhaven.Engine.Tweening;

/// <summary>The ease curves: progress t in 0..1 to eased progress (Back and Elastic leave 0..1 on purpose).</summary>
public static class EaseFunctions
{
    /// <summary>
    /// Makes InBack dip to about -0.1, near t = 0.42.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    /// <summary>Period 0 means "pick the usual one": 0.3 for In/Out, 0.45 for InOut.</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = DefaultAmplitude, float period = DefaultPeriod)
    {
        // Progress outside 0..1 is clamped, and the ends are exact where a formula only comes
        // close: InExpo would give about 0.001 at t = 0.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // The halves must meet at 0.5; here t = 0.25 gives 0.125 and t = 0.75 gives the
            // mirrored 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return (u * u * u) + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + (4f * Cube(t - 1f));
            case Ease.InQuart: return t * t * t * t;
            // An even power drops the sign of u, so it is subtracted from 1, while the cubic and
            // quintic forms add theirs.
            case Ease.OutQuart: { var u = t - 1f; return 1f - (u * u * u * u); }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - (8f * Pow4(t - 1f));
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1f; return (u * u * u * u * u) + 1f; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f + (16f * Pow4(t - 1f) * (t - 1f));
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - (u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)))
                    : 0.5f * (MathF.Sqrt(1f - Square((2f * t) - 2f)) + 1f);
            case Ease.InBack: return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack: { var u = t - 1f; return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the overshoot is enlarged; the default
                // becomes about 2.595 and the dip stays near -0.1.
                var s = overshoot * 1.525f;
                var d = t * 2f;
                if (d < 1f)
                {
                    return 0.5f * (d * d * (((s + 1f) * d) - s));
                }

                // Moves d from 1..2 to -1..0, measured back from the end. At t = 0.5 this half
                // gives 0.5, matching the first.
                d -= 2f;
                return 0.5f * ((d * d * (((s + 1f) * d) + s)) + 2f);
            }

            // Flipping both time and value turns the Out curve into the In curve.
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return OutElastic(t, amplitude, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
            {
                var p = period > 0f ? period : 0.45f;
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - (2f * t), amplitude, p))
                    : 0.5f * (1f + OutElastic((2f * t) - 1f, amplitude, p));
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : 0.5f * (1f + OutBounce((2f * t) - 1f));
            // An ease without a case runs linearly.
            default: return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float Pow4(float x) => x * x * x * x;

    // A decaying sine that settles on 1; amplitude below 1 would not reach the target, so it is lifted to 1.
    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // The phase shift that makes the sine term -1 at t = 0, so the curve starts at 0.
        // Amplitude 1 gives a quarter period in either branch (0.075 for period 0.3); amplitude 2
        // gives a twelfth.
        float s;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else
        {
            s = period / TwoPi * MathF.Asin(1f / amplitude);
        }

        return (amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period)) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal curvature. Each branch recentres t on its arc's lowest point and
    /// adds that point's height, so neighbouring arcs meet at 1: at t = 1 / 2.75 the first gives 1
    /// and the second 0.25 + 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
