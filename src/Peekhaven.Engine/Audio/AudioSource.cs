/*
 * Holds the playback settings in its own fields and drives one private AudioVoice that does the
 * playing. Setters such as volume and pitch store the value and call Sync, which pushes the
 * settings and the object's position to the voice. The play methods sync before they start
 * anything, and LateUpdate syncs again each frame. Playback state such as isPlaying and time is
 * not kept here but read from the voice. Enabling can start the clip; disabling or destroying
 * stops the voice.
 */
namespace Peekhaven.Engine.Audio;

/// <summary>Plays a clip from a scene object, positioned at the object for distance rolloff.</summary>
public sealed class AudioSource : Component
{
    // The settings live here so copies of the object carry them; the voice is this source's own.
    [NonSerialized]
    private readonly AudioVoice _voice = new();

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private float _pitch = 1f;
    private bool _loop;
    private AudioMixerGroup? _outputGroup;
    private bool _ignoreListenerPause;
    private float _spatialBlend;
    private AudioRolloffMode _rolloffMode = AudioRolloffMode.Logarithmic;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private Curve? _customRolloff;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _voice.clip = value;
        }
    }

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Sync();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Sync();
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            // Values outside 0..3 are pulled to the nearest end, so -1 becomes 0 and 5 becomes 3.
            _pitch = Math.Clamp(value, 0f, 3f);
            Sync();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Sync();
        }
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _outputGroup;
        set
        {
            _outputGroup = value;
            Sync();
        }
    }

    /// <summary>The output group by its mixer name, for templates.</summary>
    public string? outputGroupName
    {
        get => _outputGroup?.name;
        set
        {
            // The name is resolved once, on assignment, against the current mixer, so the group
            // must exist by then. Null or empty clears the routing quietly; an unknown name clears
            // it too, with a warning.
            var group = string.IsNullOrEmpty(value) ? null : AudioSystem.mixer.FindGroup(value);
            if (group == null && !string.IsNullOrEmpty(value))
            {
                Log.Warning($"Audio source {name}: the mixer has no group \"{value}\"");
            }

            outputAudioMixerGroup = group;
        }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (interface sounds).</summary>
    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            _ignoreListenerPause = value;
            Sync();
        }
    }

    public float spatialBlend
    {
        get => _spatialBlend;
        set
        {
            _spatialBlend = Math.Clamp(value, 0f, 1f);
            Sync();
        }
    }

    public AudioRolloffMode rolloffMode
    {
        get => _rolloffMode;
        set
        {
            _rolloffMode = value;
            Sync();
        }
    }

    public float minDistance
    {
        get => _minDistance;
        set
        {
            // Only negative values are changed, and there is no check against maxDistance, so the
            // two can be set in either order.
            _minDistance = Math.Max(0f, value);
            Sync();
        }
    }

    public float maxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = Math.Max(0f, value);
            Sync();
        }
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
    public Curve? GetCustomCurve() => _customRolloff;

    /// <summary>
    /// Sets only the curve; rolloffMode must be set to Custom separately.
    /// </summary>
    public void SetCustomCurve(Curve? curve)
    {
        _customRolloff = curve;
        Sync();
    }

    public void Play()
    {
        // The object may have moved since the last LateUpdate, so the voice gets the current
        // position and settings before it starts.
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

        // The one-shot takes its settings from the voice passed along, so the voice must be up to
        // date first.
        Sync();
        AudioSystem.PlayOneShot(oneShot, volumeScale, _voice);
    }

    protected override void Awake() => AudioModule.Install();

    protected override void OnEnable()
    {
        // Runs on every enable, not just the first, so an object switched off and on again
        // restarts its clip. A source without a clip stays quiet without a warning.
        if (playOnAwake && _clip != null)
        {
            Play();
        }
    }

    /// <summary>
    /// Moving the object calls no setter here, so its position is picked up once per frame, ahead
    /// of the audio pump in the render stage.
    /// </summary>
    protected override void LateUpdate() => Sync();

    /// <summary>
    /// The voice is a separate object from the component, so it has to be stopped explicitly.
    /// </summary>
    protected override void OnDisable() => _voice.Stop();

    protected override void OnDestroy() => _voice.Stop();

    private void Sync()
    {
        var v = _voice;
        // A copied object carries _clip without its setter having run, so the voice may still lack
        // the clip. Assigning only on a difference keeps the voice's clip setter from running
        // every frame.
        if (!ReferenceEquals(v.clip, _clip))
        {
            v.clip = _clip;
        }

        // Muting sends zero but leaves _volume alone, so unmuting brings back the old level, and
        // the voice is not stopped meanwhile.
        v.volume = _mute ? 0f : _volume;
        v.pitch = _pitch;
        v.loop = _loop;
        v.outputGroup = _outputGroup;
        v.ignoreListenerPause = _ignoreListenerPause;
        v.spatialBlend = _spatialBlend;
        v.rolloffMode = _rolloffMode;
        v.minDistance = _minDistance;
        v.maxDistance = _maxDistance;
        v.customRolloff = _customRolloff;
        // Setters can run before the source belongs to an object, when there is no transform to
        // read; the voice then keeps the position it had.
        if (sceneObject != null)
        {
            v.position = transform.position;
        }
    }
}
