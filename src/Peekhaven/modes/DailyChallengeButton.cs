/*
 * Works out from the current record whether today's map is still open, and hands the answer to the
 * inherited SetEnabled at each poll.
 */
using Peekhaven.Menus;
using Peekhaven.Shell;

namespace Peekhaven.Modes;

/// <summary>Off, with the countdown, exactly when today's daily map is finished.</summary>
public sealed class DailyChallengeButton : DailyTimerButton
{
    public const string DailyIdentifier = "DailyChallenge";

    protected override void UpdateState()
    {
        var record = HomeMenu.CurrentRecord();
        if (record == null)
        {
            return;
        }

        var entry = record.LevelDataForIdentifier(DailyIdentifier);
        // Progress saved under another day's seed does not count, so a finished entry reopens.
        var open = entry == null
            || record.dailySeed != GameServices.current.dailyClock.randomSeed
            || entry.unlockCount < entry.targetsFound.Length;
        SetEnabled(open);
    }
}
