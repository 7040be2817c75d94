namespace Peekhaven.Pooling;

/// <summary>
/// Idle items handed out last-in first-out, plus the list of everything this pool made, so a stranger
/// or a double return is caught instead of corrupting the stack.
/// </summary>
public class Pool<T>
{
    protected readonly List<T> _pool = new();
    protected readonly List<T> _items = new();

    public Pool()
        : this(0)
    {
    }

    public Pool(int initialCapacity)
    {
        if (initialCapacity > 0)
        {
            Grow(initialCapacity);
        }
    }

    /// <summary>Idle items ready to hand out.</summary>
    public int idleCount => _pool.Count;

    /// <summary>Every item made and not yet discarded, idle or out.</summary>
    public int createdCount => _items.Count;

    public virtual T Get()
    {
        if (_pool.Count == 0)
        {
            Peekhaven.Engine.Log.Warning(string.Format("{0} allocating object", this));
            Grow(1);
        }

        if (_pool.Count == 0)
        {
            throw new InvalidOperationException("Failed to grow pool");
        }

        var last = _pool.Count - 1;
        var item = _pool[last];
        _pool.RemoveAt(last);
        return item;
    }

    public virtual bool Contains(T item) => _items.Contains(item);

    /// <summary>Whether the item is waiting in the idle stack.</summary>
    public bool IsIdle(T item) => _pool.Contains(item);

    /// <summary>Drops an item the pool can no longer use (destroyed elsewhere) without touching it.</summary>
    public void Forget(T item)
    {
        _items.Remove(item);
        _pool.Remove(item);
    }

    public virtual void Return(T item)
    {
        if (!_items.Contains(item) || _pool.Contains(item))
        {
            throw new InvalidOperationException(
                "Trying to return an item to a pool that does not contain it: " + (item?.ToString() ?? string.Empty) + ", " + this);
        }

        ReturnToPool(item);
    }

    public virtual void ReturnAll()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!_pool.Contains(item))
            {
                ReturnToPool(item);
            }
        }
    }

    public virtual void ClearPooled()
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var item = _pool[i];
            RemoveFromPool(item);
            _items.Remove(item);
        }

        _pool.Clear();
    }

    public virtual void ClearAll()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            RemoveFromPool(_items[i]);
        }

        _items.Clear();
        _pool.Clear();
    }

    /// <summary>Grows so that at least <paramref name="capacity"/> items exist, counting those handed out.</summary>
    public void EnsureCapacity(int capacity)
    {
        var missing = capacity - _items.Count;
        if (missing > 0)
        {
            Grow(missing);
        }
    }

    public void Grow(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            AddNewElement();
        }
    }

    protected virtual void ReturnToPool(T item) => _pool.Add(item);

    protected virtual T AddNewElement()
    {
        var item = AllocateObject();

        // An allocator that yields nothing must not hand nulls out; Get reports it instead.
        if (item is null)
        {
            return item;
        }

        _items.Add(item);
        _pool.Add(item);
        return item;
    }

    protected virtual T AllocateObject() => default!;

    protected virtual void RemoveFromPool(T item)
    {
    }
}
