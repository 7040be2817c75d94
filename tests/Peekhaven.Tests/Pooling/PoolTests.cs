/*
 * Checks the pool's two counts, created and idle, as items are taken, returned, refused and
 * cleared.
 */
using Peekhaven.Pooling;

namespace Peekhaven.Tests.Pooling;

public class PoolTests
{
    [Fact]
    public void Ensure_capacity_counts_items_that_are_out()
    {
        var pool = new ObjectPool<List<int>>(3);
        var item = pool.Get();

        // One item out and two idle already make three, so asking for two adds nothing; asking for
        // five creates two more, leaving four idle.
        pool.EnsureCapacity(2);
        Assert.Equal(3, pool.createdCount);
        pool.EnsureCapacity(5);
        Assert.Equal(5, pool.createdCount);
        Assert.Equal(4, pool.idleCount);
        Assert.True(pool.Contains(item));
    }

    [Fact]
    public void Returning_a_stranger_or_an_idle_item_throws_and_changes_nothing()
    {
        var pool = new ObjectPool<Token>(1);
        var item = pool.Get();
        pool.Return(item);

        var twice = Assert.Throws<InvalidOperationException>(() => pool.Return(item));
        var stranger = Assert.Throws<InvalidOperationException>(() => pool.Return(new Token()));

        Assert.Equal("Trying to return an item to a pool that does not contain it: token, " + pool, twice.Message);
        Assert.StartsWith("Trying to return an item to a pool that does not contain it: token, ", stranger.Message);
        Assert.Equal(1, pool.idleCount);
        Assert.Equal(1, pool.createdCount);
    }

    [Fact]
    public void A_pool_that_cannot_make_items_fails_to_grow()
    {
        // The plain Pool is given no way to make a Token, so the first Get must throw instead of
        // handing out null.
        var pool = new Pool<Token?>();
        var e = Assert.Throws<InvalidOperationException>(() => pool.Get());
        Assert.Equal("Failed to grow pool", e.Message);
    }

    [Fact]
    public void Return_all_and_clear_pooled_keep_the_books_straight()
    {
        var pool = new ObjectPool<Token>(3);
        var a = pool.Get();
        pool.Get();

        // Only the idle item is dropped; the two handed out stay counted and can still come back.
        pool.ClearPooled();
        Assert.Equal(2, pool.createdCount);
        Assert.Equal(0, pool.idleCount);

        pool.ReturnAll();
        Assert.Equal(2, pool.idleCount);
        Assert.Same(pool.Get(), pool.Get() == a ? pool.Get() : a);
    }

    private sealed class Token
    {
        /// <summary>
        /// Fixed text lets the test predict the exception message, which includes the item's own
        /// string.
        /// </summary>
        public override string ToString() => "token";
    }
}
