namespace Peekhaven.Pooling;

/// <summary>A pool of plain objects made with their default constructor.</summary>
public class ObjectPool<T> : Pool<T>
    where T : new()
{
    public ObjectPool()
        : base(0)
    {
    }

    public ObjectPool(int initialCapacity)
        : base(initialCapacity)
    {
    }

    protected override T AllocateObject() => new();
}
