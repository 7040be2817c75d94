/*
 * Describes how GameServicesStore must behave and runs the same tests against SQLite and
 * PostgreSQL. The abstract class holds the tests; each derived class only supplies NewStorage and,
 * where needed, Cleanup. A test calls NewStore, which migrates a fresh storage and joins it to the
 * shared manual Clock, then moves Clock.Now to cross ticket expiry or midnight without waiting.
 * Storages are collected in owned, and Dispose releases them before Cleanup removes what they were
 * stored in.
 */
using Peekhaven.Services.Testing;
using Peekhaven.Online;
using Peekhaven.Services.Store;

namespace Peekhaven.Services.Tests;

/// <summary>The store's rules, run unchanged on every engine.</summary>
public abstract class StoreTests : IDisposable
{
    protected static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    private readonly List<IDisposable> owned = [];

    /// <summary>
    /// Has to return a storage with an empty database of its own on each call, because the tests
    /// count rows and positions from zero.
    /// </summary>
    protected abstract IGameStorage NewStorage();

    /// <summary>
    /// Stores keep using this object, so setting Now also moves the time for a store that already
    /// exists.
    /// </summary>
    protected ManualClock Clock { get; } = new(Noon);

    /// <summary>
    /// Waits for the migration synchronously so that tests can call it like a constructor. The
    /// storage is added to owned before that, so it is disposed even if migrating throws.
    /// </summary>
    protected GameServicesStore NewStore(GameServicesOptions? options = null)
    {
        var storage = NewStorage();
        owned.Add(storage);
        storage.MigrateAsync().GetAwaiter().GetResult();
        return new GameServicesStore(storage, options ?? new GameServicesOptions(), Clock);
    }

    /// <summary>
    /// The storages go first, since Cleanup may delete the files they hold open.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in owned)
            d.Dispose();
        Cleanup();
        GC.SuppressFinalize(this);
    }

    protected virtual void Cleanup() { }

    /// <summary>
    /// Turns a time into a score where higher is better, because boards keep the highest value: 90
    /// seconds gives 2147483647 - 90000 = 2147393647, and 80 seconds gives the larger 2147403647.
    /// Fractions of a millisecond are cut off.
    /// </summary>
    public static int Encode(double seconds) => int.MaxValue - (int)(seconds * 1000);

    private static async Task<GameServicesException> Refused(GameServicesErrorKind kind, Func<Task> call)
    {
        var e = await Assert.ThrowsAsync<GameServicesException>(call);
        Assert.Equal(kind, e.kind);
        return e;
    }

    [Fact]
    public async Task Login_creates_the_account_once_and_issues_fresh_long_tickets()
    {
        var store = NewStore();
        var first = await store.LoginAsync("profile-a");
        var again = await store.LoginAsync("profile-a");
        var other = await store.LoginAsync("profile-b");

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.Equal("profile-a", again.CustomId);
        Assert.Null(first.DisplayName);
        // Each login issues its own ticket, even for the same account at the same moment.
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
        // The secret part carries 256 random bits: 43 base64url characters after the player id.
        Assert.True(first.SessionTicket.Length - first.PlayerId.Length - 1 >= 43);
        Assert.Equal(Noon + TimeSpan.FromHours(24), first.TicketExpires);
        // Both tickets stay valid.
        Assert.Equal(first.PlayerId, (await store.AuthenticateAsync(first.SessionTicket)).PlayerId);
        Assert.Equal(first.PlayerId, (await store.AuthenticateAsync(again.SessionTicket)).PlayerId);
    }

    [Fact]
    public async Task Tickets_expire_and_forged_or_foreign_tickets_are_refused()
    {
        var store = NewStore();
        var a = await store.LoginAsync("a");
        var b = await store.LoginAsync("b");

        // A's ticket is valid here, but the caller claims to be B, and that mismatch alone is
        // enough for a refusal.
        await Refused(GameServicesErrorKind.Unauthorised, () => store.UpdateStatisticAsync(a.SessionTicket, "Coins", 5, expectedPlayerId: b.PlayerId));
        // B's id in front of A's secret part matches no stored hash.
        string forged = b.PlayerId + a.SessionTicket[a.PlayerId.Length..];
        // The slice starts right after A's id, so it still holds the separator and A's secret;
        // only the id in front is wrong.
        await Refused(GameServicesErrorKind.Unauthorised, () => store.UpdateStatisticAsync(forged, "Coins", 5));
        await Refused(GameServicesErrorKind.Unauthorised, () => store.GetPlayerStatisticsAsync(""));
        // None of the refused posts left a value on B's account.
        Assert.Empty(await store.GetPlayerStatisticsAsync(b.SessionTicket));

        // Pins the edge of the lifetime: one second before 24 hours the ticket still works, at
        // exactly 24 hours it does not.
        Clock.Now = Noon + TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1);
        await store.UpdateStatisticAsync(a.SessionTicket, "Coins", 5, expectedPlayerId: a.PlayerId);
        Clock.Now = Noon + TimeSpan.FromHours(24);
        var e = await Refused(GameServicesErrorKind.Unauthorised, () => store.UpdateStatisticAsync(a.SessionTicket, "Coins", 6));
        Assert.Contains("expired", e.Message);
        var renewed = await store.LoginAsync("a");
        // Shows two things: the 6 sent with the expired ticket was not stored, and scores belong
        // to the account, so they survive a new ticket.
        Assert.Equal([new StatisticValue("Coins", 5)], await store.GetPlayerStatisticsAsync(renewed.SessionTicket));
    }

    /// <summary>
    /// A null problem means the name is accepted; otherwise it is a fragment of the expected
    /// message. Ab has 2 characters and the alphabet 26, one outside each end of 3 to 25. Three
    /// spaces are long enough but still count as no name. U+200B, U+202E and U+3164 are a
    /// zero-width space, a direction override and a blank filler, all of which could make a name
    /// look like another or like nothing.
    /// </summary>
    [Theory]
    [InlineData("Ada", null)]
    [InlineData("Quiet Heron 12", null)]
    [InlineData("Zoë Ångström", null)]
    [InlineData("日本語の名前", null)]
    [InlineData("Fox🦊Tail", null)]
    [InlineData("Ab", "3 to 25")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "3 to 25")]
    [InlineData("   ", "required")]
    [InlineData(" Ada", "start or end")]
    [InlineData("Ada\u0007Bell", "control or invisible")]
    [InlineData("Ada\u200BZero", "control or invisible")]
    [InlineData("Ada\u202Egnp", "control or invisible")]
    [InlineData("\u3164\u3164\u3164", "control or invisible")]
    [InlineData("Ada\tTab", "control or invisible")]
    [InlineData("Ada\u00A0Nbsp", "plain spaces")]
    [InlineData("Ada  Two", "two spaces")]
    public async Task Display_names_are_validated_with_clear_messages(string name, string? problem)
    {
        var store = NewStore();
        var a = await store.LoginAsync("a");
        if (problem is null)
        {
            await store.UpdateDisplayNameAsync(a.SessionTicket, name);
            // Read back through a new login, which proves that the name was stored and came back
            // unchanged.
            Assert.Equal(name, (await store.LoginAsync("a")).DisplayName);
        }
        else
        {
            var e = await Refused(GameServicesErrorKind.InvalidInput, () => store.UpdateDisplayNameAsync(a.SessionTicket, name));
            Assert.Contains(problem, e.Message);
        }
    }

    [Fact]
    public async Task Names_are_unique_regardless_of_case_and_generated_names_are_free_and_short()
    {
        var store = NewStore();
        var a = await store.LoginAsync("a");
        var b = await store.LoginAsync("b");
        await store.UpdateDisplayNameAsync(a.SessionTicket, "SwiftOtter1234");
        await store.UpdateDisplayNameAsync(a.SessionTicket, "SwiftOtter1234"); // keeping one's own name is fine
        // Differs from A's name only in case, so the comparison has to ignore case.
        var e = await Refused(GameServicesErrorKind.InvalidInput, () => store.UpdateDisplayNameAsync(b.SessionTicket, "swiftotter1234"));
        Assert.Contains("already taken", e.Message);

        // Repeated because one generated name could pass by luck. Nothing is stored between the
        // rounds, so each starts from the same state.
        for (int i = 0; i < 20; i++)
        {
            string name = await store.GenerateDisplayNameAsync(b.SessionTicket);
            Assert.Null(DisplayNames.Problem(name));
            // Generated names stay within 20 characters, below the 25 a player may choose.
            Assert.InRange(name.Length, 3, 20);
            Assert.NotEqual("SWIFTOTTER1234", DisplayNames.Key(name));
        }
        Assert.Null((await store.LoginAsync("b")).DisplayName); // generating does not store
    }

    [Fact]
    public async Task Daily_board_keeps_the_best_time_per_player_and_starts_afresh_each_utc_day()
    {
        var store = NewStore();
        var a = await store.LoginAsync("a");
        var b = await store.LoginAsync("b");
        await store.UpdateDisplayNameAsync(a.SessionTicket, "Alice");
        await store.UpdateDisplayNameAsync(b.SessionTicket, "Bruno");

        // This post and the next are barely a minute apart but fall on different UTC days, so the
        // 90 seconds belong to the board of the 24th and the 80 seconds to that of the 25th.
        Clock.Now = new DateTimeOffset(2026, 12, 24, 23, 59, 0, TimeSpan.Zero);
        await store.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, Encode(90));
        Clock.Now = new DateTimeOffset(2026, 12, 25, 0, 0, 1, TimeSpan.Zero);
        await store.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, Encode(80));
        await store.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, Encode(85)); // slower: kept 80
        await store.UpdateStatisticAsync(b.SessionTicket, GameServicesLimits.DailyStatistic, Encode(70));

        var today = await store.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        // Positions count from 0, and Bruno leads because 70 seconds encodes to a higher value
        // than 80.
        Assert.Equal([new LeaderboardEntry(0, b.PlayerId, "Bruno", Encode(70)), new LeaderboardEntry(1, a.PlayerId, "Alice", Encode(80))], today);
        // The player's own statistics show today's value only, not the 90 seconds of the day
        // before.
        Assert.Equal([new StatisticValue(GameServicesLimits.DailyStatistic, Encode(80))], await store.GetPlayerStatisticsAsync(a.SessionTicket));

        // The board is chosen by the clock, so turning it back brings up the 24th again, with its
        // row untouched by the later posts.
        Clock.Now = new DateTimeOffset(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);
        var yesterday = await store.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        Assert.Equal([new LeaderboardEntry(0, a.PlayerId, "Alice", Encode(90))], yesterday);

        // 36 hours after the first login the 24-hour ticket has expired, so A must log in again
        // before reading the new, empty day.
        Clock.Now = new DateTimeOffset(2026, 12, 26, 0, 0, 0, TimeSpan.Zero);
        a = await store.LoginAsync("a");
        Assert.Empty(await store.GetLeaderboardAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, 0, 20));
        Assert.Empty(await store.GetPlayerStatisticsAsync(a.SessionTicket));
    }

    [Theory]
    [InlineData(9.999, false)]
    [InlineData(10.0, true)]
    [InlineData(0, false)]
    public async Task Daily_times_faster_than_the_floor_are_refused(double seconds, bool accepted)
    {
        // The floor itself is allowed: 10.0 seconds passes, 9.999 and 0 do not.
        var store = NewStore(new GameServicesOptions { DailyTimeFloor = TimeSpan.FromSeconds(10) });
        var a = await store.LoginAsync("a");
        // Kept as a delegate so that both branches make exactly the same call.
        var post = () => store.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, Encode(seconds));
        if (accepted)
            await post();
        else
            Assert.Contains("plausible minimum", (await Refused(GameServicesErrorKind.InvalidInput, post)).Message);
        // A negative value is refused on the daily board whatever the floor; other boards accept
        // one, as the Depth board in the next test shows.
        await Refused(GameServicesErrorKind.InvalidInput, () => store.UpdateStatisticAsync(a.SessionTicket, GameServicesLimits.DailyStatistic, -5));
        // A refused post must leave no row behind.
        Assert.Equal(accepted ? 1 : 0, (await store.GetPlayerStatisticsAsync(a.SessionTicket)).Count);
    }

    [Fact]
    public async Task Board_pages_and_around_player_rows_match_a_plain_sort()
    {
        var store = NewStore();
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var rng = new Random(7);
        var players = new List<(LoginResult Login, int Value)>();
        for (int i = 0; i < 160; i++)
        {
            var login = await store.LoginAsync("p" + i);
            // Values a few buckets wide with many exact ties, so bucket edges and tie-breaks are crossed.
            int value = Encode(60) - rng.Next(0, 1400);
            // Each seventh player copies the value of an earlier one, which guarantees exact ties.
            // The first player has nobody to copy, hence the count check.
            if (i % 7 == 0 && players.Count > 0)
                value = players[rng.Next(players.Count)].Value;
            await store.UpdateStatisticAsync(login.SessionTicket, GameServicesLimits.DailyStatistic, value);
            players.Add((login, value));
        }
        // Best value first; equal values in account order.
        var expected = players.Select((p, i) => (p.Login.PlayerId, p.Value, Order: i))
            .OrderByDescending(p => p.Value).ThenBy(p => p.Order)
            .Select((p, pos) => new LeaderboardEntry(pos, p.PlayerId, null, p.Value)).ToList();
        // Reading a board needs a valid ticket but not a particular player's.
        string t = players[0].Login.SessionTicket;

        // With 160 rows, these pages cover the start, the middle and the end: (150, 20) returns
        // only 10 rows, (159, 5) just one, and (160, 20) and (500, 3) none, without an error.
        foreach (var (start, count) in new[] { (0, 20), (0, 100), (1, 20), (37, 20), (100, 100), (150, 20), (159, 5), (160, 20), (500, 3) })
        {
            var page = await store.GetLeaderboardAsync(t, GameServicesLimits.DailyStatistic, start, count);
            Assert.Equal(expected.Skip(start).Take(count).ToList(), page);
        }
        foreach (int who in new[] { 0, 3, 42, 77, 159 })
        {
            var me = players[who].Login;
            var rows = await store.GetLeaderboardAroundPlayerAsync(me.SessionTicket, GameServicesLimits.DailyStatistic, 20);
            int place = expected.FindIndex(e => e.PlayerId == me.PlayerId);
            // The window puts nine rows above the player and ten below, and is pushed back inside
            // the board at its ends. The player in place 0 gets rows 0 to 19; place 159 would
            // start at 150 but is held at 140, so 20 rows still come back.
            int first = Math.Clamp(place - 9, 0, expected.Count - 20);
            Assert.Equal(expected.Skip(first).Take(20).ToList(), rows);
        }
        // Boards that never reset take any value, negative ones too.
        foreach (var (who, depth) in new[] { (5, -40), (6, 12), (7, -3), (8, int.MinValue), (9, int.MaxValue) })
            await store.UpdateStatisticAsync(players[who].Login.SessionTicket, "Depth", depth);
        // The extremes of int sort correctly at both ends, and asking for 10 rows returns the five
        // that exist.
        Assert.Equal([int.MaxValue, 12, -3, -40, int.MinValue], (await store.GetLeaderboardAsync(t, "Depth", 0, 10)).Select(r => r.Value));
        // Player 5 posted -40 and stands in position 3; a window of 3 takes one row on either
        // side, so positions 2 to 4.
        Assert.Equal([(2, -3), (3, -40), (4, int.MinValue)], (await store.GetLeaderboardAroundPlayerAsync(players[5].Login.SessionTicket, "Depth", 3)).Select(r => (r.Position, r.Value)));

        // A count of 100 was accepted above, so 101 is the first too large. Zero rows and a
        // negative start are refused as well, not corrected.
        await Refused(GameServicesErrorKind.InvalidInput, () => store.GetLeaderboardAsync(t, GameServicesLimits.DailyStatistic, 0, 101));
        await Refused(GameServicesErrorKind.InvalidInput, () => store.GetLeaderboardAsync(t, GameServicesLimits.DailyStatistic, 0, 0));
        await Refused(GameServicesErrorKind.InvalidInput, () => store.GetLeaderboardAsync(t, GameServicesLimits.DailyStatistic, -1, 20));
        await Refused(GameServicesErrorKind.InvalidInput, () => store.GetLeaderboardAroundPlayerAsync(t, GameServicesLimits.DailyStatistic, 101));
    }

    [Fact]
    public async Task A_player_not_on_the_board_is_shown_after_the_last_rows_with_value_zero()
    {
        var store = NewStore();
        var logins = new List<LoginResult>();
        for (int i = 0; i < 5; i++)
        {
            var login = await store.LoginAsync("p" + i);
            // Each player is a second slower than the one before, so a player's index is also the
            // position on the board.
            await store.UpdateStatisticAsync(login.SessionTicket, GameServicesLimits.DailyStatistic, Encode(100 + i));
            logins.Add(login);
        }
        var late = await store.LoginAsync("late");
        // The late player logged in but never posted. The window of 3 therefore holds the last two
        // real rows, positions 3 and 4, and then the player at position 5, which equals the number
        // of rows.
        var rows = await store.GetLeaderboardAroundPlayerAsync(late.SessionTicket, GameServicesLimits.DailyStatistic, 3);
        Assert.Equal([logins[3].PlayerId, logins[4].PlayerId, late.PlayerId], rows.Select(r => r.PlayerId));
        Assert.Equal([3, 4, 5], rows.Select(r => r.Position));
        Assert.Equal(0, rows[2].Value);
    }

    [Fact]
    public async Task Analytics_batches_are_bounded_and_checked()
    {
        var store = NewStore();
        var a = await store.LoginAsync("a");
        // Builds an event that passes the checks, so each refusal below comes from the one
        // argument that differs.
        AnalyticsEventRecord Event(string name, string json = "{\"level\":\"level_01\",\"coins\":3}") =>
            new(name, Noon, "profile-a", "session-1", "1.0.0", json);

        await store.PostEventsAsync(a.SessionTicket, [Event("LevelStart"), Event("CoinsEarned")]);
        // An empty batch is accepted and is not an error.
        await store.PostEventsAsync(a.SessionTicket, []);
        // Exactly the maximum is still accepted; the next call sends one more and is refused.
        await store.PostEventsAsync(a.SessionTicket, Enumerable.Range(0, GameServicesLimits.MaxEventsPerBatch).Select(_ => Event("Tick")).ToList());
        await Refused(GameServicesErrorKind.InvalidInput,
            () => store.PostEventsAsync(a.SessionTicket, Enumerable.Range(0, GameServicesLimits.MaxEventsPerBatch + 1).Select(_ => Event("Tick")).ToList()));
        // The message names the bad event by its index from zero, so the second one is Event 1.
        Assert.Contains("Event 1", (await Refused(GameServicesErrorKind.InvalidInput,
            () => store.PostEventsAsync(a.SessionTicket, [Event("Ok"), Event("Bad", "{not json")]))).Message);
        // This is valid JSON, but an array; the event data has to be an object.
        await Refused(GameServicesErrorKind.InvalidInput, () => store.PostEventsAsync(a.SessionTicket, [Event("Bad", "[1,2]")]));
        await Refused(GameServicesErrorKind.InvalidInput, () => store.PostEventsAsync(a.SessionTicket, [Event("")]));
        await Refused(GameServicesErrorKind.Unauthorised, () => store.PostEventsAsync("nobody.xyz", [Event("LevelStart")]));
    }

    [Fact]
    public async Task Migrating_again_or_from_several_servers_at_once_keeps_the_data()
    {
        // Takes the storage directly, because NewStore would migrate it before the race below.
        var storage = NewStorage();
        owned.Add(storage);
        // Task.Run puts the four migrations on pool threads, so they can overlap even if
        // MigrateAsync does its work synchronously.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => storage.MigrateAsync())));
        var store = new GameServicesStore(storage, new GameServicesOptions(), Clock);
        var a = await store.LoginAsync("a");
        // This time the database holds an account and a ticket, and both must survive another
        // migration.
        await storage.MigrateAsync();
        Assert.Equal(a.PlayerId, (await store.AuthenticateAsync(a.SessionTicket)).PlayerId);
    }

    [Fact]
    public async Task Concurrent_posts_keep_the_best_value_and_the_places_consistent()
    {
        var store = NewStore();
        var logins = new List<LoginResult>();
        for (int i = 0; i < 8; i++)
            logins.Add(await store.LoginAsync("p" + i));
        // Sends 80 posts at once, ten for each of eight players. Player i ranges from 200 - 10i
        // seconds down to 197.3 - 10i, so no two players' ranges overlap and the final order does
        // not depend on which post arrives first.
        await Task.WhenAll(logins.SelectMany((l, i) => Enumerable.Range(0, 10).Select(k =>
            Task.Run(() => store.UpdateStatisticAsync(l.SessionTicket, GameServicesLimits.DailyStatistic, Encode(200 - i * 10 - k * 0.3))))));
        var board = await store.GetLeaderboardAsync(logins[0].SessionTicket, GameServicesLimits.DailyStatistic, 0, 20);
        // Player 7 is fastest with 127.3 seconds and so comes first, hence the reversal. The best
        // time is written with the same arithmetic as the post, so both round to the same
        // millisecond.
        Assert.Equal(Enumerable.Range(0, 8).Reverse().Select(i => (logins[i].PlayerId, Encode(200 - i * 10 - 9 * 0.3))),
            board.Select(r => (r.PlayerId, r.Value)));
        // A window of one row holds only the player asked for; player 0 is the slowest of eight
        // and so stands in position 7.
        var around = await store.GetLeaderboardAroundPlayerAsync(logins[0].SessionTicket, GameServicesLimits.DailyStatistic, 1);
        Assert.Equal(7, Assert.Single(around).Position);
    }
}

/// <summary>
/// Runs the tests on SQLite, with a separate file for each storage, s0.db, s1.db and so on, in a
/// temporary folder that Cleanup deletes once the storages are disposed.
/// </summary>
public sealed class SqliteStoreTests : StoreTests
{
    private readonly string folder = Directory.CreateTempSubdirectory("peekhaven-store-").FullName;
    private int files;

    protected override IGameStorage NewStorage() => new SqliteGameStorage(Path.Combine(folder, $"s{files++}.db"));

    protected override void Cleanup() => Directory.Delete(folder, true);
}

/// <summary>
/// Runs the tests on PostgreSQL. xunit passes in the cluster shared by the collection, and each
/// storage gets a new database on it, so starting a server for each test is not needed. There is no
/// Cleanup here because the databases disappear with the cluster's folder.
/// </summary>
[Collection("postgres")]
public sealed class PostgresStoreTests(PostgresCluster cluster) : StoreTests
{
    protected override IGameStorage NewStorage() => new PostgresGameStorage(cluster.CreateDatabase());
}
