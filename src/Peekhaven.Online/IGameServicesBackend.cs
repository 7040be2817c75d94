namespace Peekhaven.Online;

/// <summary>
/// The game-services backend as the game sees it: accounts, display names, statistics, leaderboards and the
/// analytics intake. One contract, two forms: embedded (a store inside the game over a local file) and remote
/// (HTTP to the game-services server). Every method either completes or throws <see cref="GameServicesException"/>;
/// nothing else escapes, so callers have exactly one failure path to handle.
/// </summary>
public interface IGameServicesBackend : IDisposable
{
    /// <summary>Logs in with the game's own id for the player, creating the account when it is missing.</summary>
    Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default);

    /// <summary>The server function "GetDisplayName": a readable name not used by any other account. Does not store it.</summary>
    Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default);

    /// <summary>Stores the account's display name. Refused names throw with kind <see cref="GameServicesErrorKind.InvalidInput"/>.</summary>
    Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default);

    /// <summary>Posts a statistic value; the board keeps the highest value per player.</summary>
    Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default);

    /// <summary>Up to <paramref name="maxResults"/> (at most 100) rows from a 0-based position, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults, CancellationToken cancellation = default);

    /// <summary>Up to <paramref name="maxResults"/> (at most 100) rows centred on the caller, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults, CancellationToken cancellation = default);

    /// <summary>The caller's statistics on the current boards.</summary>
    Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default);

    /// <summary>Takes a batch of recorded analytics events.</summary>
    Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default);
}

/// <param name="SessionTicket">Opaque; sent back with every later call.</param>
/// <param name="PlayerId">The backend's own id of the account.</param>
/// <param name="CustomId">The custom id the account was logged in with.</param>
/// <param name="DisplayName">Null or empty when the account has none yet.</param>
public sealed record LoginResult(string SessionTicket, string PlayerId, string CustomId, string? DisplayName, DateTimeOffset TicketExpires);

/// <param name="Position">0-based place on the board.</param>
public sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, int Value);

public sealed record StatisticValue(string Name, int Value);

/// <param name="ParametersJson">The event's parameters as one JSON object, members in the recorded order.</param>
public sealed record AnalyticsEventRecord(string Name, DateTimeOffset Time, string ProfileId, string SessionId, string AppVersion, string ParametersJson);

public enum GameServicesErrorKind
{
    /// <summary>No connection, a timeout or a server that did not answer properly.</summary>
    Unreachable,
    /// <summary>Missing, expired or foreign session ticket.</summary>
    Unauthorised,
    /// <summary>The request itself was refused (a bad name, an implausible time, too large).</summary>
    InvalidInput,
    /// <summary>Too many requests; try later.</summary>
    RateLimited,
    /// <summary>The backend failed on its side.</summary>
    ServerError,
}

/// <summary>The one failure the backend reports; <see cref="Exception.Message"/> is safe to log and show.</summary>
public sealed class GameServicesException(GameServicesErrorKind kind, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public GameServicesErrorKind kind { get; } = kind;
}
