/*
 * Forwards each screen call to an action that a test can replace; by default nothing happens.
 */
using Peekhaven.Play;

namespace Peekhaven.Tests.Fakes;

public sealed class FakeScreens : IProgressionScreens
{
    public Action unlocked = () => { };
    public Action completed = () => { };
    public Action daily = () => { };

    public void ShowLevelUnlocked() => unlocked();
    public void ShowLevelCompleted() => completed();
    public void ShowDailyLevelCompleted() => daily();
}
