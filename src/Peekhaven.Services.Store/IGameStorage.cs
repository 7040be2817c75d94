using Peekhaven.Online;

namespace Peekhaven.Services.Store;

/// <param name="PlayerNo">Internal account number; breaks ties between equal values (earlier account first).</param>
public sealed record StoredAccount(long PlayerNo, string PlayerId, string CustomId, string? DisplayName);

/// <summary>One board: a statistic and its period (the UTC day for the daily board, 0 for boards that never reset).</summary>
public readonly record struct BoardKey(string Statistic, long Period);

/// <summary>
/// Where the store keeps its data. Engines only store and query; every rule (tickets, names, floors, limits)
/// lives in <see cref="GameServicesStore"/>, so both engines behave the same.
/// </summary>
public interface IGameStorage : IDisposable
{
    string EngineName { get; }

    /// <summary>Creates the schema or moves it to the current version; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<StoredAccount> GetOrCreateAccountAsync(string customId, string newPlayerId, long nowMs, CancellationToken ct = default);

    /// <summary>Stores a ticket hash and drops the player's expired ones.</summary>
    Task AddTicketAsync(byte[] ticketHash, long playerNo, long expiresMs, long nowMs, CancellationToken ct = default);

    Task<StoredAccount?> FindAccountByTicketAsync(byte[] ticketHash, long nowMs, CancellationToken ct = default);

    Task<bool> IsNameTakenAsync(string nameKey, CancellationToken ct = default);

    /// <summary>False when another account already holds a name with the same key.</summary>
    Task<bool> TrySetDisplayNameAsync(long playerNo, string displayName, string nameKey, CancellationToken ct = default);

    /// <summary>Keeps the higher of the stored and the posted value.</summary>
    Task SubmitScoreAsync(BoardKey board, long playerNo, int value, long nowMs, CancellationToken ct = default);

    Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(BoardKey board, long start, int count, CancellationToken ct = default);

    /// <summary>Rows centred on the player; a player without a value is placed after the last row with value 0.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardKey board, StoredAccount player, int count, CancellationToken ct = default);

    /// <summary>The player's values on boards that never reset and on the daily board of <paramref name="today"/>.</summary>
    Task<IReadOnlyList<StatisticValue>> GetPlayerScoresAsync(long playerNo, string dailyStatistic, long today, CancellationToken ct = default);

    Task InsertEventsAsync(long playerNo, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct = default);
}
