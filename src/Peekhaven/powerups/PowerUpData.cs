using System.Numerics;
using Peekhaven.Persistence;
using Peekhaven.Play;

namespace Peekhaven.PowerUps;

/// <summary>One power-up's inventory entry: how many are owned (kept in the record) and its behaviour.</summary>
public sealed class PowerUpData
{
    private readonly PowerUp? _powerUp;
    private readonly PowerUpType _type;
    private int _count;

    public PowerUpData(PowerUp? powerUp, PowerUpType type)
    {
        _powerUp = powerUp;
        _type = powerUp?.Type() ?? type;
        if (_type != PowerUpType.None)
        {
            _count = LoadPowerUpCount(_type);
        }
    }

    public event PowerUpCountChanged? OnPowerUpCountChanged;

    public PowerUpType type => _type;

    public PowerUp? powerUp => _powerUp;

    public int count
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            SaveData();
            OnPowerUpCountChanged?.Invoke(_count);
        }
    }

    /// <summary>Sets the count of a type in the record in memory, adding its entry the first time; the save manager writes it.</summary>
    public static void SavePowerUpCount(PowerUpType type, int count)
    {
        var record = PlayRecord.current;
        var entry = record.PowerupDataForType(type);
        if (entry == null)
        {
            entry = new PowerUpSaveData { type = type };
            record.powerUpData.Add(entry);
        }

        entry.count = count;
    }

    public static int LoadPowerUpCount(PowerUpType type) => PlayRecord.current.PowerupDataForType(type)?.count ?? 0;

    public void UsePowerUp()
    {
        _powerUp?.UsePowerUp();
        count = count - 1;
        SaveData();
    }

    public void StopPowerUp() => _powerUp?.StopPowerUp();

    public void UpdateActivePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition) => _powerUp?.UpdatePowerUp(targetPosition, targetLoupPosition);

    // The None entry stands for menu buttons and is never written.
    private void SaveData()
    {
        if (_type != PowerUpType.None)
        {
            SavePowerUpCount(_type, _count);
        }
    }
}
