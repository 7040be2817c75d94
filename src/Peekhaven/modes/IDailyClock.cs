using System.Collections;

namespace Peekhaven.Modes;

/// <summary>The daily clock: device UTC corrected by the network time, and the day's seed.</summary>
public interface IDailyClock
{
    /// <summary>Refreshes the clock and the seed; the splash waits for it.</summary>
    IEnumerator UpdateRandomSeed();

    /// <summary>Whole UTC days from a stored day-start timestamp (seconds since 1970) to now.</summary>
    int NumberOfDaysSinceTimestamp(long timestamp);
}
