/*
 * Keeps analytics event records as rows of one SQLite table and hands them back in the order they
 * were added. The constructor opens the connection and makes sure the table exists, and the other
 * methods share that connection until Dispose. The row id is the queue order: Append inserts and
 * trims by it, ReadOldest returns it beside each record, and Delete takes those ids back. Reading
 * removes nothing, so rows whose delivery fails stay in place and are read again next time.
 */
using Microsoft.Data.Sqlite;
using Peekhaven.Online;

namespace Peekhaven.Desktop.Analytics;

/// <summary>
/// Recorded events waiting to be uploaded, in an SQLite file. Holds at most <see cref="capacity"/> events:
/// past that the oldest go first. Not thread-safe: the analytics worker is its only user.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics.db";
    public const int DefaultCapacity = 10000;

    private readonly SqliteConnection _connection;

    public AnalyticsOutbox(string path, int capacity = DefaultCapacity)
    {
        // With a capacity of 0 the trim in Append would delete the very rows it had just inserted.
        if (capacity < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity));
        }

        this.capacity = capacity;
        this.path = path;
        // With pooling off, disposing the connection really closes the file instead of parking an
        // open handle in a pool.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        // In WAL mode a commit is appended to a log file beside the database, so the outbox can be
        // more than one file on disk while it is open.
        Execute("PRAGMA journal_mode=WAL;");
        // AUTOINCREMENT never hands out an id twice, even after rows are deleted, so a higher id
        // is always a later event. IF NOT EXISTS lets rows left by an earlier run survive the
        // reopening.
        Execute("""
            CREATE TABLE IF NOT EXISTS events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL,
                time_ms INTEGER NOT NULL,
                profile_id TEXT NOT NULL,
                session_id TEXT NOT NULL,
                app_version TEXT NOT NULL,
                parameters TEXT NOT NULL);
            """);
    }

    public int capacity { get; }

    public string path { get; }

    /// <summary>Adds events in one transaction, then drops the oldest beyond the capacity.</summary>
    public void Append(IReadOnlyList<AnalyticsEventRecord> records)
    {
        // An empty list opens no transaction, and so does no trimming either.
        if (records.Count == 0)
        {
            return;
        }

        // Inserts and trim stand or fall together: if either throws, the transaction is disposed
        // without a commit and rolls back.
        using var transaction = _connection.BeginTransaction();
        using (var insert = _connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO events (name, time_ms, profile_id, session_id, app_version, parameters) VALUES ($n, $t, $p, $s, $v, $j);";
            // The parameters are created once and only their values change per record, so one
            // command serves the whole batch.
            var n = insert.Parameters.Add("$n", SqliteType.Text);
            var t = insert.Parameters.Add("$t", SqliteType.Integer);
            var p = insert.Parameters.Add("$p", SqliteType.Text);
            var s = insert.Parameters.Add("$s", SqliteType.Text);
            var v = insert.Parameters.Add("$v", SqliteType.Text);
            var j = insert.Parameters.Add("$j", SqliteType.Text);
            foreach (var record in records)
            {
                n.Value = record.Name;
                // Whole milliseconds since the Unix epoch: finer fractions and the original offset
                // are lost, and ReadOldest returns the time in UTC.
                t.Value = record.Time.ToUnixTimeMilliseconds();
                p.Value = record.ProfileId;
                s.Value = record.SessionId;
                v.Value = record.AppVersion;
                j.Value = record.ParametersJson;
                insert.ExecuteNonQuery();
            }
        }

        using (var trim = _connection.CreateCommand())
        {
            trim.Transaction = transaction;
            // Sorts newest first, skips the first $max rows and deletes the rest. With a capacity
            // of 3 and ids 1 to 5, it skips 5, 4 and 3 and deletes 2 and 1. SQLite accepts OFFSET
            // only after a LIMIT, and -1 means no limit.
            trim.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id DESC LIMIT -1 OFFSET $max);";
            trim.Parameters.AddWithValue("$max", capacity);
            trim.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public int Count()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM events;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Up to <paramref name="limit"/> of the oldest events, oldest first, each with its row id.</summary>
    public List<(long id, AnalyticsEventRecord record)> ReadOldest(int limit)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT id, name, time_ms, profile_id, session_id, app_version, parameters FROM events ORDER BY id LIMIT $limit;";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var list = new List<(long, AnalyticsEventRecord)>();
        while (reader.Read())
        {
            list.Add((reader.GetInt64(0), new AnalyticsEventRecord(
                reader.GetString(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                reader.GetString(3),
                reader.GetString(4),
                reader.GetString(5),
                reader.GetString(6))));
        }

        return list;
    }

    /// <summary>Removes the given events (those an upload delivered).</summary>
    public void Delete(IReadOnlyList<long> ids)
    {
        // One transaction for the whole list, so either all the given rows go or none do. An id
        // that no longer has a row, perhaps trimmed since it was read, matches nothing and is no
        // error.
        using var transaction = _connection.BeginTransaction();
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "DELETE FROM events WHERE id = $id;";
        var id = command.Parameters.Add("$id", SqliteType.Integer);
        foreach (var value in ids)
        {
            id.Value = value;
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// Empties the table but keeps the id counter, so events added later still get higher ids than
    /// the cleared ones.
    /// </summary>
    public void Clear() => Execute("DELETE FROM events;");

    public void Dispose() => _connection.Dispose();

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
