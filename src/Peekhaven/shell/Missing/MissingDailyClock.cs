using System.Collections;
using Peekhaven.Modes;

namespace Peekhaven.Shell.Missing;

/// <summary>Until the daily clock exists, the device's own UTC clock answers for it.</summary>
public sealed class MissingDailyClock : MissingService, IDailyClock
{
    public MissingDailyClock() : base("daily clock (the device clock stands in)") { }

    public IEnumerator UpdateRandomSeed()
    {
        Missing();
        yield break;
    }

    public int NumberOfDaysSinceTimestamp(long timestamp)
    {
        Missing();
        return (int)((DateTimeOffset.UtcNow.ToUnixTimeSeconds() - timestamp) / 86400);
    }
}
