using System.Numerics;

namespace Peekhaven.PowerUps;

/// <summary>One power-up's help on screen; the manager starts, feeds and stops it.</summary>
public interface PowerUp
{
    PowerUpType Type();

    void UsePowerUp();

    void StopPowerUp();

    /// <summary>Every frame while active: the target's position and the view centre, in negated map pixels.</summary>
    void UpdatePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition);

    bool PowerUpEnabled();
}
