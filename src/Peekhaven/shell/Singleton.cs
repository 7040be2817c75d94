using Peekhaven.Engine;

namespace Peekhaven.Shell;

/// <summary>
/// Base of every manager: the first copy registers itself as <see cref="instance"/>, a later copy removes
/// its own scene object, and only the registered copy clears the registration when it goes.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The registered copy; null before the managers' scene has loaded.</summary>
    public static T instance { get; private set; } = null!;

    public static bool instanceExists => instance != null && !instance.IsDestroyed;

    /// <summary>False for a duplicate that is removing itself; subclasses skip their own set-up then.</summary>
    protected bool isRegisteredInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instanceExists && !isRegisteredInstance)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }

        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (isRegisteredInstance)
        {
            instance = null!;
        }
    }
}
