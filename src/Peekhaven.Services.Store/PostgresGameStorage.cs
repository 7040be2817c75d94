using System.Data.Common;
using Npgsql;

namespace Peekhaven.Services.Store;

/// <summary>PostgreSQL through Npgsql, for when players outgrow one machine; several servers may share it.</summary>
public sealed class PostgresGameStorage : SqlGameStorage
{
    private const long MigrationLockId = 0x5EE4_4A7E_0001;
    private readonly NpgsqlDataSource dataSource;

    public PostgresGameStorage(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Board queries are few and repeated: let the driver keep them prepared on each pooled connection.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        dataSource = builder.Build();
    }

    public override string EngineName => "postgresql";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        await connection.BeginTransactionAsync(ct);

    protected override async Task LockAccountAsync(DbConnection connection, DbTransaction tx, long playerNo, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT 1 FROM accounts WHERE player_no = @n FOR NO KEY UPDATE", ("n", playerNo));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT pg_advisory_xact_lock(@id)", ("id", MigrationLockId));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override bool IsUniqueViolation(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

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
    ];

    public override void Dispose() => dataSource.Dispose();
}
