namespace Peekhaven.Pooling;

/// <summary>Lets a component on a pooled copy reset itself when the copy goes back to, or leaves, its pool.</summary>
public interface IPoolable
{
    /// <summary>Called on recycle, while the copy is still active.</summary>
    void OnEnterPool();

    /// <summary>Called on spawn, once the copy has been placed.</summary>
    void OnExitPool();
}
