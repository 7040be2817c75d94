namespace Peekhaven.Engine.Audio;

/// <summary>Where the game hears from (usually on the map camera). One is active at a time.</summary>
public sealed class AudioListener : Component
{
    private static AudioListener? _active;

    /// <summary>Holds every source that does not ignore the pause (the pause menu sets it).</summary>
    public static bool pause
    {
        get => AudioSystem.listenerPaused;
        set => AudioSystem.listenerPaused = value;
    }

    /// <summary>Overall volume 0..1 on top of the mixer.</summary>
    public static float volume
    {
        get => AudioSystem.listenerVolume;
        set => AudioSystem.listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    public static AudioListener? active => _active != null && !_active.IsDestroyed ? _active : null;

    protected override void OnEnable()
    {
        AudioModule.Install();
        if (active != null && !ReferenceEquals(_active, this))
        {
            Log.Warning($"There are two audio listeners; {name} takes over from {_active!.name}");
        }

        _active = this;
        AudioSystem.listenerPosition = transform.position;
    }

    protected override void LateUpdate()
    {
        if (ReferenceEquals(_active, this))
        {
            AudioSystem.listenerPosition = transform.position;
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_active, this))
        {
            _active = null;
        }
    }
}
