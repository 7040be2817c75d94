using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Peekhaven.Services.Store;

/// <summary>One SQLite file: the embedded form's store and the server's default.</summary>
public sealed class SqliteGameStorage : SqlGameStorage
{
    private readonly string connectionString;
    // One writer at a time inside this process; other processes on the same file wait in SQLite's busy handler.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteGameStorage(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string EngineName => "sqlite";

    /// <summary>For bulk tools (the benchmark's seeding); the service itself goes through the methods.</summary>
    public string ConnectionString => connectionString;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        // Memory-mapped reads share the file's pages between pooled connections instead of copying them into each;
        // the board queries' small scratch tables stay in memory rather than in temporary files.
        await ExecAsync(c, null, "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL; PRAGMA temp_store = MEMORY; PRAGMA mmap_size = 1073741824", ct);
        return c;
    }

    protected override async Task<IDisposable?> EnterWriterAsync(CancellationToken ct)
    {
        await writeGate.WaitAsync(ct);
        return new Releaser(writeGate);
    }

    // BEGIN IMMEDIATE: take the write lock up front instead of failing on a later upgrade.
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    protected override Task LockAccountAsync(DbConnection connection, DbTransaction tx, long playerNo, CancellationToken ct) =>
        Task.CompletedTask;

    protected override Task BeforeMigrateAsync(DbConnection connection, CancellationToken ct) =>
        ExecAsync(connection, null, "PRAGMA journal_mode = WAL", ct);

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    protected override bool RoundTripsAreCheap => true;

    protected override bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: 19 };

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE accounts (player_no INTEGER PRIMARY KEY, player_id TEXT NOT NULL UNIQUE, custom_id TEXT NOT NULL UNIQUE, " +
            "display_name TEXT NULL, name_key TEXT NULL UNIQUE, created_ms INTEGER NOT NULL)",
            "CREATE TABLE tickets (hash BLOB PRIMARY KEY, player_no INTEGER NOT NULL, expires_ms INTEGER NOT NULL)",
            "CREATE INDEX tickets_player ON tickets (player_no)",
            "CREATE TABLE scores (statistic TEXT NOT NULL, period INTEGER NOT NULL, player_no INTEGER NOT NULL, value INTEGER NOT NULL, " +
            "sort_key INTEGER NOT NULL, updated_ms INTEGER NOT NULL, PRIMARY KEY (statistic, period, player_no))",
            "CREATE UNIQUE INDEX scores_rank ON scores (statistic, period, sort_key)",
            "CREATE INDEX scores_player ON scores (player_no)",
            "CREATE TABLE score_buckets (statistic TEXT NOT NULL, period INTEGER NOT NULL, bucket INTEGER NOT NULL, players INTEGER NOT NULL, " +
            "PRIMARY KEY (statistic, period, bucket))",
            "CREATE TABLE events (id INTEGER PRIMARY KEY, player_no INTEGER NOT NULL, name TEXT NOT NULL, event_ms INTEGER NOT NULL, " +
            "profile_id TEXT NOT NULL, session_id TEXT NOT NULL, app_version TEXT NOT NULL, parameters TEXT NOT NULL, received_ms INTEGER NOT NULL)",
        ],
    ];

    public override void Dispose()
    {
        // Pooled handles keep the file open; release this file's so the caller can move or delete it.
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }
}
