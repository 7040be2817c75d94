using Peekhaven.Services.Testing;

namespace Peekhaven.Services.Tests;

[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;

/// <summary>A clock the tests move by hand; remembers which threads read it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public System.Collections.Concurrent.ConcurrentBag<int> ReaderThreads { get; } = [];

    public override DateTimeOffset GetUtcNow()
    {
        ReaderThreads.Add(Environment.CurrentManagedThreadId);
        return Now;
    }
}
