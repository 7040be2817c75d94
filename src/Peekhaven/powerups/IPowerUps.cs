using System.Numerics;
using Peekhaven.Persistence;

namespace Peekhaven.PowerUps;

/// <summary>The power-up inventory and the one power-up that may be active in a level, as play sees it.</summary>
public interface IPowerUps
{
    PowerUpType activePowerUpType { get; }

    /// <summary>The coin multiplier's factor while it is the active power-up.</summary>
    int coinMultiplier { get; }

    /// <summary>Whether the coin payment shows the doubled-coins badge (the multiplier's help is on).</summary>
    bool coinMultiplierShowing => activePowerUpType == PowerUpType.CoinMultiplier;

    /// <summary>The active power-up's per-frame step with the target position and the view centre (negated map pixels).</summary>
    void UpdateActivePowerUp(Vector2 targetPosition, Vector2 viewCentre);

    /// <summary>Stops the active power-up (a new level state, the end of a find).</summary>
    void StopActivePowerUp();

    /// <summary>Whether the active power-up opens the door in front of the current target.</summary>
    bool AutoRemoveDoor() => activePowerUpType is PowerUpType.Arrow or PowerUpType.HotCold or PowerUpType.Quadrant;

    /// <summary>Fades the hot/cold shadow back in when the finger lifts (or a find takes over from it).</summary>
    void RestoreHotColdShadow();

    /// <summary>Fades the hot/cold shadow out while a finger is on the map.</summary>
    void HideHotColdShadow() { }

    /// <summary>Re-reads the flower currency from the record; every level load.</summary>
    void LoadData() { }

    /// <summary>Folds the pop-up row away (a finger on the map, a menu opening).</summary>
    void HidePopupMenu() { }

    /// <summary>One more of a type in the inventory (a gift); saved with the record's next save.</summary>
    void AddPowerUp(PowerUpType type) { }

    /// <summary>Reports the inventory after a profile load.</summary>
    void ReportInventory(SaveData record);
}
