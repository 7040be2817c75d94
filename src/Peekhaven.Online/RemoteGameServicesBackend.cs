/*
 * Carries the backend contract over HTTP by turning calls into JSON requests on the v1 routes and
 * replies back into records. The public methods build a path and body and say whether a repeat is
 * harmless; SendAsync then handles the time limit, the retries and the mapping of failures, and
 * Read parses the text of a successful reply. Player routes take their id from the session ticket,
 * so log-in has to come first. After construction an instance holds only the HTTP client and the
 * time limit, and neither field is reassigned.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Peekhaven.Online;

/// <summary>
/// The backend over HTTP to the game-services server. Each request has its own time limit; requests that are
/// safe to repeat (reads, log-in, and writes whose effect does not add up) are retried a couple of times when
/// the server cannot be reached, and everything that goes wrong comes out as <see cref="GameServicesException"/>.
/// </summary>
public sealed class RemoteGameServicesBackend : IGameServicesBackend
{
    /// <summary>
    /// The web defaults write camelCase names and ignore case when reading, so CustomId travels as
    /// customId. Renaming a property of the body records below therefore changes what goes over the
    /// wire.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    /// <summary>
    /// The length also sets the retry count: two waits allow three attempts, and entry n is the
    /// pause after attempt n.
    /// </summary>
    private static readonly TimeSpan[] RetryDelays = [TimeSpan.FromMilliseconds(150), TimeSpan.FromMilliseconds(500)];

    private readonly HttpClient http;
    private readonly TimeSpan requestTimeout;

    /// <param name="baseAddress">The server, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="handler">For tests; by default a socket handler with a short connect timeout.</param>
    public RemoteGameServicesBackend(Uri baseAddress, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        // This limit covers one attempt, not the whole call with its retries.
        this.requestTimeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        // Pooled connections are replaced after two minutes, so a long-running game notices when
        // the server's DNS entry changes.
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(3),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Without the final slash, resolving a relative path drops the last segment: base /api
        // plus v1/login would give /v1/login instead of /api/v1/login.
        var root = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        // The client's own timeout is switched off because SendAsync limits each attempt; the
        // default of 100 seconds would cut off a longer requestTimeout.
        http = new HttpClient(handler) { BaseAddress = root, Timeout = Timeout.InfiniteTimeSpan };
    }

    private sealed record LoginBody(string CustomId);
    private sealed record DisplayNameBody(string DisplayName);
    private sealed record StatisticBody(string Name, int Value);
    private sealed record GeneratedName(string? DisplayName);
    private sealed record ErrorBody(string? Error, string? Message);

    /// <summary>
    /// No ticket exists yet, so null leaves the header out. A repeated log-in finds the account
    /// that the first one created.
    /// </summary>
    public async Task<LoginResult> LoginWithCustomIdAsync(string customId, CancellationToken cancellation = default) =>
        Read<LoginResult>(await SendAsync(HttpMethod.Post, "v1/login", null, new LoginBody(customId), safe: true, cancellation));

    public async Task<string> GenerateDisplayNameAsync(string sessionTicket, CancellationToken cancellation = default)
    {
        // The proposed name is not stored, so a repeat leaves nothing behind, though it may bring
        // a different name.
        var reply = Read<GeneratedName>(await SendAsync(HttpMethod.Post, Player(sessionTicket) + "/functions/GetDisplayName", sessionTicket, null,
            safe: true, cancellation));
        // Read refuses a literal null reply, but an object without the name still deserialises,
        // with DisplayName null; that case is caught here.
        return string.IsNullOrEmpty(reply.DisplayName) ? throw NotProper("gave no display name") : reply.DisplayName;
    }

    public Task UpdateDisplayNameAsync(string sessionTicket, string displayName, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Put, Player(sessionTicket) + "/display-name", sessionTicket, new DisplayNameBody(displayName), safe: true, cancellation);

    // The board keeps the highest value, so posting the same value twice changes nothing: safe to repeat.
    public Task UpdateStatisticAsync(string sessionTicket, string statisticName, int value, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Post, Player(sessionTicket) + "/statistics", sessionTicket, new StatisticBody(statisticName, value), safe: true, cancellation);

    /// <summary>
    /// Escaping keeps the name within one path segment: "Daily Mode" becomes Daily%20Mode. The
    /// position and row count are sent unchecked, leaving their ranges to the server.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string sessionTicket, string statisticName, int startPosition, int maxResults,
        CancellationToken cancellation = default) =>
        Read<List<LeaderboardEntry>>(await SendAsync(HttpMethod.Get,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}?start={startPosition}&max={maxResults}", sessionTicket, null, safe: true, cancellation));

    /// <summary>
    /// The path names no player; the ticket in the header tells the server whose row to centre on.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string sessionTicket, string statisticName, int maxResults,
        CancellationToken cancellation = default) =>
        Read<List<LeaderboardEntry>>(await SendAsync(HttpMethod.Get,
            $"v1/leaderboards/{Uri.EscapeDataString(statisticName)}/around-player?max={maxResults}", sessionTicket, null, safe: true, cancellation));

    public async Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string sessionTicket, CancellationToken cancellation = default) =>
        Read<List<StatisticValue>>(await SendAsync(HttpMethod.Get, Player(sessionTicket) + "/statistics", sessionTicket, null, safe: true, cancellation));

    // Not repeated: a batch that did arrive would be stored twice.
    public Task PostEventsAsync(string sessionTicket, IReadOnlyList<AnalyticsEventRecord> events, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Post, Player(sessionTicket) + "/events", sessionTicket, events, safe: false, cancellation);

    /// <summary>The player route of a ticket; the server checks again that the ticket is that player's.</summary>
    private static string Player(string sessionTicket)
    {
        // For "A1B2.xyz" the dot is at 4 and the route is v1/players/A1B2. A null or empty ticket,
        // one without a dot and one starting with a dot all end at 0 or below and are refused
        // before any request is sent.
        int dot = string.IsNullOrEmpty(sessionTicket) ? -1 : sessionTicket.IndexOf('.');
        if (dot <= 0)
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "No valid session ticket; log in first.");
        return "v1/players/" + Uri.EscapeDataString(sessionTicket[..dot]);
    }

    /// <summary>
    /// Returns the body text of a successful reply, or throws. The loop repeats only after failures
    /// of kind Unreachable that came from a status code or a connection error; timeouts and
    /// cancellation end the call at once.
    /// </summary>
    private async Task<string> SendAsync(HttpMethod method, string path, string? ticket, object? body, bool safe, CancellationToken cancellation)
    {
        for (int attempt = 0; ; attempt++)
        {
            // When safe, attempts 0 and 1 may be followed by waits of 150 and 500 ms, and a
            // failure of attempt 2 is final. When not safe, the first failure is final.
            bool mayRetry = safe && attempt < RetryDelays.Length;
            GameServicesException failure;
            // A fresh linked source gives each attempt the full limit while still obeying the
            // caller's token. It is disposed before the pause between attempts, which watches the
            // caller's token alone.
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation))
            {
                timeout.CancelAfter(requestTimeout);
                try
                {
                    // HttpClient refuses to send the same message twice, so each attempt builds
                    // its own.
                    using var request = new HttpRequestMessage(method, path);
                    if (ticket is not null)
                        request.Headers.TryAddWithoutValidation(GameServicesLimits.TicketHeader, ticket);
                    // The parameter is typed as object, so the runtime type is passed to choose
                    // which properties are serialised.
                    if (body is not null)
                        request.Content = JsonContent.Create(body, body.GetType(), options: Json);
                    using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
                    string text = await response.Content.ReadAsStringAsync(timeout.Token);
                    if (response.IsSuccessStatusCode)
                        return text;
                    // Statuses mapped to Unreachable fall through to the retry below; others, such
                    // as 400 or 429, are thrown now. None of the catch clauses matches this
                    // exception type, so it leaves the method unchanged.
                    failure = FromStatus(response.StatusCode, text);
                    if (failure.kind != GameServicesErrorKind.Unreachable)
                        throw failure;
                }
                catch (OperationCanceledException e) when (cancellation.IsCancellationRequested)
                {
                    // The filtered clause must stand before the general one: both cancellations
                    // raise the same exception type, and only the caller's token tells them apart.
                    throw new GameServicesException(GameServicesErrorKind.Unreachable, "The request was cancelled.", e);
                }
                catch (OperationCanceledException e)
                {
                    // Not repeated: a server that is slow now is likely slow for the next attempt too.
                    throw new GameServicesException(GameServicesErrorKind.Unreachable,
                        $"The game-services server did not answer within {requestTimeout.TotalSeconds:0.#} s.", e);
                }
                catch (HttpRequestException e)
                {
                    failure = new GameServicesException(GameServicesErrorKind.Unreachable, "The game-services server cannot be reached: " + e.Message, e);
                }
            }
            if (!mayRetry)
                throw failure;
            try
            {
                // The index is in range because mayRetry already required attempt to be below the
                // array length.
                await Task.Delay(RetryDelays[attempt], cancellation);
            }
            catch (OperationCanceledException e)
            {
                throw new GameServicesException(GameServicesErrorKind.Unreachable, "The request was cancelled.", e);
            }
        }
    }

    private static GameServicesException FromStatus(HttpStatusCode status, string text)
    {
        string? message = null;
        try
        {
            // An error page that is not JSON, or an empty body, raises JsonException and leaves
            // the message null, so the status text is used instead.
            message = JsonSerializer.Deserialize<ErrorBody>(text, Json)?.Message;
        }
        catch (JsonException)
        {
        }
        int code = (int)status;
        // The single codes must come before the range: 404 counts as Unreachable and so can be
        // retried, while 409 falls to InvalidInput. 500 and anything else unlisted become
        // ServerError.
        var kind = code switch
        {
            401 or 403 => GameServicesErrorKind.Unauthorised,
            429 => GameServicesErrorKind.RateLimited,
            404 or 502 or 503 or 504 => GameServicesErrorKind.Unreachable,
            >= 400 and < 500 => GameServicesErrorKind.InvalidInput,
            _ => GameServicesErrorKind.ServerError,
        };
        return new GameServicesException(kind, string.IsNullOrWhiteSpace(message) ? $"The game-services server answered {code} {status}." : message);
    }

    /// <summary>
    /// Runs after SendAsync has returned, so an unreadable reply is reported as Unreachable but not
    /// retried.
    /// </summary>
    private static T Read<T>(string text)
    {
        try
        {
            // The JSON literal null deserialises to null and is refused here; empty text raises
            // JsonException instead.
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw NotProper("sent an empty reply");
        }
        catch (JsonException e)
        {
            throw new GameServicesException(GameServicesErrorKind.Unreachable, "The game-services server sent a reply that could not be read.", e);
        }
    }

    private static GameServicesException NotProper(string what) =>
        new(GameServicesErrorKind.Unreachable, $"The game-services server {what}.");

    /// <summary>
    /// Disposing the client also disposes its handler, including one passed to the constructor.
    /// </summary>
    public void Dispose() => http.Dispose();
}
