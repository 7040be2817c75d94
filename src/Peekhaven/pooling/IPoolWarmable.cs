namespace Peekhaven.Pooling;

/// <summary>
/// Lets a component on a new pooled copy do its one-off set-up while the pool fills (the copy is inactive
/// and not yet awake), so its first spawn costs no more than any later one.
/// </summary>
public interface IPoolWarmable
{
    void OnCreatedInPool();
}
