/*
 * Keeps groups in a flat list whose parent links form a tree under Master, and maps parameter
 * names to groups so a volume can be changed without holding its group. Create feeds a layout
 * through AddGroup and Expose in layout order; after that SetFloat and GetFloat reach groups
 * through the exposed names. Volumes are stored in decibels, and AudioMixerGroup turns them into
 * linear gain with DecibelsToGain whenever effectiveGain is read.
 */
namespace Peekhaven.Engine.Audio;

/// <summary>Groups in a tree under Master, with volume parameters exposed by name in decibels.</summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
    }

    public string name { get; }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>A fresh mixer as the engine settings lay it out.</summary>
    public static AudioMixer CreateDefault() => Create(EngineSettings.current.mixer);

    public static AudioMixer Create(AudioMixerLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var m = new AudioMixer(layout.mixerName);
        if (layout.masterParameter != null)
        {
            m.Expose(layout.masterParameter, m.master);
        }

        foreach (var g in layout.groups)
        {
            // The parent must already be added: FindGroup returns null for one listed later, and
            // AddGroup then uses Master.
            var group = m.AddGroup(g.name, g.parent == null ? null : m.FindGroup(g.parent));
            if (g.parameter != null)
            {
                m.Expose(g.parameter, group);
            }
        }

        return m;
    }

    /// <summary>-80 dB and below is true silence rather than 0.0001.</summary>
    public static float DecibelsToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        // Names are unique across the whole tree, "Master" included, because FindGroup returns the
        // first match whatever its parent.
        if (FindGroup(groupName) != null)
        {
            throw new ArgumentException($"The mixer already has a group \"{groupName}\"", nameof(groupName));
        }

        var g = new AudioMixerGroup(this, groupName, parent ?? master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups)
        {
            if (string.Equals(g.name, groupName, StringComparison.Ordinal))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>
    /// Exposing a name again redirects it to the new group.
    /// </summary>
    public void Expose(string parameter, AudioMixerGroup group) => _exposed[parameter] = group;

    /// <summary>Sets an exposed volume in dB; false (and one warning) for a name the mixer does not expose.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var g))
        {
            // Add is true only for a name not seen before, so a call repeated every frame logs
            // once.
            if (_warned.Add(parameter))
            {
                Log.Warning($"Audio mixer has no exposed parameter \"{parameter}\"");
            }

            return false;
        }

        // Math.Clamp lets NaN through, so it is turned into silence first; 30 is stored as 20 and
        // -200 as -80.
        g.volumeDb = float.IsNaN(db) ? SilenceDb : Math.Clamp(db, SilenceDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var g))
        {
            db = g.volumeDb;
            return true;
        }

        // 0 dB is also a valid level, so only the return value tells a missing name apart.
        db = 0f;
        return false;
    }

    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);
}
