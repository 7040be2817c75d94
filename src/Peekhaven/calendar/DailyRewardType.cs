namespace Peekhaven.DailyRewards;

/// <summary>What a calendar present holds; the integer values are kept in data.</summary>
public enum DailyRewardType
{
    BrimloCoin = 0,
    PowerUpCurrency = 1,
    PowerUp = 2,
    LootBag = 3,
}
