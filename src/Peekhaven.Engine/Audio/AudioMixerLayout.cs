namespace Peekhaven.Engine.Audio;

/// <summary>The shape of the mixer a game wants: groups under Master and the volume parameters it exposes.</summary>
public sealed class AudioMixerLayout
{
    /// <summary>Just Master, its volume exposed as "MasterVolume".</summary>
    public static readonly AudioMixerLayout MasterOnly = new();

    public string mixerName { get; init; } = "Mixer";

    /// <summary>The exposed name of Master's volume; null exposes none.</summary>
    public string? masterParameter { get; init; } = "MasterVolume";

    /// <summary>In creation order; a parent must come before its children.</summary>
    public IReadOnlyList<AudioMixerGroupLayout> groups { get; init; } = Array.Empty<AudioMixerGroupLayout>();

    internal void Validate()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(mixerName);
        var names = new HashSet<string>(StringComparer.Ordinal) { "Master" };
        foreach (var g in groups)
        {
            if (string.IsNullOrEmpty(g.name) || !names.Add(g.name))
            {
                throw new ArgumentException($"Mixer group \"{g.name}\" is empty or named twice");
            }

            if (g.parent != null && !names.Contains(g.parent))
            {
                throw new ArgumentException($"Mixer group \"{g.name}\" hangs under \"{g.parent}\", which does not come before it");
            }
        }
    }
}
