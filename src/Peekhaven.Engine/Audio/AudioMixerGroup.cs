namespace Peekhaven.Engine.Audio;

/// <summary>A bus of the mixer: its gain applies to every voice routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        this.mixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public AudioMixer mixer { get; }

    public string name { get; }

    public AudioMixerGroup? parent { get; }

    /// <summary>The group's own volume in decibels (0 = unchanged, -80 or less = silent).</summary>
    public float volumeDb { get; internal set; }

    /// <summary>Linear gain of this group times every group above it.</summary>
    public float effectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.parent)
            {
                gain *= AudioMixer.DecibelsToGain(g.volumeDb);
            }

            return gain;
        }
    }

    public override string ToString() => name;
}
