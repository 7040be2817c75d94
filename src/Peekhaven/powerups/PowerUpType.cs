namespace Peekhaven.PowerUps;

/// <summary>The four power-ups; the integer values are stored in save records.</summary>
public enum PowerUpType
{
    Arrow = 0,
    HotCold = 1,
    CoinMultiplier = 2,
    Quadrant = 3,
    None = 4,
}
