/*
 * Hands out copies of template objects and takes them back for reuse. A template is registered
 * first, which creates its pool; Spawn then draws a copy, records it against its template, places
 * it and runs its OnExitPool callbacks. Recycle uses that record to run OnEnterPool and return the
 * copy to the right pool, either at once or through a routine at the end of the frame.
 * Registrations are counted, and the last one to leave destroys the pool. Bulk operations gather
 * copies into a shared scratch list before touching the spawned map.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Shell;

namespace Peekhaven.Pooling;

/// <summary>
/// Owns one pool per template and remembers which template each handed-out copy came from, so callers
/// only ever hold the copy. Warm spawns and recycles allocate nothing.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    // Filled and emptied within one operation: the spawned map cannot change while it is walked.
    private static readonly List<SceneObject> _objectsIterator = new();
    /// <summary>
    /// Callbacks may spawn or recycle further copies, so each call rents its own list; one shared
    /// list would be overwritten while an outer call still walks it.
    /// </summary>
    private static readonly ObjectPool<List<IPoolable>> _componentsIteratorPool = new(10);

    /// <summary>
    /// Template to pool. Keys match by object identity, so a destroyed template can still be looked
    /// up and its pool removed.
    /// </summary>
    private readonly Dictionary<SceneObject, TemplatePool> _pools = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Handed-out copy to its template. Copies instantiated without a pool are not entered here,
    /// which is how Recycle tells them apart.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> _spawnedObjects = new(ReferenceEqualityComparer.Instance);

    // End-of-frame recycles wait here for one routine of the manager, instead of a routine per request.
    // It sleeps while nothing waits, so frames without recycles cost nothing.
    private List<SceneObject?> _recycleAtEndOfFrame = new();
    /// <summary>
    /// The batch being recycled now. It trades places with the request list each time, so both
    /// lists are reused.
    /// </summary>
    private List<SceneObject?> _recycling = new();
    private readonly RoutineSignal _recycleRequested = new();
    private Routine? _endOfFrameRoutine;

    /// <summary>The pool of a template, or null.</summary>
    public TemplatePool? GetPool(SceneObject? template)
        => template != null && _pools.TryGetValue(template, out var pool) ? pool : null;

    public TemplatePool? GetPool<T>(T? template)
        where T : Component
        => GetPool(template?.sceneObject);

    /// <summary>
    /// Stays true during the copy's OnEnterPool callbacks, because Recycle drops the entry only
    /// after them.
    /// </summary>
    public bool IsSpawned(SceneObject? instance) => instance != null && _spawnedObjects.ContainsKey(instance);

    public int spawnedCount => _spawnedObjects.Count;

    /// <summary>
    /// Each registration that finds an existing pool raises its count, so calls must be paired with
    /// UnregisterPool. A later, larger size tops the pool up, while a smaller one adds nothing:
    /// asking for 10 when 8 copies exist makes 2 more, even if some of the 8 are out.
    /// </summary>
    public void RegisterPool(SceneObject? template, int initialPoolSize)
    {
        if (IsEmpty(template))
        {
            return;
        }

        if (_pools.TryGetValue(template!, out var pool))
        {
            pool.Increment();
            pool.EnsureCapacity(initialPoolSize);
            return;
        }

        _pools[template!] = new TemplatePool(template!, transform, initialPoolSize);
    }

    public void RegisterPool<T>(T? template, int initialPoolSize)
        where T : Component
        => RegisterPool(template?.sceneObject, initialPoolSize);

    public void UnregisterPool(SceneObject? template)
    {
        // Only null is refused, not a destroyed template, so a scene that has already lost its
        // template can still give up its registration.
        if (template == null || !_pools.TryGetValue(template, out var pool))
        {
            return;
        }

        pool.Decrement();
        if (pool.referenceCount <= 0)
        {
            DestroyPool(template);
        }
    }

    public void UnregisterPool<T>(T? template)
        where T : Component
        => UnregisterPool(template?.sceneObject);

    /// <summary>
    /// Ignores the registration count. Idle copies are cleared, but those handed out stay in the
    /// scene and lose their map entry, so recycling one later destroys it with a warning.
    /// </summary>
    public void DestroyPool(SceneObject? template)
    {
        if (template == null)
        {
            return;
        }

        GatherSpawned(template);
        for (var i = 0; i < _objectsIterator.Count; i++)
        {
            _spawnedObjects.Remove(_objectsIterator[i]);
        }

        _objectsIterator.Clear();
        // Must come before the pool leaves the map, since DestroyPooled finds the pool through it.
        DestroyPooled(template);
        _pools.Remove(template);
    }

    public void DestroyPool<T>(T? template)
        where T : Component
        => DestroyPool(template?.sceneObject);

    /// <summary>
    /// Returns null for a null or destroyed template. The order matters: the copy is recorded, then
    /// parented, positioned and rotated, and only then told it has left the pool, so OnExitPool
    /// sees its final placement.
    /// </summary>
    public SceneObject? Spawn(SceneObject? template, Transform? parent, Vector3 position, float rotation, bool worldPositionStays)
    {
        if (IsEmpty(template))
        {
            return null;
        }

        SceneObject copy;
        if (_pools.TryGetValue(template!, out var pool))
        {
            copy = pool.Get();
            _spawnedObjects[copy] = template!;

            // A request from the copy's last time out must not send this new one home.
            Cancel(_recycleAtEndOfFrame, copy);
            Cancel(_recycling, copy);
        }
        else
        {
            Log.Warning(template!.name + " can not be spawned because it does not have a pool. It will be instantiated instead.");
            // Left out of the spawned map on purpose of the lookup in Recycle, which will destroy
            // this copy instead of pooling it.
            copy = SceneObject.Instantiate(template);
        }

        var t = copy.transform;
        t.SetParent(parent, worldPositionStays);
        // UI copies take x and y as an anchored position and z as local depth; others take a world
        // position. With (30, -20, 5), a RectTransform is anchored at (30, -20) with local z 5.
        if (t is RectTransform rt)
        {
            rt.anchoredPosition = new Vector2(position.X, position.Y);
            // Read after anchoring, so that writing z back keeps the x and y which the anchored
            // position produced.
            var local = rt.localPosition;
            rt.localPosition = new Vector3(local.X, local.Y, position.Z);
        }
        else
        {
            t.position = position;
        }

        t.rotation = rotation;

        var poolables = _componentsIteratorPool.Get();
        copy.GetComponents(poolables);
        for (var i = 0; i < poolables.Count; i++)
        {
            poolables[i].OnExitPool();
        }

        // Emptied before it goes back, so the next renter starts clean and the idle list holds no
        // components alive.
        poolables.Clear();
        _componentsIteratorPool.Return(poolables);
        return copy;
    }

    public SceneObject? Spawn(SceneObject? template) => Spawn(template, null, Vector3.Zero, 0f, false);

    public SceneObject? Spawn(SceneObject? template, Transform? parent, bool worldPositionStays)
        => Spawn(template, parent, Vector3.Zero, 0f, worldPositionStays);

    public SceneObject? Spawn(SceneObject? template, Vector3 position, float rotation)
        => Spawn(template, null, position, rotation, false);

    /// <summary>
    /// Spawns the component's whole scene object, then looks T up on the copy, so the caller gets
    /// the copy's component and not the template's.
    /// </summary>
    public T? Spawn<T>(T? template, Transform? parent, Vector3 position, float rotation, bool worldPositionStays)
        where T : Component
        => Spawn(template?.sceneObject, parent, position, rotation, worldPositionStays)?.GetComponent<T>();

    public T? Spawn<T>(T? template)
        where T : Component
        => Spawn(template, null, Vector3.Zero, 0f, false);

    public T? Spawn<T>(T? template, Transform? parent, bool worldPositionStays)
        where T : Component
        => Spawn(template, parent, Vector3.Zero, 0f, worldPositionStays);

    public T? Spawn<T>(T? template, Vector3 position, float rotation)
        where T : Component
        => Spawn(template, null, position, rotation, false);

    /// <summary>
    /// Handles four cases: null is ignored, a destroyed copy is forgotten, an idle one is refused
    /// with a warning, and one with no record is destroyed. Only a recorded, living copy runs its
    /// callbacks and returns to its pool.
    /// </summary>
    public void Recycle(SceneObject? instance)
    {
        if (instance == null)
        {
            return;
        }

        if (instance.IsDestroyed)
        {
            // Somebody destroyed it while out: forget it rather than park a dead copy in the pool.
            if (_spawnedObjects.TryGetValue(instance, out var deadTemplate))
            {
                _spawnedObjects.Remove(instance);
                // Forgetting lowers the pool's created count, so a later EnsureCapacity can
                // replace the lost copy.
                GetPool(deadTemplate)?.Forget(instance);
            }

            return;
        }

        if (!_spawnedObjects.TryGetValue(instance, out var template))
        {
            if (IsIdle(instance))
            {
                // A second recycle: destroying it would leave a dead copy in the idle stack.
                Log.Warning(instance.name + " can not be recycled because it is already in its pool.");
                return;
            }

            Log.Warning(instance.name + " can not be recycled because it was never pooled. It will be destroyed instead.");
            SceneObject.Destroy(instance);
            return;
        }

        var poolables = _componentsIteratorPool.Get();
        instance.GetComponents(poolables);
        for (var i = 0; i < poolables.Count; i++)
        {
            poolables[i].OnEnterPool();
        }

        poolables.Clear();
        _componentsIteratorPool.Return(poolables);

        _spawnedObjects.Remove(instance);
        // Looked up after the callbacks, because one of them may have destroyed the pool.
        // DestroyPool drops the map entries of its copies, so the template found earlier is no
        // proof that the pool still exists.
        if (_pools.TryGetValue(template, out var pool))
        {
            pool.Return(instance);
        }
        else
        {
            Log.Warning(instance.name + " can not be recycled because its pool was removed. It will be destroyed instead.");
            SceneObject.Destroy(instance);
        }
    }

    public void Recycle<T>(T? instance)
        where T : Component
        => Recycle(instance?.sceneObject);

    /// <summary>
    /// Leaves the copy active and recorded as spawned until the frame ends. Spawning the same copy
    /// again before then cancels the request.
    /// </summary>
    public void RecycleEndOfFrame(SceneObject? instance)
    {
        if (instance == null)
        {
            return;
        }

        if (_endOfFrameRoutine is not { isRunning: true })
        {
            _endOfFrameRoutine = StartRoutine(RecycleAtEndOfFrame());
            // If the routine did not stay alive after starting, nothing would ever empty the list,
            // so the request is dropped and the copy stays out.
            if (!_endOfFrameRoutine.isRunning)
            {
                return;
            }
        }

        // Asked twice in one frame, it still goes back once.
        if (!_recycleAtEndOfFrame.Contains(instance))
        {
            _recycleAtEndOfFrame.Add(instance);
            _recycleRequested.Set();
        }
    }

    public void RecycleEndOfFrame<T>(T? instance)
        where T : Component
        => RecycleEndOfFrame(instance?.sceneObject);

    public void RecycleAll(SceneObject? template)
    {
        if (template == null)
        {
            return;
        }

        GatherSpawned(template);
        RecycleGathered();
    }

    public void RecycleAll<T>(T? template)
        where T : Component
        => RecycleAll(template?.sceneObject);

    /// <summary>
    /// Covers every template. Keys are copied out first because Recycle removes entries and its
    /// callbacks may spawn new ones.
    /// </summary>
    public void RecycleAll()
    {
        foreach (var pair in _spawnedObjects)
        {
            _objectsIterator.Add(pair.Key);
        }

        RecycleGathered();
    }

    /// <summary>
    /// Clears idle copies only. The pool stays registered, and copies still out can return to it.
    /// </summary>
    public void DestroyPooled(SceneObject? template)
    {
        if (template != null && _pools.TryGetValue(template, out var pool))
        {
            pool.ClearPooled();
        }
    }

    public void DestroyPooled<T>(T? template)
        where T : Component
        => DestroyPooled(template?.sceneObject);

    public void DestroyAll(SceneObject? template)
    {
        // Recycling comes first so that copies still out are idle by the time the idle ones are
        // cleared. The pool and its registrations remain.
        RecycleAll(template);
        DestroyPooled(template);
    }

    public void DestroyAll<T>(T? template)
        where T : Component
        => DestroyAll(template?.sceneObject);

    protected override void OnEnable() => SceneManager.sceneUnloaded += ForgetDestroyed;

    protected override void OnDisable() => SceneManager.sceneUnloaded -= ForgetDestroyed;

    private static bool IsEmpty(SceneObject? o) => o == null || o.IsDestroyed;

    // Copies handed out into a scene go with it; without this their pools would keep counting them and
    // never make up the capacity again.
    private void ForgetDestroyed(Scene scene)
    {
        foreach (var pair in _spawnedObjects)
        {
            if (pair.Key.IsDestroyed)
            {
                _objectsIterator.Add(pair.Key);
            }
        }

        for (var i = 0; i < _objectsIterator.Count; i++)
        {
            var dead = _objectsIterator[i];
            // The template is read from the map before the entry is removed; afterwards the owning
            // pool could not be found.
            GetPool(_spawnedObjects[dead])?.Forget(dead);
            _spawnedObjects.Remove(dead);
        }

        _objectsIterator.Clear();
    }

    private IEnumerator RecycleAtEndOfFrame()
    {
        while (true)
        {
            // Requests made during the last batch are already waiting here, so the signal is
            // skipped and only the next frame's end is awaited.
            if (_recycleAtEndOfFrame.Count == 0)
            {
                yield return _recycleRequested;
            }

            yield return WaitForEndOfFrame.Instance;

            // Swapped first: requests made while these are recycled wait for the next frame's end.
            (_recycling, _recycleAtEndOfFrame) = (_recycleAtEndOfFrame, _recycling);
            for (var i = 0; i < _recycling.Count; i++)
            {
                // One bad copy must not keep the others out of their pools.
                try
                {
                    // A cancelled request is a null slot, which Recycle ignores.
                    Recycle(_recycling[i]);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            // This list becomes the request list at the next swap, so it must be empty or old
            // copies would be recycled again.
            _recycling.Clear();
        }
    }

    private static void Cancel(List<SceneObject?> requests, SceneObject copy)
    {
        if (requests.Count > 0)
        {
            var i = requests.IndexOf(copy);
            if (i >= 0)
            {
                // Blanked, not removed, because the routine may be walking this list by index.
                // Removing slot 0 while it is at slot 1 would shift slot 2 down and skip it. One
                // search is enough, as a copy is queued at most once per list.
                requests[i] = null;
            }
        }
    }

    /// <summary>
    /// Idle copies have no entry leading to their pool, so each pool is asked in turn. Recycle pays
    /// for this only when a copy has no spawned record.
    /// </summary>
    private bool IsIdle(SceneObject instance)
    {
        foreach (var pair in _pools)
        {
            if (pair.Value.IsIdle(instance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Appends to the shared scratch list without clearing it; the caller must empty it after use.
    /// </summary>
    private void GatherSpawned(SceneObject template)
    {
        foreach (var pair in _spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, template))
            {
                _objectsIterator.Add(pair.Key);
            }
        }
    }

    private void RecycleGathered()
    {
        // An exception from one copy ends the loop and reaches the caller. The list is emptied
        // even then, or leftover copies would join the next bulk operation.
        try
        {
            for (var i = 0; i < _objectsIterator.Count; i++)
            {
                Recycle(_objectsIterator[i]);
            }
        }
        finally
        {
            _objectsIterator.Clear();
        }
    }
}
