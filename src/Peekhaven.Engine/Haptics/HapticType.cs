namespace Peekhaven.Engine.Haptics;

/// <summary>The haptic presets the game asks for; each is a short pattern of pulses.</summary>
public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
