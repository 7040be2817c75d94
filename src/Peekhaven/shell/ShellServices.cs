using System.Collections;
using Peekhaven.Persistence;

namespace Peekhaven.Shell;

/// <summary>
/// Calls the start-up and the menus make into managers that join the managers' scene with their own work
/// (daily clock, analytics, power-ups, notifications). Each manager fills its entry when it registers;
/// an empty entry is skipped, so the shell runs before they exist.
/// </summary>
public static class ShellServices
{
    /// <summary>Refreshes the daily clock and seed; the splash waits for it.</summary>
    public static Func<IEnumerator>? updateRandomSeed;

    /// <summary>Whole UTC days from a stored day-start timestamp (seconds since 1970) to now on the daily clock.</summary>
    public static Func<long, int> numberOfDaysSinceTimestamp = DeviceDaysSince;

    public static Action<string>? setAnalyticsProfileId;

    public static Action<SaveData>? reportPowerUpInventory;

    /// <summary>The player agreed to notifications in the first-run prompt.</summary>
    public static Action? allowNotifications;

    public static void Reset()
    {
        updateRandomSeed = null;
        numberOfDaysSinceTimestamp = DeviceDaysSince;
        setAnalyticsProfileId = null;
        reportPowerUpInventory = null;
        allowNotifications = null;
    }

    // Until the daily clock joins, the device's own UTC clock stands in for it.
    private static int DeviceDaysSince(long timestamp) =>
        (int)((DateTimeOffset.UtcNow.ToUnixTimeSeconds() - timestamp) / 86400);
}
