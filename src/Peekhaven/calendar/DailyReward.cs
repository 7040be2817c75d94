using Peekhaven.Engine.Rendering;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Shell;

namespace Peekhaven.DailyRewards;

/// <summary>One reward option of a calendar day: an amount of coins or flowers, some power-ups, or the loot bag.</summary>
[Serializable]
public sealed class DailyReward
{
    public DailyRewardType type;
    public PowerUpType[] powerUpTypes = Array.Empty<PowerUpType>();
    public int count;

    /// <summary>Shown when it is granted.</summary>
    public Sprite? sprite;

    /// <summary>A piece flown out once per unit of the amount; none shows the amount at once.</summary>
    public Sprite? rewardExplosionTemplate;

    /// <summary>
    /// Grants this option to the record. Coins and flowers are saved at once; power-ups are written to the
    /// record and saved with the redemption; a loot bag's contents are granted by the calendar.
    /// </summary>
    public void GetRewarded()
    {
        var record = PlayRecord.current;
        switch (type)
        {
            case DailyRewardType.BrimloCoin:
                record.gold = Math.Min(record.gold + count, SaveManager.GoldCap);
                GameServices.current.analytics.CoinsEarned(count, record.gold);
                PlayRecord.Save();
                break;
            case DailyRewardType.PowerUpCurrency:
                record.powerUpCurrency += count;
                // The inventory's working copy follows the record (the menus show it).
                GameServices.current.powerUps.LoadData();
                PlayRecord.Save();
                break;
            case DailyRewardType.PowerUp:
                foreach (var powerUp in powerUpTypes)
                {
                    PowerUpData.SavePowerUpCount(powerUp, PowerUpData.LoadPowerUpCount(powerUp) + count);
                }

                break;
            case DailyRewardType.LootBag:
                break;
        }
    }
}
