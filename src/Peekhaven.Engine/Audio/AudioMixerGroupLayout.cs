namespace Peekhaven.Engine.Audio;

/// <summary>One group of an <see cref="AudioMixerLayout"/>: its name, its exposed volume and its parent (null = Master).</summary>
public sealed record AudioMixerGroupLayout(string name, string? parameter = null, string? parent = null);
