/*
 * Seeds a database with one day's board and measures four store operations on it at each client
 * count, ending in a Markdown table per engine. The top-level code reads the arguments and calls
 * BoardBench.RunAsync once for each chosen engine. RunAsync migrates the schema, makes scores and
 * tickets in memory, loads them with the engine's own seeder, then passes each operation to
 * PhaseAsync as a delegate. The seeders bypass the store, so they take ticket hashes, sort keys
 * and the bucket shift from its classes to keep the rows consistent with it. Phases run one after
 * another on the same data, so earlier posts change the board that later phases read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Peekhaven.Online;
using Peekhaven.Services.Store;
using Peekhaven.Services.Testing;

// One day's daily board with many players, measured through the store (ticket check included) under many
// concurrent clients. Loopback only: PostgreSQL runs as a private throw-away cluster unless --db is given.
//   dotnet run -c Release --project bench/Peekhaven.Services.Bench -- [--engine postgres|sqlite|both]
//       [--players 1000000] [--clients 1,64] [--seconds 10] [--db "Host=…"]
var arg = (string name, string fallback) =>
{
    // The first occurrence of the name counts; a name that comes last has no value after it and
    // gets the fallback.
    int i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
};
string engine = arg("engine", "both");
int players = int.Parse(arg("players", "1000000"), CultureInfo.InvariantCulture);
// Every count gets its own round of four phases, so "1,64" becomes [1, 64] and yields eight result
// rows per engine.
int[] clients = arg("clients", "1,64").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
double seconds = double.Parse(arg("seconds", "10"), CultureInfo.InvariantCulture);
// Null, rather than an empty string, stands for an absent --db and selects the private cluster
// below.
string? db = args.Contains("--db") ? arg("db", "") : null;

Console.WriteLine($"players {players:N0}, clients {string.Join(", ", clients)}, {seconds} s per phase, {Environment.ProcessorCount} cores");
if (engine is "postgres" or "both")
{
    if (db is not null)
        await BoardBench.RunAsync(new PostgresGameStorage(db), players, clients, seconds);
    else
    {
        // RunAsync disposes the storage before this scope ends, so the connections go first and
        // the cluster after them.
        using var cluster = PostgresCluster.StartDurable();
        await BoardBench.RunAsync(new PostgresGameStorage(cluster.CreateDatabase()), players, clients, seconds);
    }
}
if (engine is "sqlite" or "both")
{
    string folder = Directory.CreateTempSubdirectory("peekhaven-bench-").FullName;
    try
    {
        await BoardBench.RunAsync(new SqliteGameStorage(Path.Combine(folder, "bench.db")), players, clients, seconds);
    }
    finally
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file cannot be deleted, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }
}

internal static class BoardBench
{
    /// <summary>
    /// Clients draw from this many tickets, which bounds the distinct players that post or read;
    /// one player may be drawn more than once and then holds several tickets.
    /// </summary>
    private const int TicketedPlayers = 20_000;

    public static async Task RunAsync(SqlGameStorage storage, int players, int[] clientCounts, double seconds)
    {
        // The storage belongs to this method from here on and is disposed when it ends, also after
        // an exception.
        using var _ = storage;
        var clock = TimeProvider.System;
        // Taken from the same clock that the store gets, so the seeded period and the store's idea
        // of today agree.
        long today = GameServicesLimits.DayNumber(clock.GetUtcNow());
        var store = new GameServicesStore(storage, new GameServicesOptions { DailyTimeFloor = TimeSpan.FromSeconds(1) }, clock);
        await storage.MigrateAsync();

        Console.WriteLine($"\n== {storage.EngineName}: seeding {players:N0} players on today's board");
        var seed = Stopwatch.StartNew();
        // The fixed seed repeats the same times and the same choice of ticketed players in each
        // run; only the random half of the ticket text differs.
        var rng = new Random(19);
        // Indexed by player number, which starts at 1; slot 0 stays unused, and the seeders start
        // their loops at 1 for the same reason.
        var values = new int[players + 1];
        // Times are stored inverted so that a faster run has the higher value: 240,000 ms becomes
        // 2,147,483,647 - 240,000 = 2,147,243,647.
        for (int n = 1; n <= players; n++)
            values[n] = int.MaxValue - PlausibleTimeMs(rng);
        var tickets = new (string Ticket, int PlayerNo)[TicketedPlayers];
        for (int i = 0; i < tickets.Length; i++)
        {
            int n = 1 + rng.Next(players);
            // The ticket is the 16-digit player id, a dot and 32 hex digits from 16 random bytes.
            // The plain text is kept here for the clients, while the seeders write only its hash.
            tickets[i] = (PlayerId(n) + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), n);
        }
        // A day ahead, so that no ticket runs out while the phases are being timed.
        long expires = clock.GetUtcNow().AddDays(1).ToUnixTimeMilliseconds();
        if (storage is PostgresGameStorage)
            await SeedPostgresAsync(storage, values, tickets, today, expires);
        else
            SeedSqlite(storage, values, tickets, today, expires);
        Console.WriteLine($"seeded in {seed.Elapsed.TotalSeconds:0.0} s");

        // The last value claimed for each player, shared by all clients and carried over from one
        // client count to the next.
        var posted = new int[players + 1];
        Array.Copy(values, posted, values.Length);
        var results = new List<string>();
        foreach (int clients in clientCounts)
        {
            results.Add(await PhaseAsync(clients, "post (improved time)", seconds, async r =>
            {
                var (ticket, n) = tickets[r.Next(tickets.Length)];
                // Interlocked.Add returns the sum it wrote, so two clients that draw the same
                // player post different values. Adding 1 to 2000 means a time that is 1 ms to 2 s
                // shorter.
                int better = Interlocked.Add(ref posted[n], 1 + r.Next(2000));
                await store.UpdateStatisticAsync(ticket, GameServicesLimits.DailyStatistic, better);
            }));
            results.Add(await PhaseAsync(clients, "top 20", seconds, async r =>
            {
                var rows = await store.GetLeaderboardAsync(tickets[r.Next(tickets.Length)].Ticket, GameServicesLimits.DailyStatistic, 0, 20);
                // A short page would be less work and would flatter the timing, so it stops the
                // bench. The board therefore needs at least 20 players.
                if (rows.Count != 20) throw new InvalidOperationException("short top page");
            }));
            results.Add(await PhaseAsync(clients, "around player, 20", seconds, async r =>
            {
                var rows = await store.GetLeaderboardAroundPlayerAsync(tickets[r.Next(tickets.Length)].Ticket, GameServicesLimits.DailyStatistic, 20);
                if (rows.Count != 20) throw new InvalidOperationException("short around page");
            }));
            results.Add(await PhaseAsync(clients, "page at a random place, 20", seconds, async r =>
            {
                // Start positions run from 0 to players - 21, which leaves a full page after each:
                // with 1,000,000 players the last start is 999,979.
                var rows = await store.GetLeaderboardAsync(tickets[r.Next(tickets.Length)].Ticket, GameServicesLimits.DailyStatistic, r.Next(players - 20), 20);
                if (rows.Count != 20) throw new InvalidOperationException("short page");
            }));
        }
        Console.WriteLine($"\n| {storage.EngineName}, {players:N0} players | clients | ops/s | p50 ms | p95 ms | p99 ms |\n|---|---|---|---|---|---|");
        foreach (var line in results)
            Console.WriteLine(line);
    }

    /// <summary>Daily completion times: log-normal around four minutes, at least 15 s.</summary>
    private static int PlausibleTimeMs(Random rng)
    {
        // Box-Muller transform from two uniform numbers to one normal number. NextDouble can
        // return 0 but not 1, so 1 - NextDouble keeps the logarithm away from zero.
        double gauss = Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
        // A gauss of 0 gives the median of 240,000 ms, and a gauss of 1 multiplies it by e^0.35,
        // about 1.42, to some 340,600 ms. The clamp cuts the tails at 15 s and 3 hours.
        return (int)Math.Clamp(Math.Exp(Math.Log(240_000) + 0.35 * gauss), 15_000, 3 * 3_600_000);
    }

    /// <summary>
    /// Sixteen upper-case hex digits, so 255 becomes 00000000000000FF. Tickets and account rows
    /// both use it and so carry the same id.
    /// </summary>
    private static string PlayerId(int n) => n.ToString("X16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs op in a closed loop: each client starts its next call only when the last one has ended.
    /// A failing op ends its client, and the exception leaves through WhenAll once the other
    /// clients are done.
    /// </summary>
    private static async Task<string> PhaseAsync(int clients, string name, double seconds, Func<Random, Task> op)
    {
        // Warm the pools and the prepared statements first.
        var warm = new Random(1);
        for (int i = 0; i < clients; i++)
            await op(warm);
        var latencies = new List<double>[clients];
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Random is not thread-safe, so each client has its own; the differing seeds keep
            // clients from drawing the same sequence and make it repeatable.
            var r = new Random(1000 + c);
            // Each client writes only to its own slot and list, so no lock is needed; the lists
            // are read after WhenAll.
            var mine = latencies[c] = new List<double>(100_000);
            // The deadline is checked between calls, so a call already started runs to its end.
            // The count limit bounds the memory for samples.
            while (stop.Elapsed < until && mine.Count < 2_000_000)
            {
                long t0 = Stopwatch.GetTimestamp();
                await op(r);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        })));
        // Read after the last client has finished, so calls that overran the deadline count in
        // both the operations and the time.
        double elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks the sample at rank q of the sorted latencies: with 7 samples P(0.50) reads index
        // 3, the middle one. Min keeps a q close to 1 inside the array.
        double P(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        string line = $"| {name} | {clients} | {all.Length / elapsed:N0} | {P(0.50):0.00} | {P(0.95):0.00} | {P(0.99):0.00} |";
        Console.WriteLine(line);
        return line;
    }

    private static async Task SeedPostgresAsync(SqlGameStorage storage, int[] values, (string Ticket, int PlayerNo)[] tickets, long today, long expires)
    {
        await using var c = await ((PostgresGameStorage)storage).DataSource.OpenConnectionAsync();
        // player_no is not in the column list and is left to the database. The scores and tickets
        // below use n as the player number, so the numbering has to come out as 1, 2, 3 in the
        // order of these rows.
        await using (var w = await c.BeginBinaryImportAsync("COPY accounts (player_id, custom_id, display_name, name_key, created_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int n = 1; n < values.Length; n++)
            {
                string name = "Player" + n.ToString(CultureInfo.InvariantCulture);
                await w.StartRowAsync();
                await w.WriteAsync(PlayerId(n), NpgsqlDbType.Text);
                await w.WriteAsync("bench-" + n.ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                await w.WriteAsync(name, NpgsqlDbType.Text);
                await w.WriteAsync(name.ToUpperInvariant(), NpgsqlDbType.Text);
                await w.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            // An importer disposed without this call cancels the COPY, and none of its rows are
            // kept.
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY scores (statistic, period, player_no, value, sort_key, updated_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int n = 1; n < values.Length; n++)
            {
                await w.StartRowAsync();
                await w.WriteAsync(GameServicesLimits.DailyStatistic, NpgsqlDbType.Text);
                await w.WriteAsync(today, NpgsqlDbType.Bigint);
                // Binary COPY does no conversion on the server, so the written type must match the
                // column exactly; hence the cast to long for a bigint.
                await w.WriteAsync((long)n, NpgsqlDbType.Bigint);
                await w.WriteAsync(values[n], NpgsqlDbType.Integer);
                await w.WriteAsync(SqlGameStorage.SortKey(values[n], n), NpgsqlDbType.Bigint);
                await w.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY tickets (hash, player_no, expires_ms) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (ticket, n) in tickets)
            {
                await w.StartRowAsync();
                await w.WriteAsync(GameServicesStore.HashTicket(ticket), NpgsqlDbType.Bytea);
                await w.WriteAsync((long)n, NpgsqlDbType.Bigint);
                await w.WriteAsync(expires, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        // The bucket counts are derived from the scores table, so this has to come after the
        // scores are loaded.
        await using (var cmd = new NpgsqlCommand(
                         $"INSERT INTO score_buckets SELECT statistic, period, value >> {SqlGameStorage.BucketShift}, COUNT(*) FROM scores GROUP BY 1, 2, 3", c))
            await cmd.ExecuteNonQueryAsync();
        // Gives the planner statistics for the freshly loaded tables before timing begins. VACUUM
        // cannot run inside a transaction, so it is sent as a command of its own.
        await using (var cmd = new NpgsqlCommand("VACUUM ANALYZE", c))
            await cmd.ExecuteNonQueryAsync();
    }

    private static void SeedSqlite(SqlGameStorage storage, int[] values, (string Ticket, int PlayerNo)[] tickets, long today, long expires)
    {
        using var c = new SqliteConnection(((SqliteGameStorage)storage).ConnectionString);
        c.Open();
        // One transaction for all rows; otherwise each insert would commit by itself, which makes
        // a large seed very slow.
        using (var tx = c.BeginTransaction())
        {
            using var account = c.CreateCommand();
            // Microsoft.Data.Sqlite refuses to run a command without its transaction while one is
            // open on the connection, so each command below is given it.
            account.Transaction = tx;
            account.CommandText = "INSERT INTO accounts (player_no, player_id, custom_id, display_name, name_key, created_ms) VALUES ($n, $p, $c, $d, $k, 0)";
            var (pn, pp, pc, pd, pk) = (account.Parameters.Add("$n", SqliteType.Integer), account.Parameters.Add("$p", SqliteType.Text),
                account.Parameters.Add("$c", SqliteType.Text), account.Parameters.Add("$d", SqliteType.Text), account.Parameters.Add("$k", SqliteType.Text));
            using var score = c.CreateCommand();
            score.Transaction = tx;
            score.CommandText = "INSERT INTO scores (statistic, period, player_no, value, sort_key, updated_ms) VALUES ($s, $t, $n, $v, $k, 0)";
            var (ss, st, sn, sv, sk) = (score.Parameters.Add("$s", SqliteType.Text), score.Parameters.Add("$t", SqliteType.Integer),
                score.Parameters.Add("$n", SqliteType.Integer), score.Parameters.Add("$v", SqliteType.Integer), score.Parameters.Add("$k", SqliteType.Integer));
            // Statistic and period are the same for every row, so they are set once and the loop
            // changes only the other three parameters.
            ss.Value = GameServicesLimits.DailyStatistic;
            st.Value = today;
            account.Prepare();
            score.Prepare();
            for (int n = 1; n < values.Length; n++)
            {
                string name = "Player" + n.ToString(CultureInfo.InvariantCulture);
                pn.Value = (long)n; pp.Value = PlayerId(n); pc.Value = "bench-" + n.ToString(CultureInfo.InvariantCulture); pd.Value = name; pk.Value = name.ToUpperInvariant();
                account.ExecuteNonQuery();
                sn.Value = (long)n; sv.Value = values[n]; sk.Value = SqlGameStorage.SortKey(values[n], n);
                score.ExecuteNonQuery();
            }
            using var ticket = c.CreateCommand();
            ticket.Transaction = tx;
            ticket.CommandText = "INSERT INTO tickets (hash, player_no, expires_ms) VALUES ($h, $n, $e)";
            var (th, tn, te) = (ticket.Parameters.Add("$h", SqliteType.Blob), ticket.Parameters.Add("$n", SqliteType.Integer), ticket.Parameters.Add("$e", SqliteType.Integer));
            te.Value = expires;
            foreach (var (t, n) in tickets)
            {
                th.Value = GameServicesStore.HashTicket(t); tn.Value = (long)n;
                ticket.ExecuteNonQuery();
            }
            using var buckets = c.CreateCommand();
            buckets.Transaction = tx;
            // Runs on the same connection and transaction, so it sees the score rows that are not
            // yet committed.
            buckets.CommandText = $"INSERT INTO score_buckets SELECT statistic, period, value >> {SqlGameStorage.BucketShift}, COUNT(*) FROM scores GROUP BY 1, 2, 3";
            buckets.ExecuteNonQuery();
            // Disposing the transaction without a commit would roll back the whole seed.
            tx.Commit();
        }
        using var analyze = c.CreateCommand();
        // Collects index statistics for the query planner once the rows are in place.
        analyze.CommandText = "ANALYZE";
        analyze.ExecuteNonQuery();
    }
}
