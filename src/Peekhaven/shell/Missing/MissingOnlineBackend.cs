/*
 * Plays both the online service and the backend it hands out, so code that asks for a backend gets
 * an object and not null. Every request goes through Fail, which notes the first use in the log
 * and returns a task that has already failed. Session tickets, names and values passed in are
 * ignored.
 */
using Peekhaven.Online;
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

/// <summary>No backend in this run: every request fails as unreachable, so callers take their failure paths.</summary>
public sealed class MissingOnlineBackend : MissingService, IOnlineBackend, IGameServicesBackend
{
    public MissingOnlineBackend() : base("game-services backend") { }

    /// <summary>
    /// One object fills both roles, so requests made through this property share the same log-once
    /// flag.
    /// </summary>
    public IGameServicesBackend backend => this;

    public bool isRemote => false;

    public string description => "none";

    public Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default) => Fail<LoginResult>();

    public Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default) => Fail<string>();

    /// <summary>
    /// The bool is only a filler type: a Task&lt;bool&gt; is also a Task, so requests without a
    /// result can use the same helper.
    /// </summary>
    public Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default) => Fail<bool>();

    public Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default) => Fail<bool>();

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults,
        CancellationToken cancellation = default) => Fail<IReadOnlyList<LeaderboardEntry>>();

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults,
        CancellationToken cancellation = default) => Fail<IReadOnlyList<LeaderboardEntry>>();

    public Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default)
        => Fail<IReadOnlyList<StatisticValue>>();

    public Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default) => Fail<bool>();

    public void Dispose()
    {
    }

    /// <summary>
    /// The error travels inside the returned task and is not thrown here, so a caller meets it when
    /// it awaits. Cancellation tokens are not passed on: a request with a cancelled token still
    /// fails as unreachable, not as cancelled.
    /// </summary>
    private Task<T> Fail<T>()
    {
        Missing();
        return Task.FromException<T>(new GameServicesException(GameServicesErrorKind.Unreachable, "No game-services backend in this build."));
    }
}
