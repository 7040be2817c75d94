/*
 * Plays a game-services server in memory. A log-in hands out a numbered ticket and remembers its
 * owner, and a post must bring a ticket that owns all its events before the batch is kept. Tests
 * arm failures, let the uploader or service run, then read the log-ins and batches. Log-in, post
 * and eventCount share one lock, because a service's worker may post while the test thread polls.
 */
using Peekhaven.Online;

namespace Peekhaven.Tests.Analytics;

/// <summary>The analytics side of a game-services backend: log-ins and event batches, with failures a test can arm.</summary>
public sealed class InTestBackend : IGameServicesBackend
{
    /// <summary>
    /// Raised before use, so the first ticket is ticket-1 and a renewed log-in always gets a
    /// different one.
    /// </summary>
    private int _tickets;

    public List<string> logins { get; } = new();

    /// <summary>Each batch as it arrived, with the ticket it came with.</summary>
    public List<(string ticket, List<AnalyticsEventRecord> events)> batches { get; } = new();

    /// <summary>The next posts fail with this kind, one failure per entry.</summary>
    public Queue<GameServicesErrorKind> failures { get; } = new();

    /// <summary>
    /// Nothing here removes an entry, so an older ticket goes on working after its owner logs in
    /// again.
    /// </summary>
    public Dictionary<string, string> ticketOwners { get; } = new();

    public Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default)
    {
        lock (this)
        {
            logins.Add(customId);
            var ticket = "ticket-" + ++_tickets;
            ticketOwners[ticket] = customId;
            return Task.FromResult(new LoginResult(ticket, "player-" + customId, customId, null, DateTimeOffset.UtcNow.AddHours(1)));
        }
    }

    public Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default)
    {
        lock (this)
        {
            // An armed failure comes before the ticket check and uses up one entry. It throws
            // before anything is stored, so a failed batch leaves no trace in batches.
            if (failures.TryDequeue(out var kind))
            {
                throw new GameServicesException(kind, "refused in test");
            }

            // One event of another profile refuses the whole batch, so a caller that mixes p1 and
            // p2 under one ticket gets Unauthorised.
            if (!ticketOwners.TryGetValue(sessionTicket, out var owner) || events.Any(e => e.ProfileId != owner))
            {
                throw new GameServicesException(GameServicesErrorKind.Unauthorised, "events of another account");
            }

            // The list is copied, so a caller that reuses its own list for the next batch cannot
            // change this record.
            batches.Add((sessionTicket, events.ToList()));
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Sums events, not batches. The lock matters because a list that grows while it is being
    /// enumerated throws.
    /// </summary>
    public int eventCount
    {
        get
        {
            lock (this)
            {
                return batches.Sum(b => b.events.Count);
            }
        }
    }

    public Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default) => throw new NotSupportedException();
    public Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default) => throw new NotSupportedException();
    public Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default) => throw new NotSupportedException();
    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults, CancellationToken cancellation = default) => throw new NotSupportedException();
    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults, CancellationToken cancellation = default) => throw new NotSupportedException();
    public Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default) => throw new NotSupportedException();
    public void Dispose() { }
}
