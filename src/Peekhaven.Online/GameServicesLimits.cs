namespace Peekhaven.Online;

/// <summary>Limits both backend forms and the server enforce, so a client can check before it sends.</summary>
public static class GameServicesLimits
{
    /// <summary>The statistic whose board starts afresh every UTC day.</summary>
    public const string DailyStatistic = "Daily Mode";

    /// <summary>Rows one leaderboard request returns at most.</summary>
    public const int MaxLeaderboardRows = 100;

    public const int MinDisplayNameLength = 3;
    public const int MaxDisplayNameLength = 25;

    public const int MaxCustomIdLength = 100;
    public const int MaxStatisticNameLength = 64;

    /// <summary>Events one analytics batch may carry.</summary>
    public const int MaxEventsPerBatch = 200;
    public const int MaxEventNameLength = 64;
    public const int MaxEventFieldLength = 128;
    public const int MaxEventParametersLength = 8 * 1024;

    /// <summary>The header that carries the session ticket to the server.</summary>
    public const string TicketHeader = "X-Session-Ticket";

    /// <summary>The daily board a moment belongs to: whole UTC days since 1970-01-01.</summary>
    public static long DayNumber(DateTimeOffset utc) => (long)Math.Floor(utc.ToUnixTimeMilliseconds() / 86_400_000.0);

    /// <summary>Milliseconds of a completion time encoded as a statistic value (larger is faster).</summary>
    public static long TimeMillisecondsOf(int value) => int.MaxValue - (long)value;
}
