/*
 * Exercises the HTTP server and its remote client end to end, with the tests in an abstract base
 * class and a subclass per database engine that only supplies the database. Tests start servers
 * through Server and connect through Client, which record what they create so that DisposeAsync
 * can close it. Servers of one test share its database and its manual clock, so moving the clock
 * changes the day or expires tickets for them together. Refused is the common check for calls that
 * must fail with a given kind.
 */
using Peekhaven.Services.Testing;
using System.Net;
using System.Net.Http.Json;
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services.Tests;

/// <summary>The server and the remote backend together, through real loopback sockets, on every engine.</summary>
public abstract class HttpTests : IAsyncLifetime
{
    private readonly List<IAsyncDisposable> servers = [];
    private readonly List<IDisposable> clients = [];
    /// <summary>
    /// Starts at 20:00 UTC, four hours before the daily board changes, and moves only when a test
    /// sets Now.
    /// </summary>
    protected ManualClock Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.Zero));

    /// <summary>One database for the test; every server started by the test shares it.</summary>
    protected abstract string Database { get; }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Clients go first, so that no open connection is left when the servers stop.
        foreach (var c in clients)
            c.Dispose();
        foreach (var s in servers)
            await s.DisposeAsync();
    }

    /// <summary>
    /// Settings are name and value pairs in command-line form, "--Name", "value", and apply to this
    /// server alone.
    /// </summary>
    protected async Task<RunningServer> Server(params string[] settings)
    {
        var server = await RunningServer.StartAsync(Database, Clock, null, settings);
        servers.Add(server);
        return server;
    }

    protected RemoteGameServicesBackend Client(RunningServer server)
    {
        var client = new RemoteGameServicesBackend(server.Address, TimeSpan.FromSeconds(10));
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// ThrowsAsync wants exactly this exception type. The exception is returned so that callers can
    /// check its message as well.
    /// </summary>
    private static async Task<GameServicesException> Refused(GameServicesErrorKind kind, Func<Task> call)
    {
        var e = await Assert.ThrowsAsync<GameServicesException>(call);
        Assert.Equal(kind, e.kind);
        return e;
    }

    [Fact]
    public async Task Two_players_on_two_clients_meet_on_todays_board_and_not_on_yesterdays()
    {
        // Two copies of the server on one database, as behind a load balancer.
        var one = await Server();
        var two = await Server();
        var alice = Client(one);
        var bruno = Client(two);

        var a = await alice.LoginWithCustomIdAsync("alice-profile");
        await alice.UpdateDisplayNameAsync(a.SessionTicket, await alice.GenerateDisplayNameAsync(a.SessionTicket));
        await alice.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(95.5));

        // 20:00 plus five hours is 01:00 on 25 December, so the 95.5 written above belongs to the
        // day before.
        Clock.Now = Clock.Now.AddHours(5); // past midnight UTC: a new daily board
        var b = await bruno.LoginWithCustomIdAsync("bruno-profile");
        await bruno.UpdateDisplayNameAsync(b.SessionTicket, "Bruno");
        await bruno.UpdateStatisticAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(70.125));
        // Alice plays again on the new day. Her 64 must appear on today's board without touching
        // yesterday's 95.5.
        await alice.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(64));

        string aliceName = (await alice.LoginWithCustomIdAsync("alice-profile")).DisplayName!;
        var fromBruno = await bruno.GetLeaderboardAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        // Lower times rank higher, so Alice's 64 stands above Bruno's 70.125 although it was
        // written later. Bruno reads it through the other server, which proves that the board
        // lives in the database.
        Assert.Equal([(a.PlayerId, aliceName, StoreTests.Encode(64)), (b.PlayerId, "Bruno", StoreTests.Encode(70.125))],
            fromBruno.Select(r => (r.PlayerId, r.DisplayName!, r.Value)));
        var aroundAlice = await alice.GetLeaderboardAroundPlayerAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 20);
        Assert.Equal([0, 1], aroundAlice.Select(r => r.Position));
        Assert.Equal([new StatisticValue(GameServicesLimits.DailyStatistic, StoreTests.Encode(70.125))], await bruno.GetPlayerStatisticsAsync(b.SessionTicket));

        // Back to 01:00 on 24 December, the same UTC day as Alice's first time. Bruno had no time
        // that day, so only her row may appear.
        Clock.Now = Clock.Now.AddDays(-1);
        var yesterday = await bruno.GetLeaderboardAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        Assert.Equal([(a.PlayerId, StoreTests.Encode(95.5))], yesterday.Select(r => (r.PlayerId, r.Value)));
    }

    [Fact]
    public async Task A_write_with_another_players_ticket_is_refused()
    {
        var server = await Server();
        var client = Client(server);
        var a = await client.LoginWithCustomIdAsync("a");
        var b = await client.LoginWithCustomIdAsync("b");
        // A plain HTTP client is used because the backend's methods take only a ticket, while this
        // test must pair A's ticket with B's player id in the path.
        using var http = new HttpClient { BaseAddress = server.Address };

        // Factories rather than finished requests, so each message is created, sent once and
        // disposed within its own turn of the loop.
        var writes = new Func<HttpRequestMessage>[]
        {
            () => new(HttpMethod.Put, $"v1/players/{b.PlayerId}/display-name") { Content = JsonContent.Create(new { displayName = "Impostor" }) },
            () => new(HttpMethod.Post, $"v1/players/{b.PlayerId}/statistics") { Content = JsonContent.Create(new { name = "Daily Mode", value = 2147000000 }) },
            () => new(HttpMethod.Post, $"v1/players/{b.PlayerId}/events") { Content = JsonContent.Create(Array.Empty<object>()) },
            () => new(HttpMethod.Post, $"v1/players/{b.PlayerId}/functions/GetDisplayName"),
        };
        foreach (var make in writes)
        {
            using var request = make();
            request.Headers.Add(GameServicesLimits.TicketHeader, a.SessionTicket);
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            var error = await response.Content.ReadFromJsonAsync<ErrorReply>();
            Assert.Equal(new ErrorReply("Unauthorised", "The session ticket belongs to another player."), error);
        }
        // A refusal is not enough: B must still have no name and no statistics, which shows that
        // nothing was written before the ticket was checked.
        Assert.Null((await client.LoginWithCustomIdAsync("b")).DisplayName);
        Assert.Empty(await client.GetPlayerStatisticsAsync(b.SessionTicket));
    }

    [Fact]
    public async Task Expired_tickets_bad_names_too_fast_times_and_oversized_pages_are_refused_with_their_messages()
    {
        // Tickets last one hour and daily times start at 20 seconds on this server, which sets the
        // limits tried below.
        var server = await Server("--GameServices:TicketLifetime", "01:00:00", "--GameServices:DailyTimeFloor", "00:00:20");
        var client = Client(server);
        var a = await client.LoginWithCustomIdAsync("a");
        Assert.Equal(Clock.Now.AddHours(1), a.TicketExpires);

        // The name holds a zero-width space but has 10 characters, within the 3 to 25 allowed, so
        // only the invisible character can be the reason.
        Assert.Contains("control or invisible",
            (await Refused(GameServicesErrorKind.InvalidInput, () => client.UpdateDisplayNameAsync(a.SessionTicket, "Zero\u200BWidth"))).Message);
        Assert.Contains("3 to 25", (await Refused(GameServicesErrorKind.InvalidInput, () => client.UpdateDisplayNameAsync(a.SessionTicket, "Al"))).Message);
        Assert.Contains("plausible minimum", (await Refused(GameServicesErrorKind.InvalidInput,
            () => client.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(19.999)))).Message);
        // The floor itself is allowed: 19.999 is refused above, exactly 20 is stored and is the
        // single row found below.
        await client.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(20));
        // One row over the largest page. It is refused, not cut down to 100, while the next call
        // asks for exactly 100 and succeeds.
        await Refused(GameServicesErrorKind.InvalidInput, () => client.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 101));
        Assert.Single(await client.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 100));

        // Now equals the expiry time to the tick, and the ticket already counts as expired: it is
        // valid only before that moment.
        Clock.Now = Clock.Now.AddHours(1);
        Assert.Contains("expired", (await Refused(GameServicesErrorKind.Unauthorised,
            () => client.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20))).Message);
        await Refused(GameServicesErrorKind.Unauthorised, () => client.UpdateStatisticAsync(a.SessionTicket, "Coins", 1));
        await Refused(GameServicesErrorKind.Unauthorised, () => client.GetPlayerStatisticsAsync("no-dot-ticket"));
    }

    [Fact]
    public async Task A_full_page_holds_at_most_one_hundred_rows()
    {
        // The test sends well over 260 requests from one client in a short time, so the rate limit
        // is raised to keep it out of the way.
        var server = await Server("--RateLimit:PerSecond", "1000", "--RateLimit:Burst", "1000");
        var client = Client(server);
        LoginResult? last = null;
        await Parallel.ForEachAsync(Enumerable.Range(0, 130), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, ct) =>
        {
            var login = await client.LoginWithCustomIdAsync("p" + i, ct);
            // Player i gets 100 + i seconds, so the expected order follows from the number alone,
            // whatever order the eight parallel workers finish in.
            await client.UpdateStatisticAsync(login.SessionTicket, GameServicesLimits.DailyStatistic, StoreTests.Encode(100 + i), ct);
            // Whichever login is stored last will do, since reading the board only needs some
            // player's valid ticket.
            last = login;
        });
        var top = await client.GetLeaderboardAsync(last!.SessionTicket, GameServicesLimits.DailyStatistic, 0, 100);
        Assert.Equal(Enumerable.Range(0, 100), top.Select(r => r.Position));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => StoreTests.Encode(100 + i)), top.Select(r => r.Value));
        // Starts at position 100 and asks for 100 more, but 130 players leave only 30 rows, at
        // positions 100 to 129. A short page is not an error.
        var rest = await client.GetLeaderboardAsync(last.SessionTicket, GameServicesLimits.DailyStatistic, 100, 100);
        Assert.Equal(Enumerable.Range(100, 30), rest.Select(r => r.Position));
    }
}

public sealed class SqliteHttpTests : HttpTests, IDisposable
{
    /// <summary>
    /// One folder per test instance, so tests never share a SQLite file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("peekhaven-http-").FullName;
    protected override string Database => Path.Combine(folder, "services.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file cannot be deleted. The pools are therefore emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}

/// <summary>
/// Runs the same tests on PostgreSQL. The collection hands its tests one shared cluster and keeps
/// them from running at the same time as each other.
/// </summary>
[Collection("postgres")]
public sealed class PostgresHttpTests(PostgresCluster cluster) : HttpTests
{
    /// <summary>
    /// Set once by the initialiser, so the servers of a test meet on one database. Written with
    /// =&gt; it would create a new database on each read, and two servers would no longer share a
    /// board.
    /// </summary>
    protected override string Database { get; } = cluster.CreateDatabase();
}
