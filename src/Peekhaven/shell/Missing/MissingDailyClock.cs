/*
 * Works out the day number, the day's start and the days elapsed from the device's UTC time, with
 * no state beyond the base class's log-once flag.
 */
using System.Collections;
using Peekhaven.Modes;

namespace Peekhaven.Shell.Missing;

/// <summary>Until the daily clock exists, the device's own UTC clock answers for it.</summary>
public sealed class MissingDailyClock : MissingService, IDailyClock
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public MissingDailyClock() : base("daily clock (the device clock stands in)") { }

    public DateTime currentTime => DateTime.UtcNow;

    /// <summary>
    /// The cast drops the part day, so the seed changes at midnight UTC: 1970-01-03 18:00 is 2.75
    /// days and gives 2.
    /// </summary>
    public int randomSeed => (int)(currentTime - Epoch).TotalDays;

    public long currentDayTimestamp => (long)(currentTime.Date - Epoch).TotalSeconds;

    public IEnumerator UpdateRandomSeed()
    {
        Missing();
        yield break;
    }

    public int NumberOfDaysSinceTimestamp(long timestamp)
    {
        Missing();
        // Counts full 24-hour spans, not calendar days: 36 hours after the timestamp gives 1.
        return (int)(currentTime - Epoch.AddSeconds(timestamp)).TotalDays;
    }
}
