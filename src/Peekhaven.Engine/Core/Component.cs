using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle: Awake once when the object is first active,
/// OnEnable/OnDisable as it becomes active and enabled or stops being so, Start before the first
/// Update, OnDestroy when destroyed (only if Awake ran).
/// </summary>
public abstract class Component
{
    internal SceneObject _sceneObject = null!;
    internal ComponentTypeInfo _typeInfo = null!;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroyRequested;
    internal bool _destroyed;
    internal int _updateIndex = -1;
    internal int _lateUpdateIndex = -1;
    internal List<Routine>? _routines;

    public SceneObject sceneObject => _sceneObject;

    public Transform transform => _sceneObject.transform;

    /// <summary>The object's rect transform, or null when it has a plain one.</summary>
    public RectTransform? rectTransform => _sceneObject.rectTransform;

    public string name
    {
        get => _sceneObject.name;
        set => _sceneObject.name = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled and its object live in a scene.</summary>
    public bool isActiveAndEnabled => _enabledCalled;

    /// <summary>True once Destroy was asked for (the teardown itself happens at the end of the frame).</summary>
    public bool IsDestroyed => _destroyed || _destroyRequested || (_sceneObject != null && _sceneObject.IsDestroyed);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Starts a routine; its first step runs now. Stops when this object is deactivated or this component destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        var routines = _routines;
        if (routines == null)
        {
            return;
        }

        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }

    public T? GetComponent<T>() where T : class => _sceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => _sceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => _sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => _sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => _sceneObject.GetComponentInParent<T>();

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";

    internal void CallAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallStart()
    {
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallOnDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallOnApplicationQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallOnApplicationFocus(bool hasFocus)
    {
        try
        {
            OnApplicationFocus(hasFocus);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
