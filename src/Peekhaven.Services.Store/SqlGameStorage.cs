/*
 * Implements accounts, tickets, names, scores and events as SQL over ADO.NET, leaving connections,
 * locking and schema to the derived engine. MigrateAsync must run before the other operations,
 * since they need its tables. A write enters the engine's gate, begins a transaction and commits
 * at the end; leaving early rolls back. SubmitScoreAsync keeps scores and score_buckets in step,
 * and GetRangeAsync and GetAroundAsync depend on that when they turn bucket counts into zero-based
 * places. The key and bucket arithmetic is repeated inside SQL strings, so both forms must change
 * together.
 */
using System.Data.Common;
using Peekhaven.Online;

namespace Peekhaven.Services.Store;

/// <summary>
/// The SQL both engines share. Boards are read through one index on (statistic, period, sort_key), where
/// sort_key packs the value and the tie-break into one descending key, and through a small table of player
/// counts per value bucket, so a place is found by summing buckets plus counting inside one bucket rather
/// than by counting every better row.
/// </summary>
public abstract class SqlGameStorage : IGameStorage
{
    /// <summary>Values per bucket as a power of two: 2^8 ms, a quarter second of completion time.</summary>
    public const int BucketShift = 8;

    public abstract string EngineName { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Starts a write transaction; engines serialise writers their own way.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Locks the player's account row for the rest of the transaction, where the engine needs it.</summary>
    protected abstract Task LockAccountAsync(DbConnection connection, DbTransaction tx, long playerNo, CancellationToken ct);

    protected abstract bool IsUniqueViolation(Exception error);

    /// <summary>
    /// In-process engines answer many small statements faster than one complex one (which they must prepare
    /// afresh each time); a database across a socket is better served in one round trip.
    /// </summary>
    protected abstract bool RoundTripsAreCheap { get; }

    /// <summary>Statements that move the schema from version i to i + 1, by index.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    /// <summary>Serialises concurrent migrations (several servers starting on one database).</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct);

    public abstract void Dispose();

    /// <summary>Held around every write transaction; engines that need one writer at a time return a gate.</summary>
    protected virtual Task<IDisposable?> EnterWriterAsync(CancellationToken ct) => Task.FromResult<IDisposable?>(null);

    protected virtual Task BeforeMigrateAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// The value fills the high 32 bits and 4294967295 minus the account number the low 32, so in
    /// descending order higher values come first and, among equals, the lower account number. Value
    /// 5 for account 3 gives 5 * 4294967296 + 4294967292 = 25769803772. Account numbers must stay
    /// within 0 to 4294967295, or the low part spills into the value.
    /// </summary>
    public static long SortKey(int value, long playerNo) => (long)value * 4_294_967_296L + (4_294_967_295L - playerNo);

    /// <summary>
    /// The shift rounds down, also for negative values: 1000 falls in bucket 3 (768 to 1023) and -1
    /// in bucket -1. Stored counts were made with this shift, so changing BucketShift means
    /// recounting score_buckets.
    /// </summary>
    public static int BucketOf(int value) => value >> BucketShift;

    /// <summary>The largest sort key any row of the bucket can have.</summary>
    public static long BucketTopKey(int bucket) => SortKey((bucket << BucketShift) | ((1 << BucketShift) - 1), 0);

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await BeforeMigrateAsync(c, ct);
        // Writers take the gate before the transaction, and disposal runs in reverse, so the
        // transaction has ended before the next writer is let in.
        using var gate = await EnterWriterAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // Taken before the version is read, so a server that had to wait sees the version the
        // first one left and does not repeat its steps.
        await LockForMigrationAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version", ct);
        // MAX over an empty table yields NULL, which marks a new database and gives version 0.
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current);
        if (version > Migrations.Count)
            throw new InvalidOperationException($"The database has schema version {version}, newer than this server knows ({Migrations.Count}).");
        // At version 1 with two migrations, just Migrations[1] runs and 2 is stored. The steps and
        // the version number commit together, and a database that is up to date skips the loop.
        for (int v = version; v < Migrations.Count; v++)
        {
            foreach (var sql in Migrations[v])
                await ExecAsync(c, tx, sql, ct);
            await ExecAsync(c, tx, "DELETE FROM schema_version", ct);
            await using var cmd = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", v + 1));
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// A known customId is answered by a plain read, without the gate or a write transaction.
    /// newPlayerId matters just when the account is created, so the returned PlayerId can differ
    /// from it.
    /// </summary>
    public async Task<StoredAccount> GetOrCreateAccountAsync(string customId, string newPlayerId, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var found = await FindAccountAsync(c, null, "a.custom_id = @c", ("c", customId), ct);
        if (found is not null)
            return found;
        using (await EnterWriterAsync(ct))
        await using (var tx = await BeginWriteAsync(c, ct))
        {
            // Another call may create the same account between the lookup and this insert. DO
            // NOTHING then leaves that row alone, and the read below returns it to both callers,
            // along with the number the database assigned. A clash on player_id is not covered and
            // still raises an error.
            await using var insert = Command(c, tx,
                "INSERT INTO accounts (player_id, custom_id, created_ms) VALUES (@p, @c, @t) ON CONFLICT (custom_id) DO NOTHING",
                ("p", newPlayerId), ("c", customId), ("t", nowMs));
            await insert.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
        }
        return await FindAccountAsync(c, null, "a.custom_id = @c", ("c", customId), ct)
            ?? throw new InvalidOperationException("The account vanished right after it was created.");
    }

    /// <summary>
    /// The purge and the insert commit together. A ticket whose expiry equals nowMs counts as
    /// expired here, matching the strict comparison in FindAccountByTicketAsync.
    /// </summary>
    public async Task AddTicketAsync(byte[] ticketHash, long playerNo, long expiresMs, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var gate = await EnterWriterAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        await using (var purge = Command(c, tx, "DELETE FROM tickets WHERE player_no = @n AND expires_ms <= @t", ("n", playerNo), ("t", nowMs)))
            await purge.ExecuteNonQueryAsync(ct);
        await using (var insert = Command(c, tx, "INSERT INTO tickets (hash, player_no, expires_ms) VALUES (@h, @n, @e)",
                         ("h", ticketHash), ("n", playerNo), ("e", expiresMs)))
            await insert.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    public async Task<StoredAccount?> FindAccountByTicketAsync(byte[] ticketHash, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT a.player_no, a.player_id, a.custom_id, a.display_name FROM tickets t JOIN accounts a ON a.player_no = t.player_no " +
            "WHERE t.hash = @h AND t.expires_ms > @t", ("h", ticketHash), ("t", nowMs));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// A name found free here can be taken before it is stored; the binding answer comes from
    /// TrySetDisplayNameAsync.
    /// </summary>
    public async Task<bool> IsNameTakenAsync(string nameKey, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT 1 FROM accounts WHERE name_key = @k", ("k", nameKey));
        return await cmd.ExecuteScalarAsync(ct) is not null;
    }

    public async Task<bool> TrySetDisplayNameAsync(long playerNo, string displayName, string nameKey, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var gate = await EnterWriterAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // The unique constraint on name_key decides, which also holds when two players claim one
        // name at once. Setting the key a player already holds does not clash with their own row.
        try
        {
            await using var cmd = Command(c, tx, "UPDATE accounts SET display_name = @d, name_key = @k WHERE player_no = @n",
                ("d", displayName), ("k", nameKey), ("n", playerNo));
            await cmd.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return true;
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            // CancellationToken.None lets the rollback go ahead even if the caller has cancelled.
            await tx.RollbackAsync(CancellationToken.None);
            return false;
        }
    }

    /// <summary>
    /// Keeps one rule: a bucket's player count equals the number of score rows whose value falls in
    /// it. Places on the board are computed from these counts, so both tables change in one
    /// transaction. The account lock comes before the read, so two posts for one player cannot both
    /// decide from the same old value.
    /// </summary>
    public virtual async Task SubmitScoreAsync(BoardKey board, long playerNo, int value, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var gate = await EnterWriterAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        await LockAccountAsync(c, tx, playerNo, ct);
        object? old;
        await using (var read = Command(c, tx, "SELECT value FROM scores WHERE statistic = @s AND period = @p AND player_no = @n",
                         ("s", board.Statistic), ("p", board.Period), ("n", playerNo)))
            old = await read.ExecuteScalarAsync(ct);
        int newBucket = BucketOf(value);
        if (old is null or DBNull)
        {
            await using var insert = Command(c, tx,
                "INSERT INTO scores (statistic, period, player_no, value, sort_key, updated_ms) VALUES (@s, @p, @n, @v, @k, @t)",
                ("s", board.Statistic), ("p", board.Period), ("n", playerNo), ("v", value), ("k", SortKey(value, playerNo)), ("t", nowMs));
            await insert.ExecuteNonQueryAsync(ct);
            await AddToBucketAsync(c, tx, board, newBucket, 1, ct);
        }
        else
        {
            int oldValue = Convert.ToInt32(old);
            // An equal value is dropped too, so updated_ms keeps the time at which the value was
            // first stored.
            if (oldValue >= value)
            {
                await tx.RollbackAsync(ct);
                return;
            }
            await using var update = Command(c, tx,
                "UPDATE scores SET value = @v, sort_key = @k, updated_ms = @t WHERE statistic = @s AND period = @p AND player_no = @n",
                ("s", board.Statistic), ("p", board.Period), ("n", playerNo), ("v", value), ("k", SortKey(value, playerNo)), ("t", nowMs));
            await update.ExecuteNonQueryAsync(ct);
            // A rise from 800 to 1000 stays in bucket 3 and changes no count; 700 to 1000 takes
            // one player from bucket 2 and adds one to bucket 3.
            int oldBucket = BucketOf(oldValue);
            if (oldBucket != newBucket)
            {
                // Lower bucket first: every writer takes bucket rows in ascending order, so writers cannot deadlock.
                await AddToBucketAsync(c, tx, board, oldBucket, -1, ct);
                await AddToBucketAsync(c, tx, board, newBucket, 1, ct);
            }
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// An upsert, because a bucket has no row until its first player arrives. A count that falls to
    /// 0 keeps its row, which GetRangeAsync filters out.
    /// </summary>
    private static async Task AddToBucketAsync(DbConnection c, DbTransaction tx, BoardKey board, int bucket, int delta, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            "INSERT INTO score_buckets (statistic, period, bucket, players) VALUES (@s, @p, @b, @d) " +
            "ON CONFLICT (statistic, period, bucket) DO UPDATE SET players = score_buckets.players + @d",
            ("s", board.Statistic), ("p", board.Period), ("b", bucket), ("d", (long)delta));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Board rows in key order. Only the rank index is walked (its key carries the value and the account
    /// number), then each row's account is looked up for its id and name.
    /// </summary>
    private static string Rows(string filter, string direction, bool offset = false) =>
        "SELECT x.sort_key, a.player_id, a.display_name FROM (SELECT sort_key FROM scores WHERE statistic = @s AND period = @p " + filter +
        " ORDER BY sort_key " + direction + " LIMIT @n" + (offset ? " OFFSET @o" : "") + ") x " +
        "JOIN accounts a ON a.player_no = 4294967295 - (x.sort_key & 4294967295) ORDER BY x.sort_key " + direction;

    /// <summary>
    /// Undoes SortKey by dropping the low 32 bits: 25769803772 gives 5. The shift keeps the sign,
    /// so negative values survive.
    /// </summary>
    public static int ValueOfKey(long sortKey) => (int)(sortKey >> 32);

    /// <summary>
    /// The zero-based start becomes the position of the first entry returned. A start at or past
    /// the number of players finds no bucket and gives an empty list; start 0 needs no bucket walk
    /// at all.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(BoardKey board, long start, int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        if (start == 0)
            return await ReadRowsAsync(c, Rows("", "DESC"), board, start, 1, ct, ("n", count));

        // Walk the bucket counts from the best down until the start place is reached, then step only inside
        // that bucket. The walk stops reading as soon as it has its bucket.
        long before = 0;
        int bucket = 0;
        bool found = false;
        await using (var cmd = Command(c, null,
                         "SELECT bucket, players FROM score_buckets WHERE statistic = @s AND period = @p AND players > 0 ORDER BY bucket DESC",
                         ("s", board.Statistic), ("p", board.Period)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                long players = Convert.ToInt64(r.GetValue(1));
                // With 3 players in bucket 9 and 5 in bucket 7, start 4 passes the first bucket (0
                // + 3 is not above 4) and stops at the second (3 + 5 is). That leaves before at 3
                // and an offset of 4 - 3 = 1.
                if (before + players > start)
                {
                    bucket = Convert.ToInt32(r.GetValue(0));
                    found = true;
                    break;
                }
                before += players;
            }
        }
        if (!found)
            return [];
        // Reading begins at the highest key the bucket can hold, so the offset skips fewer rows
        // than the bucket has players. The filter has no lower bound, which lets the page run on
        // into lower buckets.
        return await ReadRowsAsync(c, Rows("AND sort_key <= @top", "DESC", offset: true), board, start, 1, ct, ("top", BucketTopKey(bucket)), ("n", count), ("o", start - before));
    }

    /// <summary>
    /// Both lookups fill aboveRows with better-placed players and belowRows with the player and
    /// those behind. They return the number of better rows as the zero-based rank, or -1 without a
    /// score.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardKey board, StoredAccount player, int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var aboveRows = new List<(long Key, string Id, string? Name)>();
        var belowRows = new List<(long Key, string Id, string? Name)>();
        long rank = RoundTripsAreCheap
            ? await PlaceAndNeighboursStepwiseAsync(c, board, player, count, aboveRows, belowRows, ct)
            : await PlaceAndNeighboursAtOnceAsync(c, board, player, count, aboveRows, belowRows, ct);

        if (rank < 0)
        {
            // Not on the board yet: show its last rows and the player after them with 0.
            long total = await SumBucketsAsync(c, board, int.MinValue, ct);
            // Rows are read worst first, so positions count down from total - 1, and the loop
            // below turns them round. With 50 players and count 10 this reads places 49 to 41, and
            // the player gets place 50.
            var tail = await ReadRowsAsync(c, Rows("", "ASC"), board, total - 1, -1, ct, ("n", count - 1));
            var rows = new List<LeaderboardEntry>(tail.Count + 1);
            for (int i = tail.Count - 1; i >= 0; i--)
                rows.Add(tail[i]);
            rows.Add(new LeaderboardEntry(checked((int)total), player.PlayerId, player.DisplayName, 0));
            return rows;
        }

        // Sorting is needed because UNION ALL promises no row order.
        aboveRows.Sort((x, y) => x.Key.CompareTo(y.Key)); // nearest first
        belowRows.Sort((x, y) => y.Key.CompareTo(x.Key)); // the player first
        // Nearly half the page goes above the player, plus any room the rows below cannot fill.
        // For count 10 with 10 rows on each side, 4 go above and 6 below, the player included;
        // with 2 below, max(4, 8) puts 8 above. Near the top, takeBelow gets the space left over.
        int takeAbove = Math.Min(aboveRows.Count, Math.Max((count - 1) / 2, count - belowRows.Count));
        int takeBelow = Math.Min(belowRows.Count, count - takeAbove);
        var result = new List<LeaderboardEntry>(takeAbove + takeBelow);
        // Walked backwards to put the best place first: rank 20 with 4 rows above gives places 16
        // to 19, and the next loop goes on from 20 with the player.
        for (int i = takeAbove - 1; i >= 0; i--)
            result.Add(new LeaderboardEntry(checked((int)(rank - 1 - i)), aboveRows[i].Id, aboveRows[i].Name, ValueOfKey(aboveRows[i].Key)));
        for (int i = 0; i < takeBelow; i++)
            result.Add(new LeaderboardEntry(checked((int)(rank + i)), belowRows[i].Id, belowRows[i].Name, ValueOfKey(belowRows[i].Key)));
        return result;
    }

    /// <summary>The player's place and up to <paramref name="count"/> rows each side, or −1 when the player is not on the board.</summary>
    private static async Task<long> PlaceAndNeighboursAtOnceAsync(DbConnection c, BoardKey board, StoredAccount player, int count,
        List<(long Key, string Id, string? Name)> aboveRows, List<(long Key, string Id, string? Name)> belowRows, CancellationToken ct)
    {
        // One round trip: the player's place (buckets above plus better rows in its own bucket) and the rows
        // on either side, each side read from the rank index and no further than the page needs. The player's
        // key goes in as a scalar subquery so the planner walks the index from it rather than from an end.
        string above = NearRows(">", "ASC");
        string below = NearRows("<=", "DESC");
        // Part 0 carries the place, part 1 the rows above, part 2 the player and the rows below.
        // top_key repeats BucketTopKey in SQL, cast to BIGINT so that the product does not
        // overflow 32 bits. For a player without a score, me is empty: part 0 yields no row,
        // comparisons with NULL match nothing, and rank stays -1.
        await using var cmd = Command(c, null,
            "WITH me AS (SELECT value, sort_key, value >> " + BucketShift + " AS bucket, " +
            "((((CAST(value AS BIGINT) >> " + BucketShift + ") << " + BucketShift + ") | " + ((1 << BucketShift) - 1) + ") * 4294967296 + 4294967295) AS top_key " +
            "FROM scores WHERE statistic = @s AND period = @p AND player_no = @me) " +
            "SELECT 0, (SELECT COALESCE(SUM(b.players), 0) FROM score_buckets b WHERE b.statistic = @s AND b.period = @p AND b.bucket > me.bucket) " +
            "+ (SELECT COUNT(*) FROM scores s WHERE s.statistic = @s AND s.period = @p AND s.sort_key > me.sort_key AND s.sort_key <= me.top_key), " +
            "NULL, NULL FROM me " +
            "UNION ALL SELECT 1, * FROM (" + above + ") above UNION ALL SELECT 2, * FROM (" + below + ") below",
            ("s", board.Statistic), ("p", board.Period), ("me", player.PlayerNo), ("n", count));
        long rank = -1;
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct))
            {
                int part = Convert.ToInt32(r.GetValue(0));
                if (part == 0)
                {
                    // PostgreSQL returns a SUM over BIGINT as numeric, and the union gives the
                    // sort keys in this column the same type, so both go through Convert.
                    rank = Convert.ToInt64(r.GetValue(1));
                    continue;
                }
                var row = (Convert.ToInt64(r.GetValue(1)), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));
                (part == 1 ? aboveRows : belowRows).Add(row);
            }
        }

        return rank;
    }

    // The index walk has a fixed bound (the most rows a page may hold), and the page size only filters what is
    // joined: so the statement's plan does not depend on its values and the server can plan it once and reuse it.
    private static string NearRows(string comparison, string direction) =>
        "SELECT k.sort_key, a.player_id, a.display_name FROM (SELECT sort_key, ROW_NUMBER() OVER (ORDER BY sort_key " + direction + ") AS rn " +
        "FROM (SELECT sort_key FROM scores WHERE statistic = @s AND period = @p AND sort_key " + comparison + " (SELECT sort_key FROM me) " +
        "ORDER BY sort_key " + direction + " LIMIT " + GameServicesLimits.MaxLeaderboardRows + ") w) k " +
        "JOIN accounts a ON a.player_no = 4294967295 - (k.sort_key & 4294967295) WHERE k.rn <= @n";

    /// <summary>
    /// Reaches the same result as PlaceAndNeighboursAtOnceAsync in five small statements, so a
    /// change to the ranking must be made in both.
    /// </summary>
    private static async Task<long> PlaceAndNeighboursStepwiseAsync(DbConnection c, BoardKey board, StoredAccount player, int count,
        List<(long Key, string Id, string? Name)> aboveRows, List<(long Key, string Id, string? Name)> belowRows, CancellationToken ct)
    {
        object? own;
        await using (var read = Command(c, null, "SELECT value FROM scores WHERE statistic = @s AND period = @p AND player_no = @me",
                         ("s", board.Statistic), ("p", board.Period), ("me", player.PlayerNo)))
            own = await read.ExecuteScalarAsync(ct);
        if (own is null or DBNull)
            return -1;
        int value = Convert.ToInt32(own);
        long key = SortKey(value, player.PlayerNo);
        int bucket = BucketOf(value);
        // Higher buckets are summed from their counts, then better rows inside the player's own
        // bucket are counted. With 40 players in higher buckets and 2 better rows in this one, the
        // rank is 42.
        long rank = await SumBucketsAsync(c, board, bucket + 1L, ct);
        await using (var inBucket = Command(c, null,
                         "SELECT COUNT(*) FROM scores WHERE statistic = @s AND period = @p AND sort_key > @k AND sort_key <= @top",
                         ("s", board.Statistic), ("p", board.Period), ("k", key), ("top", BucketTopKey(bucket))))
            rank += Convert.ToInt64(await inBucket.ExecuteScalarAsync(ct));
        // The two filters split the board at the player's key without gap or overlap. Both sides
        // read up to count rows, since near one end of the board the other side has to fill the
        // page.
        await ReadKeyedRowsAsync(c, Rows("AND sort_key > @k", "ASC"), board, key, count, aboveRows, ct);
        await ReadKeyedRowsAsync(c, Rows("AND sort_key <= @k", "DESC"), board, key, count, belowRows, ct);
        return rank;
    }

    private static async Task ReadKeyedRowsAsync(DbConnection c, string sql, BoardKey board, long key, int count,
        List<(long Key, string Id, string? Name)> into, CancellationToken ct)
    {
        await using var cmd = Command(c, null, sql, ("s", board.Statistic), ("p", board.Period), ("k", key), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            into.Add((Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)));
    }

    /// <summary>
    /// COALESCE turns the NULL sum of an empty board into 0. GetAroundAsync passes int.MinValue to
    /// count the whole board.
    /// </summary>
    private static async Task<long> SumBucketsAsync(DbConnection c, BoardKey board, long fromBucket, CancellationToken ct)
    {
        await using var cmd = Command(c, null,
            "SELECT COALESCE(SUM(players), 0) FROM score_buckets WHERE statistic = @s AND period = @p AND bucket >= @b",
            ("s", board.Statistic), ("p", board.Period), ("b", fromBucket));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    /// <summary>
    /// The condition takes the daily statistic at today and the others at period 0, so daily scores
    /// from other days match neither half. Boards without a score are absent from the list, not
    /// shown as 0.
    /// </summary>
    public async Task<IReadOnlyList<StatisticValue>> GetPlayerScoresAsync(long playerNo, string dailyStatistic, long today, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT statistic, value FROM scores WHERE player_no = @n AND ((statistic <> @d AND period = 0) OR (statistic = @d AND period = @t)) " +
            "ORDER BY statistic", ("n", playerNo), ("d", dailyStatistic), ("t", today));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StatisticValue>();
        while (await r.ReadAsync(ct))
            list.Add(new StatisticValue(r.GetString(0), Convert.ToInt32(r.GetValue(1))));
        return list;
    }

    /// <summary>
    /// The batch shares one transaction, so a failure part way stores none of its events. An empty
    /// list inserts nothing.
    /// </summary>
    public async Task InsertEventsAsync(long playerNo, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        using var gate = await EnterWriterAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // One command serves the whole batch. The placeholder values create the parameters, and
        // the loop replaces those that differ between events while player number and receive time
        // stay.
        await using var cmd = Command(c, tx,
            "INSERT INTO events (player_no, name, event_ms, profile_id, session_id, app_version, parameters, received_ms) " +
            "VALUES (@n, @name, @time, @profile, @session, @version, @params, @now)",
            ("n", playerNo), ("name", ""), ("time", 0L), ("profile", ""), ("session", ""), ("version", ""), ("params", ""), ("now", nowMs));
        foreach (var e in events)
        {
            cmd.Parameters["name"].Value = e.Name;
            cmd.Parameters["time"].Value = e.Time.ToUnixTimeMilliseconds();
            cmd.Parameters["profile"].Value = e.ProfileId;
            cmd.Parameters["session"].Value = e.SessionId;
            cmd.Parameters["version"].Value = e.AppVersion;
            cmd.Parameters["params"].Value = e.ParametersJson;
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Positions are counted here and not by the database: step is 1 for a best-first query and -1
    /// for a worst-first one, so it must match the order in sql. Columns are read in the order that
    /// Rows selects them. The board parameters s and p are added here, so extra must leave them
    /// out.
    /// </summary>
    private static async Task<IReadOnlyList<LeaderboardEntry>> ReadRowsAsync(DbConnection c, string sql, BoardKey board,
        long firstPosition, int step, CancellationToken ct, params (string, object)[] extra)
    {
        await using var cmd = Command(c, null, sql, extra);
        Add(cmd, "s", board.Statistic);
        Add(cmd, "p", board.Period);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<LeaderboardEntry>();
        long position = firstPosition;
        while (await r.ReadAsync(ct))
        {
            rows.Add(new LeaderboardEntry(checked((int)position), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
                ValueOfKey(Convert.ToInt64(r.GetValue(0)))));
            position += step;
        }
        return rows;
    }

    /// <summary>
    /// The where text is joined into the statement as SQL, so the value to compare belongs in arg.
    /// </summary>
    private static async Task<StoredAccount?> FindAccountAsync(DbConnection c, DbTransaction? tx, string where, (string, object) arg, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "SELECT a.player_no, a.player_id, a.custom_id, a.display_name FROM accounts a WHERE " + where, arg);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Columns are read by position, so both account queries must keep selecting player_no,
    /// player_id, custom_id and display_name in this order.
    /// </summary>
    private static StoredAccount ReadAccount(DbDataReader r) =>
        new(Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));

    /// <summary>
    /// The caller disposes the command. Pass the transaction open on the connection, or null for a
    /// statement outside one. Parameter names come without the @ used in the SQL.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
            Add(cmd, name, value);
        return cmd;
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    protected static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row gives null and a NULL column gives DBNull, so the caller has to test for both.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
