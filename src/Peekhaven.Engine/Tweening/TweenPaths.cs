/*
 * Builds the arrays of offsets that a Tweener visits in turn, adding each to its start value.
 * Swings turns duration and vibrato into a segment count n; Punch, Shake and ShakeScalar then fill
 * points 1 to n - 1 of an array of n + 1, leaving both ends at their zero default. ToVector2 and
 * ToFloat cut a finished Vector3 path down for narrower value types.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tweening;

// Offset paths for punch and shake tweens: point 0 and the last point are zero, so the value starts and
// ends where it was.
internal static class TweenPaths
{
    /// <summary>
    /// At least 2 segments, so at least one point between the ends can move. Half a second at
    /// vibrato 10 gives 5 segments and 6 points.
    /// </summary>
    private static int Swings(float duration, int vibrato)
        => Math.Clamp((int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)), 2, 1000);

    public static Vector3[] Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var n = Swings(duration, vibrato);
        var path = new Vector3[n + 1];
        for (var i = 1; i < n; i++)
        {
            // With n = 5 and elasticity 0.5 the factors run 1, -0.4, 0.6, -0.2: odd points go
            // along the punch, even ones swing back.
            var decay = (float)(n - i + 1) / n;
            path[i] = (i & 1) == 1 ? punch * decay : -punch * decay * elasticity;
        }

        return path;
    }

    public static Vector3[] Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        randomness = Math.Clamp(randomness, 0f, 180f);
        var n = Swings(duration, vibrato);
        var path = new Vector3[n + 1];
        var angle = Rng.Range(0f, 360f);
        for (var i = 1; i < n; i++)
        {
            if (i > 1)
            {
                // Half a turn leads to the opposite side; randomness bends that by up to its own
                // angle either way.
                angle += 180f + Rng.Range(-randomness, randomness);
            }

            var decay = fadeOut ? (float)(n - i) / n : 1f;
            var rad = angle * (MathF.PI / 180f);
            var z = strength.Z != 0f ? strength.Z * Rng.Range(-1f, 1f) : 0f;
            path[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, z) * decay;
        }

        return path;
    }

    public static float[] ShakeScalar(float strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        // Randomness 90 gives a spread of 0.5, so each swing reaches 50 to 100 percent of the
        // faded strength.
        var spread = Math.Clamp(randomness, 0f, 180f) / 180f;
        var n = Swings(duration, vibrato);
        var path = new float[n + 1];
        var sign = Rng.value < 0.5f ? -1f : 1f;
        for (var i = 1; i < n; i++)
        {
            var decay = fadeOut ? (float)(n - i) / n : 1f;
            path[i] = sign * strength * decay * Rng.Range(1f - spread, 1f);
            sign = -sign;
        }

        return path;
    }

    public static Vector2[] ToVector2(Vector3[] path)
    {
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = new Vector2(path[i].X, path[i].Y);
        }

        return result;
    }

    public static float[] ToFloat(Vector3[] path)
    {
        var result = new float[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = path[i].X;
        }

        return result;
    }
}
