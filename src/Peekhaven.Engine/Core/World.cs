/*
 * Carries components from Awake to OnDestroy. Activate wakes and enables a component, which then
 * waits in PendingStarts; RunStarts calls Start and puts it on the lists that RunUpdates and
 * RunLateUpdates walk. Each component remembers its index in those lists, so Unregister can blank
 * its slot at once and Compact can renumber the rest later. Destroy requests stop updates
 * immediately, while ProcessDestroys does the teardown. State flags change before the matching
 * callback runs, because callbacks may call back into this class.
 */
namespace Peekhaven.Engine;

/// <summary>
/// The lifecycle bookkeeping behind scene objects: pending Starts, the per-frame update lists,
/// deferred destroys. Lists tolerate changes while they are walked: removals leave holes that are
/// squeezed out after the walk, additions wait for the next frame.
/// </summary>
internal static class World
{
    private static readonly List<Component> PendingStarts = new();
    private static readonly List<Component?> UpdateList = new();
    private static readonly List<Component?> LateUpdateList = new();
    /// <summary>
    /// Holds scene objects and components together, so teardown follows the order of the requests.
    /// </summary>
    private static readonly List<object> PendingDestroys = new();
    private static int _updateHoles;
    private static int _lateUpdateHoles;

    /// <summary>
    /// While above zero, new objects are made outside any scene (template prototypes, copies being built).
    /// Per thread: a loading worker builds prototypes while the frame thread makes live objects.
    /// </summary>
    [ThreadStatic]
    internal static int DetachedDepth;

    internal static int UpdateCount => UpdateList.Count - _updateHoles;

    internal static void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c._awoken)
        {
            c._awoken = true;
            c.CallAwake();
        }

        // Checked after Awake, which may have disabled or destroyed the component, or already
        // enabled it through a nested call.
        if (c._enabled && !c._enabledCalled && c._sceneObject._live && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    internal static void Deactivate(Component c)
    {
        if (c._enabledCalled)
        {
            Disable(c);
        }
    }

    internal static void OnEnabledChanged(Component c)
    {
        if (c._enabled)
        {
            // On an object that is not live nothing runs yet; a later Activate reads the flag.
            if (c._sceneObject._live)
            {
                Activate(c);
            }
        }
        else if (c._enabledCalled)
        {
            Disable(c);
        }
    }

    private static void Enable(Component c)
    {
        c._enabledCalled = true;
        c.CallOnEnable();
        // OnEnable may switch the component off again, and it must not then be queued or updated.
        if (!c._enabledCalled)
        {
            return;
        }

        // Start runs once, so a component enabled again later goes straight to the lists.
        // _startQueued keeps one toggled before its Start from being queued twice.
        if (c._started)
        {
            Register(c);
        }
        else if (!c._startQueued)
        {
            c._startQueued = true;
            PendingStarts.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        c._enabledCalled = false;
        Unregister(c);
        c.CallOnDisable();
    }

    private static void Register(Component c)
    {
        // A negative index means not listed, so registering twice adds nothing.
        if (c._typeInfo.HasUpdate && c._updateIndex < 0)
        {
            c._updateIndex = UpdateList.Count;
            UpdateList.Add(c);
        }

        if (c._typeInfo.HasLateUpdate && c._lateUpdateIndex < 0)
        {
            c._lateUpdateIndex = LateUpdateList.Count;
            LateUpdateList.Add(c);
        }
    }

    private static void Unregister(Component c)
    {
        if (c._updateIndex >= 0)
        {
            // Removing the entry would shift later ones, making their stored indexes wrong and a
            // running walk skip a component.
            UpdateList[c._updateIndex] = null;
            c._updateIndex = -1;
            _updateHoles++;
        }

        if (c._lateUpdateIndex >= 0)
        {
            LateUpdateList[c._lateUpdateIndex] = null;
            c._lateUpdateIndex = -1;
            _lateUpdateHoles++;
        }
    }

    internal static void RunStarts()
    {
        // Starts added while this runs (objects made in a Start) run in the same pass.
        for (var i = 0; i < PendingStarts.Count; i++)
        {
            var c = PendingStarts[i];
            // Cleared before the checks, so a component skipped as disabled can be queued again
            // when enabled.
            c._startQueued = false;
            if (c._started || !c._enabledCalled || c.IsDestroyed)
            {
                continue;
            }

            // Set before Start, so a component that turns itself off and on inside it is
            // registered by Enable; the Register below then finds it listed and adds nothing.
            c._started = true;
            c.CallStart();
            if (c._enabledCalled && !c.IsDestroyed)
            {
                Register(c);
            }
        }

        PendingStarts.Clear();
    }

    internal static void RunUpdates()
    {
        var list = UpdateList;
        // Fixed up front, so components registered by an Update wait for the next walk. Slots
        // blanked during the walk are skipped.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            list[i]?.CallUpdate();
        }

        Compact(list, ref _updateHoles, late: false);
    }

    internal static void RunLateUpdates()
    {
        var list = LateUpdateList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            list[i]?.CallLateUpdate();
        }

        Compact(list, ref _lateUpdateHoles, late: true);
    }

    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        if (holes == 0)
        {
            return;
        }

        // Slides survivors down in order and renumbers them: [A, null, C] becomes [A, C], C's
        // index goes from 2 to 1, and the spare last slot is cut off.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c == null)
            {
                continue;
            }

            if (late)
            {
                c._lateUpdateIndex = write;
            }
            else
            {
                c._updateIndex = write;
            }

            list[write++] = c;
        }

        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    internal static void RequestDestroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroyRequested)
        {
            return;
        }

        obj._destroyRequested = true;
        StopUpdating(obj);
        PendingDestroys.Add(obj);
    }

    internal static void RequestDestroy(Component? c)
    {
        if (c == null || c._destroyed || c._destroyRequested)
        {
            return;
        }

        // Teardown reaches an object's parent and children through its transform, so that cannot
        // go alone.
        if (c is Transform)
        {
            Log.Error($"Cannot destroy the transform of \"{c.name}\"; destroy the scene object instead");
            return;
        }

        c._destroyRequested = true;
        Unregister(c);
        PendingDestroys.Add(c);
    }

    // An object waiting for its end-of-frame teardown no longer updates.
    private static void StopUpdating(SceneObject obj)
    {
        foreach (var c in obj._components)
        {
            Unregister(c);
        }

        foreach (var child in obj.transform._children)
        {
            StopUpdating(child._sceneObject);
        }
    }

    internal static void ProcessDestroys()
    {
        // OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < PendingDestroys.Count; i++)
        {
            switch (PendingDestroys[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        PendingDestroys.Clear();
    }

    internal static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._dying)
        {
            return;
        }

        // Set first, so a callback that destroys this object again returns at the guard. OnDestroy
        // then runs while the object is still linked to its parent and not yet marked destroyed;
        // unlinking and marking follow.
        obj._dying = true;
        obj.RefreshLive();
        CallOnDestroy(obj);
        obj.transform.Detach();
        MarkDestroyed(obj);
    }

    internal static void DestroyNow(Component? c)
    {
        if (c == null || c._destroyed)
        {
            return;
        }

        if (c is Transform)
        {
            Log.Error($"Cannot destroy the transform of \"{c.name}\"; destroy the scene object instead");
            return;
        }

        if (c._enabledCalled)
        {
            Disable(c);
        }

        c.StopAllRoutines();
        if (c._awoken)
        {
            // Cleared before the callback, so a nested destroy cannot run OnDestroy twice. A
            // component that never woke gets no OnDestroy.
            c._awoken = false;
            c.CallOnDestroy();
        }

        Unregister(c);
        c._sceneObject._components.Remove(c);
        c._destroyed = true;
    }

    private static void CallOnDestroy(SceneObject obj)
    {
        var components = obj._components;
        // An object's components go before its children, and the indexed loops re-read Count, so a
        // callback may add to either list.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.StopAllRoutines();
            if (c._awoken && !c._destroyed)
            {
                c._awoken = false;
                c.CallOnDestroy();
            }
        }

        var children = obj.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            // Makes a DestroyNow on the child from a callback return at once, instead of tearing
            // it down in the middle of this walk.
            children[i]._sceneObject._dying = true;
            CallOnDestroy(children[i]._sceneObject);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        // A separate pass after the callbacks, so no OnDestroy in the tree finds a relative
        // already marked by this teardown.
        obj._destroyed = true;
        obj._live = false;
        foreach (var c in obj._components)
        {
            Unregister(c);
            c._destroyed = true;
        }

        foreach (var child in obj.transform._children)
        {
            MarkDestroyed(child._sceneObject);
        }
    }

    internal static void BroadcastQuit()
    {
        // The list is gathered beforehand, so a callback may create or destroy objects without
        // upsetting the walk; who is told is settled before the first call.
        foreach (var c in LiveComponents())
        {
            if (c._typeInfo.HasApplicationQuit)
            {
                c.CallOnApplicationQuit();
            }
        }
    }

    internal static void BroadcastFocus(bool focused)
    {
        foreach (var c in LiveComponents())
        {
            if (c._typeInfo.HasApplicationFocus)
            {
                c.CallOnApplicationFocus(focused);
            }
        }
    }

    private static List<Component> LiveComponents()
    {
        var result = new List<Component>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene._roots)
            {
                Collect(root, result);
            }
        }

        return result;

        static void Collect(SceneObject o, List<Component> into)
        {
            // An object that is not live ends the walk for its whole subtree.
            if (!o._live)
            {
                return;
            }

            foreach (var c in o._components)
            {
                if (c._enabledCalled)
                {
                    into.Add(c);
                }
            }

            foreach (var child in o.transform._children)
            {
                Collect(child._sceneObject, into);
            }
        }
    }

    internal static void Reset()
    {
        // Entries are dropped without running any pending Start or OnDestroy.
        PendingStarts.Clear();
        UpdateList.Clear();
        LateUpdateList.Clear();
        PendingDestroys.Clear();
        _updateHoles = 0;
        _lateUpdateHoles = 0;
        // Kept per thread, so only the calling thread's depth goes back to zero.
        DetachedDepth = 0;
    }
}
