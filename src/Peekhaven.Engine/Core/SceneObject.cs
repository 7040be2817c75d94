/*
 * Ties a named node to its transform, its components and its scene, and decides when those
 * components run. Construction either registers the object as a root of a scene or, while detached
 * building is in progress, leaves it outside any scene. Whether it runs is cached in _live: a
 * change of state calls RefreshLive, which recomputes the value, activates or deactivates
 * components through World, and then descends to the children. Queries walk the transform links
 * instead, upwards for state and downwards for component searches. Destroying and copying are
 * handed to World and Instantiator.
 */
using System.Numerics;

namespace Peekhaven.Engine;

/// <summary>
/// A node of a scene: a name, a layer, an active switch, a transform and components.
/// New objects go into the active scene (or the scene being built) as root objects.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// The constructor adds the transform first, and lookups return matches in list order.
    /// </summary>
    internal readonly List<Component> _components = new(2);
    internal bool _activeSelf = true;
    /// <summary>
    /// The last liveness applied to the components. Children read it from their parent, so it must
    /// be updated before they are refreshed.
    /// </summary>
    internal bool _live;
    /// <summary>
    /// Set on objects built while World.DetachedDepth is above zero. On a root it keeps the whole
    /// hierarchy from going live.
    /// </summary>
    internal bool _detached;
    internal bool _dying;
    /// <summary>
    /// Makes IsDestroyed true at once, but ComputeLive ignores it, so a request alone does not stop
    /// the components.
    /// </summary>
    internal bool _destroyRequested;
    internal bool _destroyed;
    /// <summary>
    /// Read through the root: the scene property and ComputeLive do not consult a child's own
    /// value.
    /// </summary>
    internal Scene? _scene;

    public SceneObject(string name)
        : this(name, false)
    {
    }

    public SceneObject(string name, bool rect)
    {
        this.name = name ?? string.Empty;
        transform = rect ? new RectTransform() : new Transform();
        // The back link must be set before anything walks the hierarchy, since those walks go from
        // transform to owner.
        transform._sceneObject = this;
        transform._typeInfo = ComponentTypeInfo.Get(transform.GetType());
        _components.Add(transform);
        if (World.DetachedDepth > 0)
        {
            _detached = true;
        }
        else
        {
            var scene = SceneManager.TargetSceneForNewObjects();
            _scene = scene;
            scene._roots.Add(this);
            // Must follow the scene assignment, because ComputeLive gives false without a scene.
            // In an activated scene the object goes live here, inside the constructor, with only
            // its transform attached.
            RefreshLive();
        }
    }

    public string name { get; set; }

    public int layer { get; set; }

    public Transform transform { get; }

    /// <summary>The transform as a rect transform, or null for a plain object.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; always false for template prototypes.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Walks the links rather than reading _live, so the answer can be true in a scene that
            // has not been activated yet. The detached and destroyed flags are checked on the root
            // only.
            for (var t = transform; t != null; t = t._parent)
            {
                var o = t._sceneObject;
                if (!o._activeSelf)
                {
                    return false;
                }

                if (t._parent == null)
                {
                    return !o._detached && !o._destroyed;
                }
            }

            return false;
        }
    }

    /// <summary>The scene of this object's root; null for template prototypes.</summary>
    public Scene? scene
    {
        get
        {
            var root = transform.root._sceneObject;
            return root._detached ? null : root._scene;
        }
    }

    /// <summary>True once Destroy was asked for on this object or an ancestor.</summary>
    public bool IsDestroyed
    {
        get
        {
            // Checks ancestors too, because a request on a parent does not mark its children.
            for (var t = transform; t != null; t = t._parent)
            {
                var o = t._sceneObject;
                if (o._destroyed || o._destroyRequested)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        // Under a parent that is not live this changes nothing yet; the new switch value counts
        // when the parent goes live and refreshes its children.
        RefreshLive();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Abstract types and open generics are refused here because Activator could not create
        // them.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("A scene object has exactly one transform, made with the object", nameof(type));
        }

        // Tests for completed destruction only; an object whose destruction is merely requested
        // still accepts components.
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object \"{name}\"");
        }

        // nonPublic lets a component keep its parameterless constructor private or internal; a
        // type without one makes this throw.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Owner, type info and list entry are all in place before activation, so callbacks can
        // already use the object and find the component on it.
        component._sceneObject = this;
        component._typeInfo = ComponentTypeInfo.Get(type);
        _components.Add(component);
        // On an object that is not live the component just waits in the list, and RefreshLive
        // activates it later.
        if (_live)
        {
            World.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            // A type test, so T may be a base class or an interface; the first match in the order
            // added wins.
            if (list[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]))
            {
                return list[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type, so check the result before
        // using it.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills results (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        // Clearing first lets a caller reuse one list across calls without old results leaking in.
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The starting object must be active through all its ancestors, or a detached prototype
        // whose switches are all on; otherwise the search ends before looking at any component.
        if (!includeInactive && !activeInHierarchy && !IsActiveInPrototype())
        {
            return null;
        }

        return FindInChildren<T>(this, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        if (includeInactive || activeInHierarchy || IsActiveInPrototype())
        {
            CollectInChildren(this, includeInactive, results);
        }

        return results.ToArray();
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active state is not checked, so components on inactive ancestors are found as well.
        for (var t = transform; t != null; t = t._parent)
        {
            var c = t._sceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public override string ToString() => name;

    /// <summary>Destroys the object (with its children) or the component at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => World.RequestDestroy(obj);

    public static void Destroy(Component? component) => World.RequestDestroy(component);

    /// <summary>Destroys at once: OnDisable, then OnDestroy, then detaching.</summary>
    public static void DestroyImmediate(SceneObject? obj) => World.DestroyNow(obj);

    public static void DestroyImmediate(Component? component) => World.DestroyNow(component);

    /// <summary>Deep-copies the hierarchy; references inside it point at the copies, references outside are kept.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiator.Instantiate(template, parent);
    }

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        return Instantiator.Instantiate(component, parent);
    }

    /// <summary>Copies the hierarchy and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = Instantiate(template, parent);
        // Placement comes after the copy is made, so it overrides whatever position and rotation
        // were copied from the template.
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy;
    }

    // A prototype's own subtree counts as "active" for queries made by the content that owns it.
    private bool IsActiveInPrototype()
    {
        // The same upward walk as activeInHierarchy, but it succeeds only when the root is
        // detached, the case that property reports as inactive.
        for (var t = transform; t != null; t = t._parent)
        {
            if (!t._sceneObject._activeSelf)
            {
                return false;
            }

            if (t._parent == null)
            {
                return t._sceneObject._detached;
            }
        }

        return false;
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var c = obj.GetComponent<T>();
        if (c != null)
        {
            return c;
        }

        var children = obj.transform._children;
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child beats a shallow one under the second.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i]._sceneObject;
            // The child's own switch is enough, since the callers checked the starting object's
            // ancestors and each level down was checked on the way. An inactive child hides its
            // whole subtree.
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }

            var found = FindInChildren<T>(child, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        // Unlike FindInChildren, this keeps every match on the object and carries on through all
        // branches, in the same depth-first order.
        foreach (var c in obj._components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        var children = obj.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i]._sceneObject;
            if (includeInactive || child._activeSelf)
            {
                CollectInChildren(child, includeInactive, results);
            }
        }
    }

    /// <summary>
    /// Works out what _live should be without changing it. An object's own switch or destruction
    /// state overrides everything; after that a child follows its parent, and a root follows its
    /// scene.
    /// </summary>
    internal bool ComputeLive()
    {
        if (!_activeSelf || _dying || _destroyed)
        {
            return false;
        }

        var parent = transform._parent;
        if (parent != null)
        {
            // Uses the parent's cached value instead of walking up, so a parent has to be
            // refreshed before its children.
            return parent._sceneObject._live;
        }

        // Objects in a scene that is not activated stay dormant, so they need another refresh once
        // it is.
        return !_detached && _scene != null && _scene._activated;
    }

    /// <summary>Brings the lifecycle in line with the hierarchy: Awake/OnEnable when it goes live, OnDisable when it stops.</summary>
    internal void RefreshLive()
    {
        var live = ComputeLive();
        // Nothing changed here, so the children, which depend on this value, need no visit; this
        // also makes repeated calls harmless.
        if (live == _live)
        {
            return;
        }

        // Stored before any callback runs, so a callback that calls SetActive compares against the
        // new state and nested refreshes work correctly.
        _live = live;
        if (live)
        {
            // Count is read on every pass because callbacks may add components. One added here is
            // activated by AddComponent and then reached again by this loop.
            for (var i = 0; i < _components.Count; i++)
            {
                // An earlier component's callback may have switched the object off. The nested
                // refresh has then already deactivated the components, so going on would wake them
                // on a dead object.
                if (!_live)
                {
                    return;
                }

                World.Activate(_components[i]);
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                World.Deactivate(c);
                // Routines are stopped after deactivation, so any started by a callback during it
                // are stopped too.
                c.StopAllRoutines();
            }
        }

        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            // A callback, here or in a child, may have flipped this object's state. The nested
            // refresh has then dealt with the children, and this pass is out of date.
            if (_live != live)
            {
                return;
            }

            // Each child decides for itself: one whose own switch is off stays off when its parent
            // goes live, and its subtree is left alone.
            children[i]._sceneObject.RefreshLive();
        }
    }
}
