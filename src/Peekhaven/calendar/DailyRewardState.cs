namespace Peekhaven.DailyRewards;

/// <summary>A calendar day's present: waiting, today's, or already opened.</summary>
public enum DailyRewardState
{
    locked = 0,
    unlocked = 1,
    open = 2,
}
