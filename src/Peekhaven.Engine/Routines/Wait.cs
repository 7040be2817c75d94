namespace Peekhaven.Engine;

/// <summary>
/// Shared read-only waits, one per duration, so routines that wait the same time again and again make no
/// garbage: <c>yield return Wait.Seconds(0.2f);</c>. Meant for fixed durations; past a few hundred distinct
/// values (durations worked out at run time) new ones are made per call instead of kept. Frame thread only.
/// </summary>
public static class Wait
{
    private const int MaxKept = 256;

    private static readonly Dictionary<float, WaitForSeconds> Scaled = new();
    private static readonly Dictionary<float, WaitForSecondsRealtime> Real = new();

    /// <summary>Scaled seconds from the moment it is yielded.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        if (Scaled.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new WaitForSeconds(seconds);
        if (Scaled.Count < MaxKept)
        {
            Scaled.Add(seconds, wait);
        }

        return wait;
    }

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static WaitForSecondsRealtime RealSeconds(float seconds)
    {
        if (Real.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new WaitForSecondsRealtime(seconds);
        if (Real.Count < MaxKept)
        {
            Real.Add(seconds, wait);
        }

        return wait;
    }

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
}
