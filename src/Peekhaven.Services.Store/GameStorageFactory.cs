namespace Peekhaven.Services.Store;

public static class GameStorageFactory
{
    /// <summary>A PostgreSQL connection string ("Host=…") or else the path of an SQLite file.</summary>
    public static IGameStorage Open(string db) =>
        db.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase)
            ? new PostgresGameStorage(db)
            : new SqliteGameStorage(db);
}
