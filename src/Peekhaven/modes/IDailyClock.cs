using System.Collections;

namespace Peekhaven.Modes;

/// <summary>The daily clock: device UTC corrected by the network time, and the day's seed.</summary>
public interface IDailyClock
{
    /// <summary>Device UTC plus the measured network offset; every once-a-day rule reads this.</summary>
    DateTime currentTime { get; }

    /// <summary>UTC day number since 1970-01-01 of <see cref="currentTime"/>: the daily map's seed.</summary>
    int randomSeed { get; }

    /// <summary>Seconds since 1970 of today's 00:00:00 UTC.</summary>
    long currentDayTimestamp { get; }

    /// <summary>Refreshes the clock and the seed; the splash waits for it.</summary>
    IEnumerator UpdateRandomSeed();

    /// <summary>Whole UTC days from a stored day-start timestamp (seconds since 1970) to now.</summary>
    int NumberOfDaysSinceTimestamp(long timestamp);
}
