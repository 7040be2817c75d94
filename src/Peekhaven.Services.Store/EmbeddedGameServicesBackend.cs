/*
 * Runs the game-services rules inside the game process, over a local SQLite file. Each public
 * method wraps one store call in a delegate and hands it to Run, which moves it to the thread
 * pool, waits for the shared schema migration and turns other exceptions into
 * GameServicesException. The constructor starts no migration; the first call to get through Run
 * does. Once Dispose has set the closed flag, calls that start later are refused.
 */
using Peekhaven.Online;

namespace Peekhaven.Services.Store;

/// <summary>
/// The backend inside the game: the same store the server runs, over an SQLite file on this machine, so the
/// game works offline and the local profiles of one machine meet on one board. The database work runs on the
/// thread pool, never on the caller's (frame loop) thread.
/// </summary>
public sealed class EmbeddedGameServicesBackend : IGameServicesBackend
{
    private readonly SqliteGameStorage storage;
    private readonly GameServicesStore store;
    /// <summary>
    /// Concurrent first calls share one migration task. Its outcome is kept for the life of the
    /// instance, so later calls await the same finished task.
    /// </summary>
    private readonly Lazy<Task> migrated;
    /// <summary>
    /// 0 while open, 1 once disposed; accessed atomically because Run reads it on pool threads.
    /// </summary>
    private int disposed;

    public EmbeddedGameServicesBackend(string sqlitePath, GameServicesOptions? options = null, TimeProvider? clock = null)
    {
        storage = new SqliteGameStorage(sqlitePath);
        store = new GameServicesStore(storage, options ?? new GameServicesOptions(), clock ?? TimeProvider.System);
        // Schema work happens on first use, off the caller's thread, not in the constructor.
        migrated = new Lazy<Task>(() => Task.Run(() => storage.MigrateAsync()));
    }

    public Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default) =>
        Run(ct => store.LoginAsync(customId, ct), cancellation);

    /// <summary>
    /// The null stands for the expected player id: there is no player route here, so the ticket
    /// alone identifies the caller.
    /// </summary>
    public Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default) =>
        Run(ct => store.GenerateDisplayNameAsync(sessionTicket, null, ct), cancellation);

    /// <summary>
    /// Run needs a result type, so work without one returns a dummy true, which callers see only as
    /// a plain Task.
    /// </summary>
    public Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default) =>
        Run(async ct => { await store.UpdateDisplayNameAsync(sessionTicket, displayName, null, ct); return true; }, cancellation);

    public Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default) =>
        Run(async ct => { await store.UpdateStatisticAsync(sessionTicket, statisticName, value, null, ct); return true; }, cancellation);

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults,
        CancellationToken cancellation = default) =>
        Run(ct => store.GetLeaderboardAsync(sessionTicket, statisticName, startPosition, maxResults, ct), cancellation);

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults,
        CancellationToken cancellation = default) =>
        Run(ct => store.GetLeaderboardAroundPlayerAsync(sessionTicket, statisticName, maxResults, ct), cancellation);

    public Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default) =>
        Run(ct => store.GetPlayerStatisticsAsync(sessionTicket, null, ct), cancellation);

    public Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default) =>
        Run(async ct => { await store.PostEventsAsync(sessionTicket, events, null, ct); return true; }, cancellation);

    /// <summary>
    /// Task.Run gets no caller token on purpose: with an already cancelled one it would skip the
    /// delegate, and the caller would see a bare TaskCanceledException instead of
    /// GameServicesException.
    /// </summary>
    private Task<T> Run<T>(Func<CancellationToken, Task<T>> work, CancellationToken cancellation) =>
        Task.Run(async () =>
        {
            if (Volatile.Read(ref disposed) != 0)
                throw new GameServicesException(GameServicesErrorKind.Unreachable, "The local leaderboard store is closed.");
            try
            {
                // The caller's token is not applied to the migration, since other calls may be
                // waiting for the same task.
                await migrated.Value;
                return await work(cancellation);
            }
            catch (GameServicesException)
            {
                // Rule failures from the store already carry their kind; without this clause the
                // last one would rewrap them as ServerError.
                throw;
            }
            catch (OperationCanceledException e)
            {
                throw new GameServicesException(GameServicesErrorKind.Unreachable, "The request was cancelled.", e);
            }
            catch (Exception e)
            {
                throw new GameServicesException(GameServicesErrorKind.ServerError, "The local leaderboard store failed: " + e.Message, e);
            }
        }, CancellationToken.None);

    public void Dispose()
    {
        // Exchange returns the previous value, so only the first call disposes the storage.
        if (Interlocked.Exchange(ref disposed, 1) == 0)
            storage.Dispose();
    }
}
