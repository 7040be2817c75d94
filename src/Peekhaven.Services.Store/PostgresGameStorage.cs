/*
 * Supplies PostgreSQL connections, locks, error tests and schema to the shared SQL in
 * SqlGameStorage. The constructor builds one data source, OpenAsync draws a connection from it for
 * an operation, and Dispose ends it, so the storage object must outlive its calls. Concurrent
 * writers are kept apart by locks inside the database, not by a gate in the process. Posting a
 * score replaces the shared step-by-step path with a call to submit_score, which the second
 * migration installs, so MigrateAsync has to succeed before the first post.
 */
using System.Data.Common;
using Npgsql;

namespace Peekhaven.Services.Store;

/// <summary>PostgreSQL through Npgsql, for when players outgrow one machine; several servers may share it.</summary>
public sealed class PostgresGameStorage : SqlGameStorage
{
    /// <summary>
    /// Servers exclude one another during a migration because they ask for the same advisory lock
    /// number; a server using another number would not wait.
    /// </summary>
    private const long MigrationLockId = 0x5EE4_4A7E_0001;
    private readonly NpgsqlDataSource dataSource;

    public PostgresGameStorage(string connectionString)
    {
        // A nonzero preparation setting in the connection string is kept; zero is replaced by 32
        // below.
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Board queries are few and repeated: let the driver keep them prepared on each pooled connection.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        dataSource = builder.Build();
    }

    public override string EngineName => "postgresql";

    /// <summary>For bulk tools (the benchmark's seeding); the service itself goes through the methods.</summary>
    public NpgsqlDataSource DataSource => dataSource;

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(ct);

    /// <summary>
    /// A second writer for the same player waits here until this transaction ends, while other
    /// players' writers go on. The account row is locked because a first post has no score row to
    /// lock yet.
    /// </summary>
    protected override async Task LockAccountAsync(DbConnection connection, DbTransaction tx, long playerNo, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT 1 FROM accounts WHERE player_no = @n FOR NO KEY UPDATE", ("n", playerNo));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The lock belongs to the transaction, so commit or rollback frees it without an unlock call.
    /// </summary>
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT pg_advisory_xact_lock(@id)", ("id", MigrationLockId));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Sends GetAroundAsync down PlaceAndNeighboursAtOnceAsync, which needs one statement instead
    /// of five.
    /// </summary>
    protected override bool RoundTripsAreCheap => false;

    /// <summary>
    /// TrySetDisplayNameAsync relies on this to turn a clash on name_key into false; other errors
    /// travel on to the caller.
    /// </summary>
    protected override bool IsUniqueViolation(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>
    /// The position in this list gives the version, so a database at version 1 runs just the second
    /// entry. Applied entries are not run again: a change to a table or to submit_score reaches
    /// existing databases only as a new entry at the end. Many accounts may have a NULL name_key,
    /// since PostgreSQL treats NULLs as distinct in a unique constraint.
    /// </summary>
    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            "CREATE TABLE accounts (player_no BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id TEXT NOT NULL UNIQUE, " +
            "custom_id TEXT NOT NULL UNIQUE, display_name TEXT NULL, name_key TEXT NULL UNIQUE, created_ms BIGINT NOT NULL)",
            "CREATE TABLE tickets (hash BYTEA PRIMARY KEY, player_no BIGINT NOT NULL, expires_ms BIGINT NOT NULL)",
            "CREATE INDEX tickets_player ON tickets (player_no)",
            "CREATE TABLE scores (statistic TEXT NOT NULL, period BIGINT NOT NULL, player_no BIGINT NOT NULL, value INTEGER NOT NULL, " +
            "sort_key BIGINT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (statistic, period, player_no))",
            "CREATE UNIQUE INDEX scores_rank ON scores (statistic, period, sort_key)",
            "CREATE INDEX scores_player ON scores (player_no)",
            "CREATE TABLE score_buckets (statistic TEXT NOT NULL, period BIGINT NOT NULL, bucket INTEGER NOT NULL, players BIGINT NOT NULL, " +
            "PRIMARY KEY (statistic, period, bucket))",
            "CREATE TABLE events (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_no BIGINT NOT NULL, name TEXT NOT NULL, " +
            "event_ms BIGINT NOT NULL, profile_id TEXT NOT NULL, session_id TEXT NOT NULL, app_version TEXT NOT NULL, " +
            "parameters TEXT NOT NULL, received_ms BIGINT NOT NULL)",
        ],
        [SubmitScoreFunction],
    ];

    // The keep-the-best post as one server-side call: one round trip instead of a conversation per step.
    // Same steps as the shared path: lock the account row, keep the higher value, move the bucket counts
    // lower bucket first.
    private static readonly string SubmitScoreFunction = $$"""
        CREATE OR REPLACE FUNCTION submit_score(p_stat TEXT, p_period BIGINT, p_player BIGINT, p_value INTEGER, p_key BIGINT, p_now BIGINT)
        RETURNS VOID LANGUAGE plpgsql AS $fn$
        DECLARE old_value INTEGER;
        BEGIN
            PERFORM 1 FROM accounts WHERE player_no = p_player FOR NO KEY UPDATE;
            SELECT value INTO old_value FROM scores WHERE statistic = p_stat AND period = p_period AND player_no = p_player;
            IF NOT FOUND THEN
                INSERT INTO scores (statistic, period, player_no, value, sort_key, updated_ms) VALUES (p_stat, p_period, p_player, p_value, p_key, p_now);
                INSERT INTO score_buckets (statistic, period, bucket, players) VALUES (p_stat, p_period, p_value >> {{BucketShift}}, 1)
                    ON CONFLICT (statistic, period, bucket) DO UPDATE SET players = score_buckets.players + 1;
            ELSIF old_value < p_value THEN
                UPDATE scores SET value = p_value, sort_key = p_key, updated_ms = p_now
                    WHERE statistic = p_stat AND period = p_period AND player_no = p_player;
                IF (old_value >> {{BucketShift}}) <> (p_value >> {{BucketShift}}) THEN
                    UPDATE score_buckets SET players = players - 1
                        WHERE statistic = p_stat AND period = p_period AND bucket = old_value >> {{BucketShift}};
                    INSERT INTO score_buckets (statistic, period, bucket, players) VALUES (p_stat, p_period, p_value >> {{BucketShift}}, 1)
                        ON CONFLICT (statistic, period, bucket) DO UPDATE SET players = score_buckets.players + 1;
                END IF;
            END IF;
        END
        $fn$
        """;

    /// <summary>
    /// The call is a single statement outside an explicit transaction, so the score and the bucket
    /// counts change together or not at all. SortKey packs the key here, and the function stores it
    /// as given.
    /// </summary>
    public override async Task SubmitScoreAsync(BoardKey board, long playerNo, int value, long nowMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT submit_score(@s, @p, @n, @v, @k, @t)",
            ("s", board.Statistic), ("p", board.Period), ("n", playerNo), ("v", value), ("k", SortKey(value, playerNo)), ("t", nowMs));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override void Dispose() => dataSource.Dispose();
}
