using System.Numerics;
using Peekhaven.Persistence;
using Peekhaven.PowerUps;

namespace Peekhaven.Shell.Missing;

/// <summary>No power-ups: none is ever active. Asking which one is active is not worth a log line.</summary>
public sealed class MissingPowerUps : MissingService, IPowerUps
{
    public MissingPowerUps() : base("power-ups") { }

    public PowerUpType activePowerUpType => PowerUpType.None;
    public int coinMultiplier => 1;
    public void UpdateActivePowerUp(Vector2 targetPosition, Vector2 viewCentre) { }
    public void StopActivePowerUp() { }
    public void RestoreHotColdShadow() => Missing();
    public void ReportInventory(SaveData record) => Missing();
}
