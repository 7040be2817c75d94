/*
 * Stands in for the power-ups with values a test can set, recording the types added and counting
 * the stops, while its other methods do nothing.
 */
using System.Numerics;
using Peekhaven.Persistence;
using Peekhaven.PowerUps;

namespace Peekhaven.Tests.Fakes;

public sealed class FakePowerUps : IPowerUps
{
    public PowerUpType activePowerUpType { get; set; } = PowerUpType.None;
    public int coinMultiplier { get; set; } = 5;
    public int stops { get; private set; }
    public Action? onStop;
    public List<PowerUpType> added { get; } = new();

    public void UpdateActivePowerUp(Vector2 targetPosition, Vector2 viewCentre) { }

    public void StopActivePowerUp()
    {
        // Counted before the callback runs, so onStop already sees the new number, 1 on the first
        // stop.
        stops++;
        onStop?.Invoke();
    }

    public void AddPowerUp(PowerUpType type) => added.Add(type);

    public void RestoreHotColdShadow() { }
    public void ReportInventory(SaveData record) { }
}
