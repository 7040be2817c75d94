/*
 * Answers the game's online calls from dictionaries, with no network. Login finds or creates an
 * account and hands out a ticket, and the ticket calls that touch an account turn it back into
 * that account through Who. Each request passes through Do, which records the call, waits at the
 * gate, applies scripted failures and only then runs the work. Boards are not stored: Board sorts
 * the accounts' statistics anew for each request, so a posted value shows in the next reply.
 */
using Peekhaven.Online;
using Peekhaven.Services;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>
/// A backend in memory for the leaderboard rules: accounts by custom id, one board per statistic keeping each
/// player's best, and scripted replies where a test needs the board to say something else.
/// </summary>
public sealed class MemoryBackend : IGameServicesBackend, IOnlineBackend
{
    private readonly Dictionary<string, Account> _byCustomId = new();
    private readonly Dictionary<string, Account> _byTicket = new();
    private int _names;

    /// <summary>
    /// One instance sits in both dictionaries after a login, so a name or statistic written through
    /// a ticket is also seen through Of.
    /// </summary>
    public sealed class Account(string customId, string playerId)
    {
        public string customId { get; } = customId;
        public string playerId { get; } = playerId;
        public string? displayName { get; set; }
        public Dictionary<string, int> statistics { get; } = new();
    }

    public IGameServicesBackend backend => this;
    public bool isRemote => false;
    public string description => "memory";

    /// <summary>Every call by name, in order.</summary>
    public List<string> calls { get; } = new();

    /// <summary>When set, every call fails with this kind.</summary>
    public GameServicesErrorKind? failAll { get; set; }

    /// <summary>Calls by name that fail as a server error.</summary>
    public HashSet<string> failOn { get; } = new();

    /// <summary>When set, around-player requests answer with this instead of the board.</summary>
    public Func<IReadOnlyList<LeaderboardEntry>>? aroundPlayerReply { get; set; }

    /// <summary>When set, the calls stay pending until the test completes this.</summary>
    public TaskCompletionSource? gate { get; set; }

    public Account Add(string customId, string? displayName = null, int? daily = null)
    {
        // Player ids follow the number of accounts already held: the first added is P1, the second
        // P2. Tests rely on this order when they script rows for the signed-in player.
        var a = new Account(customId, "P" + (_byCustomId.Count + 1)) { displayName = displayName };
        if (daily != null)
        {
            // Without a daily value the key stays absent, which keeps the account off the board; a
            // stored 0 would put it on.
            a.statistics["Daily Mode"] = daily.Value;
        }

        _byCustomId[customId] = a;
        return a;
    }

    public Account Of(string customId) => _byCustomId[customId];

    /// <summary>
    /// An unknown custom id gets a new account with no name, which is how tests reach the name
    /// generation path. The ticket is built from the player id, so logging in again yields the same
    /// ticket.
    /// </summary>
    public Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default) => Do("Login", () =>
    {
        if (!_byCustomId.TryGetValue(customId, out var a))
        {
            a = Add(customId);
        }

        var ticket = "ticket-" + a.playerId;
        _byTicket[ticket] = a;
        return new LoginResult(ticket, a.playerId, a.customId, a.displayName, DateTimeOffset.UtcNow.AddHours(1));
    });

    /// <summary>
    /// The name is only returned, not stored; UpdateDisplayNameAsync stores it. The counter moves
    /// only when the work runs, so a scripted failure uses up no number.
    /// </summary>
    public Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default)
        => Do("GetDisplayName", () => { Who(sessionTicket); return "Quick Otter " + (++_names); });

    public Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default)
        => Do("UpdateDisplayName", () => Who(sessionTicket).displayName = displayName);

    public Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default)
        => Do("UpdateStatistic", () =>
        {
            var a = Who(sessionTicket);
            // Keeps the higher value, so a worse score never replaces a better one. The
            // int.MinValue default lets any first value through, negative ones included.
            a.statistics[statisticName] = Math.Max(value, a.statistics.GetValueOrDefault(statisticName, int.MinValue));
            return true;
        });

    /// <summary>
    /// The cast sets Do's result type to the interface, because a Task of List does not convert to
    /// a Task of IReadOnlyList.
    /// </summary>
    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults,
        CancellationToken cancellation = default)
        => Do("GetLeaderboard", () => { Who(sessionTicket); return (IReadOnlyList<LeaderboardEntry>)Board(statisticName).Skip(startPosition).Take(maxResults).ToList(); });

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults,
        CancellationToken cancellation = default)
        => Do("GetLeaderboardAroundPlayer", () =>
        {
            var me = Who(sessionTicket);
            if (aroundPlayerReply != null)
            {
                // Runs inside Do, so a reply that throws becomes a failed task, just like a
                // scripted failure.
                return aroundPlayerReply();
            }

            var board = Board(statisticName);
            // FindIndex gives -1 for a player with no statistic; Max turns that into 0, so the
            // window starts at the top.
            var at = Math.Max(0, board.FindIndex(e => e.PlayerId == me.playerId));
            // Centres the window on the player, then shifts it to stay on the board. With 30 rows,
            // the player at index 28 and 20 results, Min(18, 10) starts it at 10 and it ends at
            // the last row. On a board shorter than maxResults the start goes negative and is
            // raised to 0.
            var start = Math.Max(0, Math.Min(at - (maxResults / 2), board.Count - maxResults));
            return (IReadOnlyList<LeaderboardEntry>)board.Skip(start).Take(maxResults).ToList();
        });

    public Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default)
        => Do("GetPlayerStatistics", () => (IReadOnlyList<StatisticValue>)Who(sessionTicket).statistics.Select(p => new StatisticValue(p.Key, p.Value)).ToList());

    public Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default)
        => Do("PostEvents", () => true);

    public void Dispose()
    {
    }

    /// <summary>
    /// Higher scores come first, and positions count from 0 after sorting, so a shown place is the
    /// position plus 1.
    /// </summary>
    private List<LeaderboardEntry> Board(string statistic) => _byCustomId.Values
        .Where(a => a.statistics.ContainsKey(statistic))
        .OrderByDescending(a => a.statistics[statistic])
        .Select((a, i) => new LeaderboardEntry(i, a.playerId, a.displayName, a.statistics[statistic]))
        .ToList();

    private Account Who(string ticket) => _byTicket.TryGetValue(ticket, out var a)
        ? a
        : throw new GameServicesException(GameServicesErrorKind.Unauthorised, "Unknown session ticket.");

    /// <summary>
    /// The order matters. The name is recorded before the gate, so a pending call already shows in
    /// calls. Failures are read after the gate, so a test can still set them while the call waits,
    /// and a failed call never runs its work and changes no account.
    /// </summary>
    private async Task<T> Do<T>(string name, Func<T> work)
    {
        calls.Add(name);
        if (gate != null)
        {
            // A completed gate lets later calls straight through, so a test need not clear it
            // before the follow-up requests.
            await gate.Task;
        }

        if (failAll is { } kind)
        {
            throw new GameServicesException(kind, "scripted failure");
        }

        if (failOn.Contains(name))
        {
            throw new GameServicesException(GameServicesErrorKind.ServerError, "scripted failure of " + name);
        }

        return work();
    }
}
