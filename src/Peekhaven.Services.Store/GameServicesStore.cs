/*
 * Applies the game-services rules between a caller and the storage engine. LoginAsync issues a
 * ticket, and the other operations first pass that ticket through AuthenticateAsync, then check
 * their input, then touch the boards, names or events in storage. CurrentBoard decides which board
 * a statistic name means at this moment, using the injected clock. Refusals leave as
 * GameServicesException, whose kind separates a bad ticket from bad input.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Peekhaven.Online;

namespace Peekhaven.Services.Store;

/// <summary>
/// The rules of the game services over one storage engine: tickets, names, boards and the analytics intake.
/// Holds no state of its own between calls, so any number of servers may run it on one database.
/// Failures the caller can act on are thrown as <see cref="GameServicesException"/>.
/// </summary>
public sealed class GameServicesStore(IGameStorage storage, GameServicesOptions options, TimeProvider clock)
{
    public IGameStorage Storage => storage;
    public GameServicesOptions Options => options;

    /// <summary>
    /// Issued tickets are far shorter: a 16-character id, a dot and 43 random characters make 60.
    /// The cap keeps oversized text from being hashed and looked up.
    /// </summary>
    private const int MaxTicketLength = 200;

    public async Task<LoginResult> LoginAsync(string customId, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(customId) || customId.Length > GameServicesLimits.MaxCustomIdLength || customId.Any(char.IsControl))
            throw Invalid($"The custom id must be 1 to {GameServicesLimits.MaxCustomIdLength} visible characters.");
        // Read once, so the issue time and the expiry derive from the same instant.
        var now = clock.GetUtcNow();
        // The new player id is only an offer for a missing account; the ticket and the result use
        // the id of the account that storage returns.
        var account = await storage.GetOrCreateAccountAsync(customId, NewPlayerId(), now.ToUnixTimeMilliseconds(), ct);
        // The ticket names its player so a server can refuse it at once on another player's route; the random
        // part is what makes it secret, and only its hash is kept.
        string ticket = account.PlayerId + "." + Base64Url(RandomNumberGenerator.GetBytes(32));
        var expires = now + options.TicketLifetime;
        await storage.AddTicketAsync(HashTicket(ticket), account.PlayerNo, expires.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), ct);
        return new LoginResult(ticket, account.PlayerId, account.CustomId, account.DisplayName, expires);
    }

    /// <summary>The ticket's account; when <paramref name="expectedPlayerId"/> is given the ticket must be that player's.</summary>
    public async Task<StoredAccount> AuthenticateAsync(string? ticket, string? expectedPlayerId = null, CancellationToken ct = default)
    {
        // The checks run from cheap to costly: presence, length and the named player need no
        // storage access, and only then is the hash looked up.
        if (string.IsNullOrEmpty(ticket))
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "No session ticket was given; log in first.");
        if (ticket.Length > MaxTicketLength)
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "The session ticket is not valid; log in again.");
        // A malformed ticket yields null here, which differs from any expected id and is refused
        // as well.
        if (expectedPlayerId is not null && PlayerIdOfTicket(ticket) != expectedPlayerId)
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "The session ticket belongs to another player.");
        // Storage receives the hash and the current time and answers null for both unknown and
        // expired tickets, so the two share one message.
        var account = await storage.FindAccountByTicketAsync(HashTicket(ticket), clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (account is null)
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "The session ticket is unknown or has expired; log in again.");
        // The earlier comparison relied on text sent by the caller; this one uses the account that
        // storage holds for the ticket.
        if (expectedPlayerId is not null && account.PlayerId != expectedPlayerId)
            throw new GameServicesException(GameServicesErrorKind.Unauthorised, "The session ticket belongs to another player.");
        return account;
    }

    /// <summary>The player id a ticket names (the part before the dot), or null for a malformed ticket.</summary>
    public static string? PlayerIdOfTicket(string ticket)
    {
        // "A1.xy" gives "A1"; "A1" and ".xy" give null.
        int dot = ticket.IndexOf('.');
        return dot > 0 ? ticket[..dot] : null;
    }

    public async Task<string> GenerateDisplayNameAsync(string ticket, string? expectedPlayerId = null, CancellationToken ct = default)
    {
        await AuthenticateAsync(ticket, expectedPlayerId, ct);
        // There are 44 adjectives, 44 nouns and 9000 numbers, over 17 million names, so a free one
        // normally turns up early; the limit keeps the loop finite. The name is not reserved, so
        // UpdateDisplayNameAsync can still find it taken.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            string name = DisplayNames.Generate();
            if (!await storage.IsNameTakenAsync(DisplayNames.Key(name), ct))
                return name;
        }
        throw new GameServicesException(GameServicesErrorKind.ServerError, "No free display name was found; try again.");
    }

    public async Task UpdateDisplayNameAsync(string ticket, string displayName, string? expectedPlayerId = null, CancellationToken ct = default)
    {
        var account = await AuthenticateAsync(ticket, expectedPlayerId, ct);
        if (DisplayNames.Problem(displayName) is { } problem)
            throw Invalid(problem);
        // Uniqueness is judged on the key, so "Ann" and "ANN" collide, while the name is stored as
        // typed. Checking and storing are left to this one storage call rather than a separate
        // lookup beforehand.
        if (!await storage.TrySetDisplayNameAsync(account.PlayerNo, displayName, DisplayNames.Key(displayName), ct))
            throw Invalid($"The name \"{displayName}\" is already taken; choose another.");
    }

    public async Task UpdateStatisticAsync(string ticket, string statisticName, int value, string? expectedPlayerId = null, CancellationToken ct = default)
    {
        var account = await AuthenticateAsync(ticket, expectedPlayerId, ct);
        var board = CurrentBoard(statisticName);
        if (board.Statistic == GameServicesLimits.DailyStatistic)
        {
            // Encoded times are int.MaxValue minus milliseconds, so a value of zero or less would
            // mean a run of at least int.MaxValue milliseconds.
            if (value <= 0)
                throw Invalid("A daily time must be a positive encoded time.");
            long ms = GameServicesLimits.TimeMillisecondsOf(value);
            // With the default floor of 10 s, 2147473647 decodes to 10000 ms and is accepted,
            // while 2147474647 decodes to 9000 ms and is refused. Larger values are faster, so
            // this is an upper bound on the score.
            if (ms < (long)options.DailyTimeFloor.TotalMilliseconds)
                throw Invalid($"A daily time of {ms / 1000.0:0.000} s is faster than the plausible minimum of " +
                              $"{options.DailyTimeFloor.TotalSeconds:0.###} s and was not recorded.");
        }
        await storage.SubmitScoreAsync(board, account.PlayerNo, value, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string ticket, string statisticName, int startPosition, int maxResults,
        CancellationToken ct = default)
    {
        // The account is not needed here; the call only proves that the caller is logged in.
        await AuthenticateAsync(ticket, null, ct);
        var board = CurrentBoard(statisticName);
        if (startPosition < 0)
            throw Invalid("The start position cannot be negative.");
        // An out-of-range row count is refused, not clamped, so callers must stay within 1 to 100.
        CheckRows(maxResults);
        return await storage.GetRangeAsync(board, startPosition, maxResults, ct);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults,
        CancellationToken ct = default)
    {
        var account = await AuthenticateAsync(ticket, null, ct);
        var board = CurrentBoard(statisticName);
        CheckRows(maxResults);
        // The whole account is handed over because the rows are centred on it.
        return await storage.GetAroundAsync(board, account, maxResults, ct);
    }

    public async Task<IReadOnlyList<StatisticValue>> GetPlayerStatisticsAsync(string ticket, string? expectedPlayerId = null, CancellationToken ct = default)
    {
        var account = await AuthenticateAsync(ticket, expectedPlayerId, ct);
        // The statistic name and day number together name today's daily board, the same pair
        // CurrentBoard builds.
        return await storage.GetPlayerScoresAsync(account.PlayerNo, GameServicesLimits.DailyStatistic, Today(), ct);
    }

    public async Task PostEventsAsync(string ticket, IReadOnlyList<AnalyticsEventRecord>? events, string? expectedPlayerId = null,
        CancellationToken ct = default)
    {
        var account = await AuthenticateAsync(ticket, expectedPlayerId, ct);
        if (events is null)
            throw Invalid("No events were given.");
        if (events.Count > GameServicesLimits.MaxEventsPerBatch)
            throw Invalid($"A batch holds at most {GameServicesLimits.MaxEventsPerBatch} events; this one has {events.Count}.");
        // Every event is checked before any is stored, so one bad event refuses the whole batch.
        // The index in the message counts from 0.
        for (int i = 0; i < events.Count; i++)
        {
            if (EventProblem(events[i]) is { } problem)
                throw Invalid($"Event {i}: {problem}");
        }
        // An empty batch succeeds without a write, though its ticket was still checked.
        if (events.Count > 0)
            await storage.InsertEventsAsync(account.PlayerNo, events, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
    }

    /// <summary>
    /// Returns null for an acceptable event, otherwise the tail of a sentence that PostEventsAsync
    /// prefixes with the event's index.
    /// </summary>
    private static string? EventProblem(AnalyticsEventRecord? e)
    {
        if (e is null)
            return "missing.";
        if (string.IsNullOrEmpty(e.Name) || e.Name.Length > GameServicesLimits.MaxEventNameLength || e.Name.Any(char.IsControl))
            return $"the name must be 1 to {GameServicesLimits.MaxEventNameLength} visible characters.";
        // These fields may be empty but not null, as TooLong treats null as a failure.
        if (TooLong(e.ProfileId) || TooLong(e.SessionId) || TooLong(e.AppVersion))
            return $"profile, session and version are at most {GameServicesLimits.MaxEventFieldLength} characters.";
        // The length counts UTF-16 characters, not bytes, and is checked before parsing so that
        // oversized text is never parsed.
        if (e.ParametersJson is null || e.ParametersJson.Length > GameServicesLimits.MaxEventParametersLength)
            return $"the parameters must be a JSON object of at most {GameServicesLimits.MaxEventParametersLength} characters.";
        try
        {
            // Parsed only to check the shape: {} passes, while [1] is valid JSON but refused. The
            // document is disposed because it rents pooled memory.
            using var doc = JsonDocument.Parse(e.ParametersJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return "the parameters must be a JSON object.";
        }
        catch (JsonException)
        {
            return "the parameters are not valid JSON.";
        }
        return null;

        static bool TooLong(string? s) => s is null || s.Length > GameServicesLimits.MaxEventFieldLength;
    }

    /// <summary>The daily board of the store clock's UTC day; every other statistic has one board that never resets.</summary>
    public BoardKey CurrentBoard(string statisticName)
    {
        if (string.IsNullOrEmpty(statisticName) || statisticName.Length > GameServicesLimits.MaxStatisticNameLength || statisticName.Any(char.IsControl))
            throw Invalid($"The statistic name must be 1 to {GameServicesLimits.MaxStatisticNameLength} visible characters.");
        // The comparison is exact, so "daily mode" in lower case gets an ordinary board of its
        // own. Boards that never reset use day 0.
        return statisticName == GameServicesLimits.DailyStatistic ? new BoardKey(statisticName, Today()) : new BoardKey(statisticName, 0);
    }

    /// <summary>
    /// Days change at UTC midnight whatever the player's time zone: 86,399,999 ms after the epoch
    /// is still day 0, and 86,400,000 ms starts day 1.
    /// </summary>
    private long Today() => GameServicesLimits.DayNumber(clock.GetUtcNow());

    private static void CheckRows(int maxResults)
    {
        if (maxResults < 1 || maxResults > GameServicesLimits.MaxLeaderboardRows)
            throw Invalid($"A leaderboard request returns 1 to {GameServicesLimits.MaxLeaderboardRows} rows; {maxResults} were asked for.");
    }

    private static GameServicesException Invalid(string message) => new(GameServicesErrorKind.InvalidInput, message);

    /// <summary>
    /// Eight bytes become 16 hexadecimal characters. They contain no dot, so the first dot in a
    /// ticket ends the player id.
    /// </summary>
    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Log-in and lookup must hash identically, so changing the encoding or algorithm would make
    /// stored tickets impossible to find.
    /// </summary>
    public static byte[] HashTicket(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    /// <summary>
    /// Swaps the two characters that are awkward in URLs and drops the padding; 32 bytes give 43
    /// characters.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
