using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Wheel;

/// <summary>The home menu's wheel button: open while the last spin was on an earlier UTC day, the countdown otherwise.</summary>
public sealed class SpinButton : DailyTimerButton
{
    protected override void UpdateState()
        => SetEnabled(GameServices.current.dailyClock.NumberOfDaysSinceTimestamp(PlayRecord.current.dailySpinTimestamp) > 0);
}
