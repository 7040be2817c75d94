using System.Numerics;

namespace Peekhaven.Engine;

/// <summary>
/// The one shared seeded random generator: the same seed gives the same draws on every machine (the daily map
/// depends on it). Main thread only.
/// <para>Algorithm, fixed for good: xorshift128. <c>InitState(seed)</c> sets x = (uint)seed, then
/// y = x·1812433253 + 1, z = y·1812433253 + 1, w = z·1812433253 + 1 (32-bit wrap-around). Each draw:
/// t = x ^ (x &lt;&lt; 11); x = y; y = z; z = w; w = w ^ (w &gt;&gt; 19) ^ t ^ (t &gt;&gt; 8); the draw is w.</para>
/// <para><c>value</c> = (draw &amp; 0x7FFFFF) / 8388607, so 0 and 1 can both come up. <c>Range(float a, float b)</c> =
/// a + (b − a)·value. <c>Range(int min, int max)</c> = min + draw mod (max − min), and min without drawing
/// when max ≤ min. <c>insideUnitCircle</c> draws (2·value − 1, 2·value − 1) pairs until one lies in the circle.</para>
/// </summary>
public static class Rng
{
    private const uint Multiplier = 1812433253u;

    private static uint _x;
    private static uint _y;
    private static uint _z;
    private static uint _w;

    static Rng() => InitState(unchecked(Environment.TickCount ^ Environment.ProcessId));

    public static void InitState(int seed)
    {
        unchecked
        {
            _x = (uint)seed;
            _y = (_x * Multiplier) + 1u;
            _z = (_y * Multiplier) + 1u;
            _w = (_z * Multiplier) + 1u;
        }
    }

    /// <summary>The whole generator state, for saving and restoring a point in the sequence.</summary>
    public static RngState state
    {
        get => new(_x, _y, _z, _w);
        set
        {
            if ((value.x | value.y | value.z | value.w) == 0)
            {
                // All zeros would draw zeros for ever.
                Log.Warning("Rng state of all zeros is not usable; seeding with 0 instead");
                InitState(0);
                return;
            }

            _x = value.x;
            _y = value.y;
            _z = value.z;
            _w = value.w;
        }
    }

    /// <summary>The next raw 32-bit draw.</summary>
    public static uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="maxInclusive"/>, both ends included.</summary>
    public static float Range(float min, float maxInclusive) => min + ((maxInclusive - min) * value);

    /// <summary>A point inside (or on) the circle of radius 1, by rejection so it is plain arithmetic on every machine.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var x = (2f * value) - 1f;
                var y = (2f * value) - 1f;
                if ((x * x) + (y * y) <= 1f)
                {
                    return new Vector2(x, y);
                }
            }
        }
    }
}
