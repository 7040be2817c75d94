using Peekhaven.Engine;

namespace Peekhaven.Pooling;

/// <summary>Declares a pool for a template from a scene; the pool is shared with other registrations of it.</summary>
public class RegisterPool : Component
{
    public int initialPoolCapacity = 10;
    public SceneObject? template;

    private bool _isRegistered;

    protected override void Start()
    {
        PoolManagerExtensions.RegisterPool(template, initialPoolCapacity);
        _isRegistered = true;
    }

    protected override void OnDestroy()
    {
        if (_isRegistered)
        {
            PoolManagerExtensions.UnregisterPool(template);
            _isRegistered = false;
        }
    }
}
