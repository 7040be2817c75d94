/*
 * Shows no celebration for an unlocked, completed or daily level; each call returns at once, and
 * only the first is logged.
 */
using Peekhaven.Play;

namespace Peekhaven.Shell.Missing;

public sealed class MissingProgressionScreens : MissingService, IProgressionScreens
{
    public MissingProgressionScreens() : base("level celebration screens") { }

    public void ShowLevelUnlocked() => Missing();
    public void ShowLevelCompleted() => Missing();
    public void ShowDailyLevelCompleted() => Missing();
}
