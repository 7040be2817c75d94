/*
 * Lets callers pool and spawn straight from a template, copy or component, as extension methods
 * that also accept null. Each call looks up the current pool manager and passes its arguments on,
 * filling in defaults: no parent, zero position, zero rotation and an initial size of zero.
 * RecycleChildren is the exception, as it walks a transform's children itself. Results come back
 * unchanged from the manager, so its rules on registration, ownership and warnings apply here too.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Pooling;

/// <summary>
/// Forwards to the pool manager when one exists; without one every call does nothing and a spawn
/// returns null (no silent instantiation here).
/// </summary>
public static class PoolManagerExtensions
{
    /// <summary>
    /// Evaluated on each call instead of cached, so a manager that appears or goes away later is
    /// noticed.
    /// </summary>
    private static PoolManager? manager => PoolManager.instanceExists ? PoolManager.instance : null;

    /// <summary>
    /// Size zero requests no copies up front, but still counts as a registration and needs its own
    /// UnregisterPool.
    /// </summary>
    public static void RegisterPool(this SceneObject? template) => manager?.RegisterPool(template, 0);

    public static void RegisterPool(this SceneObject? template, int initialPoolSize) => manager?.RegisterPool(template, initialPoolSize);

    public static void RegisterPool<T>(this T? template) where T : Component => manager?.RegisterPool(template, 0);

    public static void RegisterPool<T>(this T? template, int initialPoolSize) where T : Component => manager?.RegisterPool(template, initialPoolSize);

    public static void UnregisterPool(this SceneObject? template) => manager?.UnregisterPool(template);

    public static void UnregisterPool<T>(this T? template) where T : Component => manager?.UnregisterPool(template);

    /// <summary>
    /// Removes the pool whatever its registration count; UnregisterPool is the call that respects
    /// other users.
    /// </summary>
    public static void DestroyPool(this SceneObject? template) => manager?.DestroyPool(template);

    public static void DestroyPool<T>(this T? template) where T : Component => manager?.DestroyPool(template);

    /// <summary>
    /// Without a manager the copy is neither pooled nor destroyed; it stays where it is.
    /// </summary>
    public static void Recycle(this SceneObject? instance) => manager?.Recycle(instance);

    public static void Recycle<T>(this T? instance) where T : Component => manager?.Recycle(instance);

    /// <summary>
    /// Suits a copy that is still needed for the rest of the frame, as it stays out until the frame
    /// ends.
    /// </summary>
    public static void RecycleEndOfFrame(this SceneObject? instance) => manager?.RecycleEndOfFrame(instance);

    public static void RecycleEndOfFrame<T>(this T? instance) where T : Component => manager?.RecycleEndOfFrame(instance);

    public static void RecycleAll(this SceneObject? template) => manager?.RecycleAll(template);

    public static void RecycleAll<T>(this T? template) where T : Component => manager?.RecycleAll(template);

    public static void DestroyPooled(this SceneObject? template) => manager?.DestroyPooled(template);

    public static void DestroyPooled<T>(this T? template) where T : Component => manager?.DestroyPooled(template);

    /// <summary>
    /// Takes back the copies that are out and then clears the idle ones, whereas DestroyPooled
    /// leaves those that are out alone.
    /// </summary>
    public static void DestroyAll(this SceneObject? template) => manager?.DestroyAll(template);

    public static void DestroyAll<T>(this T? template) where T : Component => manager?.DestroyAll(template);

    /// <summary>Recycles every child, last first, so the indices still to visit stay valid.</summary>
    public static void RecycleChildren(this Transform? transform)
    {
        // Read once, so the whole walk uses the same manager.
        var m = manager;
        if (transform == null || m == null)
        {
            return;
        }

        // With three children the visits run 2, 1, 0; with none, the start is -1 and the loop is
        // skipped.
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            // A child that never came from a pool is destroyed by the manager, with a warning.
            m.Recycle(transform.GetChild(i).sceneObject);
        }
    }

    /// <summary>
    /// These overloads pass false for worldPositionStays; a caller that needs true must use the
    /// manager's own Spawn.
    /// </summary>
    public static SceneObject? Spawn(this SceneObject? template, Transform? parent, Vector3 position, float rotation)
        => manager?.Spawn(template, parent, position, rotation, false);

    public static SceneObject? Spawn(this SceneObject? template, Vector3 position, float rotation)
        => manager?.Spawn(template, null, position, rotation, false);

    public static SceneObject? Spawn(this SceneObject? template, Transform? parent, Vector3 position)
        => manager?.Spawn(template, parent, position, 0f, false);

    public static SceneObject? Spawn(this SceneObject? template, Vector3 position)
        => manager?.Spawn(template, null, position, 0f, false);

    public static SceneObject? Spawn(this SceneObject? template, Transform? parent)
        => manager?.Spawn(template, parent, Vector3.Zero, 0f, false);

    public static SceneObject? Spawn(this SceneObject? template)
        => manager?.Spawn(template, null, Vector3.Zero, 0f, false);

    /// <summary>
    /// The component overloads return the matching component on the new copy, or null when nothing
    /// was spawned.
    /// </summary>
    public static T? Spawn<T>(this T? template, Transform? parent, Vector3 position, float rotation) where T : Component
        => manager?.Spawn(template, parent, position, rotation, false);

    public static T? Spawn<T>(this T? template, Vector3 position, float rotation) where T : Component
        => manager?.Spawn(template, null, position, rotation, false);

    public static T? Spawn<T>(this T? template, Transform? parent, Vector3 position) where T : Component
        => manager?.Spawn(template, parent, position, 0f, false);

    public static T? Spawn<T>(this T? template, Vector3 position) where T : Component
        => manager?.Spawn(template, null, position, 0f, false);

    public static T? Spawn<T>(this T? template, Transform? parent) where T : Component
        => manager?.Spawn(template, parent, Vector3.Zero, 0f, false);

    public static T? Spawn<T>(this T? template) where T : Component
        => manager?.Spawn(template, null, Vector3.Zero, 0f, false);
}
