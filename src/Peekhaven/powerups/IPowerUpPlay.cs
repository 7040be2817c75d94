using System.Numerics;

namespace Peekhaven.PowerUps;

/// <summary>What the power-ups need from the level being played.</summary>
public interface IPowerUpPlay
{
    string levelIdentifier { get; }

    /// <summary>The map's size in map pixels.</summary>
    Vector2 levelSize { get; }

    float pixelsPerUnit { get; }

    /// <summary>Opens the current target's door when the new power-up removes doors.</summary>
    void HandlePowerUpDoorOpen();

    string CurrentTargetIdentifier();
}
