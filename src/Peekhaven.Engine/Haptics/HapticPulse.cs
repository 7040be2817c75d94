namespace Peekhaven.Engine.Haptics;

/// <summary>One rumble: starts <paramref name="delay"/> seconds into its pattern; motor strengths 0..1.</summary>
public readonly record struct HapticPulse(float delay, float left, float right, float duration);
