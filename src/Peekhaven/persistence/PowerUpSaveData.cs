using Peekhaven.PowerUps;

namespace Peekhaven.Persistence;

/// <summary>How many of one power-up the player holds.</summary>
public sealed class PowerUpSaveData
{
    public PowerUpType type;
    public int count;

    public PowerUpSaveData Clone() => new() { type = type, count = count };
}
