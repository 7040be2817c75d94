using System.Numerics;
using Peekhaven.Persistence;

namespace Peekhaven.PowerUps;

/// <summary>The power-up inventory and the one power-up that may be active in a level.</summary>
public interface IPowerUps
{
    PowerUpType activePowerUpType { get; }

    /// <summary>The coin multiplier's factor while it is the active power-up.</summary>
    int coinMultiplier { get; }

    /// <summary>The active power-up's per-frame step with the target position and the view centre (negated map pixels).</summary>
    void UpdateActivePowerUp(Vector2 targetPosition, Vector2 viewCentre);

    /// <summary>Stops the active power-up (a new level state, the end of a find).</summary>
    void StopActivePowerUp();

    /// <summary>Fades the hot/cold shadow back in when a finger was down at a find.</summary>
    void RestoreHotColdShadow();

    /// <summary>Reports the inventory after a profile load.</summary>
    void ReportInventory(SaveData record);
}
