namespace Peekhaven.Engine.Audio;

/// <summary>Plays a clip from a scene object, positioned at the object for distance rolloff.</summary>
public sealed class AudioSource : Component
{
    private readonly AudioVoice _voice = new();
    private float _volume = 1f;
    private bool _mute;
    private string? _outputGroupName;

    public AudioClip? clip
    {
        get => _voice.clip;
        set => _voice.clip = value;
    }

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice.volume = _mute ? 0f : _volume;
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _voice.volume = _mute ? 0f : _volume;
        }
    }

    public float pitch
    {
        get => _voice.pitch;
        set => _voice.pitch = Math.Clamp(value, 0f, 3f);
    }

    public bool loop
    {
        get => _voice.loop;
        set => _voice.loop = value;
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _voice.outputGroup;
        set
        {
            _voice.outputGroup = value;
            _outputGroupName = value?.name;
        }
    }

    /// <summary>The output group by name ("Background", "SFX", "Level"), for templates.</summary>
    public string? outputGroupName
    {
        get => _outputGroupName;
        set
        {
            _outputGroupName = value;
            var group = string.IsNullOrEmpty(value) ? null : AudioSystem.mixer.FindGroup(value);
            if (group == null && !string.IsNullOrEmpty(value))
            {
                Log.Warning($"Audio source {name}: the mixer has no group \"{value}\"");
            }

            _voice.outputGroup = group;
        }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (interface sounds).</summary>
    public bool ignoreListenerPause
    {
        get => _voice.ignoreListenerPause;
        set => _voice.ignoreListenerPause = value;
    }

    public float spatialBlend
    {
        get => _voice.spatialBlend;
        set => _voice.spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    public AudioRolloffMode rolloffMode
    {
        get => _voice.rolloffMode;
        set => _voice.rolloffMode = value;
    }

    public float minDistance
    {
        get => _voice.minDistance;
        set => _voice.minDistance = Math.Max(0f, value);
    }

    public float maxDistance
    {
        get => _voice.maxDistance;
        set => _voice.maxDistance = Math.Max(0f, value);
    }

    public bool isPlaying => _voice.isPlaying;

    public float time
    {
        get => _voice.time;
        set => _voice.time = value;
    }

    public long timeSamples
    {
        get => _voice.timeSamples;
        set => _voice.timeSamples = value;
    }

    internal AudioVoice voice => _voice;

    /// <summary>The curve used with <see cref="AudioRolloffMode.Custom"/>: volume by distance in world units.</summary>
    public Curve? GetCustomCurve() => _voice.customRolloff;

    public void SetCustomCurve(Curve? curve) => _voice.customRolloff = curve;

    public void Play()
    {
        Sync();
        _voice.Play();
    }

    /// <summary>Starts at an audio-system time (<see cref="AudioSettings.dspTime"/>); equal times start on the same sample.</summary>
    public void PlayScheduled(double dspTime)
    {
        Sync();
        _voice.PlayScheduled(dspTime);
    }

    public void Stop() => _voice.Stop();

    public void Pause() => _voice.Pause();

    public void UnPause() => _voice.UnPause();

    /// <summary>Plays a clip once over whatever this source plays, with this source's settings.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"Audio source {name}: PlayOneShot without a clip");
            return;
        }

        Sync();
        AudioSystem.PlayOneShot(oneShot, volumeScale, _voice);
    }

    protected override void Awake() => AudioModule.Install();

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void LateUpdate() => Sync();

    protected override void OnDisable() => _voice.Stop();

    protected override void OnDestroy() => _voice.Stop();

    private void Sync() => _voice.position = transform.position;
}
