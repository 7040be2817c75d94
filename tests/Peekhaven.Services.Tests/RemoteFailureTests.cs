/*
 * Checks the failure side of the online services from both ends. The client tests point
 * RemoteGameServicesBackend at a closed port, at a ScriptedHandler that replaces the network, or
 * at a RunningServer with a tight rate limit, and Refused asserts the error kind and hands back
 * the exception for its message. The last test goes the other way: it sends raw HTTP to a server
 * whose storage is BrokenStorage and compares status and body exactly. Database files live in a
 * temporary folder that Dispose removes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services.Tests;

/// <summary>How the remote backend turns every kind of trouble into one exception, and what the server sends back when refusing.</summary>
public sealed class RemoteFailureTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so tests do not share this folder
    /// or the clock.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("peekhaven-remote-").FullName;
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
    private const string Ticket = "ABCDEF0123456789.secret";

    public void Dispose()
    {
        // Pooled SQLite connections keep their database files open, which would make the deletion
        // fail on Windows, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// ThrowsAsync accepts only this exact exception type, so a raw HttpRequestException or
    /// TaskCanceledException escaping from the backend fails the test.
    /// </summary>
    private static async Task<GameServicesException> Refused(GameServicesErrorKind kind, Func<Task> call)
    {
        var e = await Assert.ThrowsAsync<GameServicesException>(call);
        Assert.Equal(kind, e.kind);
        return e;
    }

    [Fact]
    public async Task A_server_that_is_down_is_unreachable_quickly()
    {
        // Binding to port 0 and stopping again yields a port number that was free a moment ago, so
        // connecting to it is refused by the machine itself.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nothing listens there now

        using var client = new RemoteGameServicesBackend(new Uri($"http://127.0.0.1:{port}/"));
        var watch = Stopwatch.StartNew();
        var e = await Refused(GameServicesErrorKind.Unreachable, () => client.LoginWithCustomIdAsync("a"));
        // The limit covers the whole call, including any further attempts and pauses the client
        // makes, not just one connection.
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(3));
        Assert.Contains("cannot be reached", e.Message);
    }

    /// <summary>Answers every request from a script and counts them.</summary>
    private sealed class ScriptedHandler(Func<int, HttpResponseMessage> reply) : HttpMessageHandler
    {
        /// <summary>
        /// A field rather than a property because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Requests;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The number passed to the script starts at 1, so a script testing n < 3 treats the
            // first two requests differently from the third.
            int n = Interlocked.Increment(ref Requests);
            var response = reply(n);
            // A scripted 408 stands for a server that stays silent: the delay ends only when the
            // token is cancelled, and then it throws, so the 408 itself never reaches the client.
            if (response.StatusCode == HttpStatusCode.RequestTimeout)
                await Task.Delay(Timeout.Infinite, ct);
            return response;
        }
    }

    /// <summary>
    /// The content type is JSON whatever the body holds, so in the HTML rows below only the body
    /// itself shows that it is not an answer from the server.
    /// </summary>
    private static HttpResponseMessage Reply(HttpStatusCode status, string body = "") =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    /// <summary>
    /// Each row gives status, body, expected kind and a fragment the message must contain. Where
    /// the body carries a JSON error, the fragment comes from the server's own wording; with an
    /// empty or HTML body and an error status it is the status number. The last row shows that even
    /// a 200 counts as Unreachable when its body cannot be parsed.
    /// </summary>
    public static TheoryData<int, string, GameServicesErrorKind, string> Statuses => new()
    {
        { 400, """{"error":"InvalidInput","message":"A display name must be 3 to 25 characters long."}""", GameServicesErrorKind.InvalidInput, "3 to 25" },
        { 413, "", GameServicesErrorKind.InvalidInput, "413" },
        { 401, """{"error":"Unauthorised","message":"The session ticket is unknown or has expired; log in again."}""", GameServicesErrorKind.Unauthorised, "expired" },
        { 429, """{"error":"RateLimited","message":"Too many requests; wait a moment and try again."}""", GameServicesErrorKind.RateLimited, "Too many" },
        { 500, """{"error":"ServerError","message":"The server failed to handle the request; try again later."}""", GameServicesErrorKind.ServerError, "try again later" },
        { 503, "<html>busy</html>", GameServicesErrorKind.Unreachable, "503" },
        { 404, "", GameServicesErrorKind.Unreachable, "404" },
        { 200, "<html>a captive portal</html>", GameServicesErrorKind.Unreachable, "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public async Task Each_answer_maps_to_its_kind_with_the_servers_message(int status, string body, GameServicesErrorKind kind, string message)
    {
        // The script ignores the request number, so a client that tries again meets the same
        // answer and ends with the same kind. The .invalid host name can never resolve, but the
        // handler answers before any lookup.
        var handler = new ScriptedHandler(_ => Reply((HttpStatusCode)status, body));
        using var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), handler: handler);
        var e = await Refused(kind, () => client.GetLeaderboardAsync(Ticket, GameServicesLimits.DailyStatistic, 0, 20));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task Only_calls_safe_to_repeat_are_retried()
    {
        // Two 503 answers are followed by a 200 with an empty list, so the read succeeds on its
        // third request and the caller never sees the trouble.
        var busy = new ScriptedHandler(n => n < 3 ? Reply(HttpStatusCode.ServiceUnavailable) : Reply(HttpStatusCode.OK, "[]"));
        using (var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), handler: busy))
            Assert.Empty(await client.GetPlayerStatisticsAsync(Ticket));
        Assert.Equal(3, busy.Requests);

        // With a 502 every time, the client gives up after the third request. Posting a statistic
        // can be repeated because sending the same value twice leaves the same best value.
        var down = new ScriptedHandler(_ => Reply(HttpStatusCode.BadGateway));
        using (var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), handler: down))
            await Refused(GameServicesErrorKind.Unreachable, () => client.UpdateStatisticAsync(Ticket, GameServicesLimits.DailyStatistic, 5));
        Assert.Equal(3, down.Requests);

        // A batch that may have arrived is not sent again, and a refusal is final.
        var events = new ScriptedHandler(_ => Reply(HttpStatusCode.BadGateway));
        using (var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), handler: events))
            await Refused(GameServicesErrorKind.Unreachable, () => client.PostEventsAsync(Ticket, []));
        // The same 502 that led to three requests above leads to one here, so the decision depends
        // on the call and not on the status alone.
        Assert.Equal(1, events.Requests);
        var refused = new ScriptedHandler(_ => Reply(HttpStatusCode.BadRequest));
        using (var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), handler: refused))
            await Refused(GameServicesErrorKind.InvalidInput, () => client.UpdateDisplayNameAsync(Ticket, "x"));
        // A 400 would be answered the same way again, so one request is enough.
        Assert.Equal(1, refused.Requests);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_in_time_is_unreachable_and_a_cancelled_call_says_so()
    {
        var silent = new ScriptedHandler(_ => Reply(HttpStatusCode.RequestTimeout));
        // A limit of 200 milliseconds keeps the test short; the handler would otherwise wait for
        // ever.
        using var client = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), TimeSpan.FromMilliseconds(200), silent);
        var watch = Stopwatch.StartNew();
        Assert.Contains("did not answer within", (await Refused(GameServicesErrorKind.Unreachable, () => client.LoginWithCustomIdAsync("a"))).Message);
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        // The timeout ended the call without a second attempt. This is checked before the handler
        // is used again below, which adds to the same counter.
        Assert.Equal(1, silent.Requests);

        // The time limit is far longer than the 50 milliseconds after which the token fires, so
        // only the cancellation can end this call. It has the same kind as a timeout, and only the
        // message tells them apart.
        using var patient = new RemoteGameServicesBackend(new Uri("http://game.invalid/"), TimeSpan.FromSeconds(30), silent);
        using var cancel = new CancellationTokenSource(50);
        Assert.Contains("cancelled", (await Refused(GameServicesErrorKind.Unreachable, () => patient.LoginWithCustomIdAsync("a", cancel.Token))).Message);
    }

    [Fact]
    public async Task The_rate_limiter_answers_too_many_requests()
    {
        // With a burst of 3, the three logins in the loop use up the allowance and the fourth,
        // sent right after them, is refused.
        await using var server = await RunningServer.StartAsync(Path.Combine(folder, "r.db"), clock, null, "--RateLimit:PerSecond", "1", "--RateLimit:Burst", "3");
        using var client = new RemoteGameServicesBackend(server.Address);
        for (int i = 0; i < 3; i++)
            await client.LoginWithCustomIdAsync("a");
        Assert.Contains("Too many", (await Refused(GameServicesErrorKind.RateLimited, () => client.LoginWithCustomIdAsync("a"))).Message);
    }

    /// <summary>Storage that fails with an internal detail the server must not pass on.</summary>
    private sealed class BrokenStorage(IGameStorage inner) : IGameStorage
    {
        /// <summary>
        /// The engine name and the migration are passed through so that the server can start; the
        /// account, ticket, score and event calls below fail.
        /// </summary>
        public string EngineName => inner.EngineName;
        public Task MigrateAsync(CancellationToken ct = default) => inner.MigrateAsync(ct);
        /// <summary>
        /// Generic so that one helper fits each return type. It throws at the call itself instead
        /// of returning a failed task, and its text is the detail that must not show up in a
        /// response.
        /// </summary>
        private static T Fail<T>() => throw new InvalidOperationException("secret table layout at /srv/data");
        public Task<StoredAccount> GetOrCreateAccountAsync(string customId, string newPlayerId, long nowMs, CancellationToken ct = default) => Fail<Task<StoredAccount>>();
        public Task AddTicketAsync(byte[] ticketHash, long playerNo, long expiresMs, long nowMs, CancellationToken ct = default) => Fail<Task>();
        public Task<StoredAccount?> FindAccountByTicketAsync(byte[] ticketHash, long nowMs, CancellationToken ct = default) => Fail<Task<StoredAccount?>>();
        public Task<bool> IsNameTakenAsync(string nameKey, CancellationToken ct = default) => Fail<Task<bool>>();
        public Task<bool> TrySetDisplayNameAsync(long playerNo, string displayName, string nameKey, CancellationToken ct = default) => Fail<Task<bool>>();
        public Task SubmitScoreAsync(BoardKey board, long playerNo, int value, long nowMs, CancellationToken ct = default) => Fail<Task>();
        public Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(BoardKey board, long start, int count, CancellationToken ct = default) => Fail<Task<IReadOnlyList<LeaderboardEntry>>>();
        public Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardKey board, StoredAccount player, int count, CancellationToken ct = default) => Fail<Task<IReadOnlyList<LeaderboardEntry>>>();
        public Task<IReadOnlyList<StatisticValue>> GetPlayerScoresAsync(long playerNo, string dailyStatistic, long today, CancellationToken ct = default) => Fail<Task<IReadOnlyList<StatisticValue>>>();
        public Task InsertEventsAsync(long playerNo, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct = default) => Fail<Task>();
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public async Task Refusals_and_failures_are_short_json_messages_without_the_servers_insides()
    {
        // The callback puts the broken storage into the server's services, wrapped around a
        // working one on the same database file.
        await using var broken = await RunningServer.StartAsync(Path.Combine(folder, "b.db"), clock,
            s => s.AddSingleton<IGameStorage>(new BrokenStorage(new SqliteGameStorage(Path.Combine(folder, "b.db")))));
        // A plain HttpClient, because the backend would turn the answers into exceptions and hide
        // the exact status and body.
        using var http = new HttpClient { BaseAddress = broken.Address };

        // A null body sends no content at all, as the GET case needs; its content type is then
        // ignored.
        async Task<(HttpStatusCode, string)> Send(HttpMethod method, string path, string? body, string contentType = "application/json")
        {
            using var request = new HttpRequestMessage(method, path);
            if (body is not null)
                request.Content = new StringContent(body, Encoding.UTF8, contentType);
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // Only the first case gets as far as the storage and therefore yields 500. The others must
        // be refused earlier, or they would fail the same way. The large body has 600 * 1024 + 4 =
        // 614,404 characters of one byte each, above the 512 KB limit of 524,288.
        var cases = new (HttpMethod, string, string?, string, HttpStatusCode, string)[]
        {
            (HttpMethod.Post, "v1/login", """{"customId":"a"}""", "application/json", HttpStatusCode.InternalServerError,
                """{"error":"ServerError","message":"The server failed to handle the request; try again later."}"""),
            (HttpMethod.Post, "v1/login", "{not json", "application/json", HttpStatusCode.BadRequest,
                """{"error":"InvalidInput","message":"The request body is not the JSON this route takes."}"""),
            (HttpMethod.Post, "v1/login", "customId=a", "text/plain", HttpStatusCode.BadRequest,
                """{"error":"InvalidInput","message":"The request body must be JSON (Content-Type: application/json)."}"""),
            (HttpMethod.Post, "v1/login", "[\"" + new string('x', 600 * 1024) + "\"]", "application/json", HttpStatusCode.RequestEntityTooLarge,
                """{"error":"InvalidInput","message":"The request is larger than 512 KB."}"""),
            (HttpMethod.Get, "v1/leaderboards/Daily%20Mode", null, "", HttpStatusCode.Unauthorized,
                """{"error":"Unauthorised","message":"No session ticket was given; log in first."}"""),
        };
        foreach (var (method, path, body, type, status, expected) in cases)
        {
            var (got, text) = await Send(method, path, body, type);
            Assert.Equal(status, got);
            // The whole body is compared, so any extra detail, such as the storage's exception
            // text, fails the test.
            Assert.Equal(expected, text);
        }
    }
}
