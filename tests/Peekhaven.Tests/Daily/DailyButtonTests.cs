/*
 * Follows the daily button on the home menu through its states: disabled before the tutorial,
 * available, and switched off with a countdown once today's level is finished. The tests write the
 * save record directly and move a settable device clock, then step the host so the button reads
 * both again. A finished record counts just for the day whose seed it holds, which is why passing
 * UTC midnight turns the button on again.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Daily;

public class DailyButtonTests : HomeMenuTest
{
    /// <summary>
    /// Three hours before UTC midnight, which gives the 03:00:00 countdown asserted below.
    /// </summary>
    private readonly SettableClock _device = new(new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc));
    private readonly DailyRunManager _clock;

    public DailyButtonTests()
    {
        _clock = new SceneObject("Daily Clock").AddComponent<DailyRunManager>()!;
        _clock.deviceClock = _device;
    }

    /// <summary>
    /// Searched anew at each use and including inactive objects; Single throws unless the menu
    /// holds exactly one such button.
    /// </summary>
    private DailyChallengeButton Button => Home.sceneObject.GetComponentsInChildren<DailyChallengeButton>(includeInactive: true).Single();

    /// <summary>Today's daily level with every target found, as play leaves the record.</summary>
    private void FinishTodaysDaily(int targets)
    {
        // The seed ties the record to today; with another day's seed the same entry would not
        // switch the button off.
        Record.dailySeed = _clock.randomSeed;
        var entry = new LevelSaveData { identifier = DailyChallengeButton.DailyIdentifier, unlockCount = targets, targetsFound = Enumerable.Repeat(true, targets).ToArray() };
        // Any earlier entry for the daily goes first, so lookups by identifier with Single keep
        // finding one.
        Record.levelsData.RemoveAll(l => l.identifier == entry.identifier);
        Record.levelsData.Add(entry);
    }

    [Fact]
    public void The_button_is_off_with_the_countdown_after_todays_last_target_and_on_again_after_utc_midnight()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        var button = Button;
        Assert.True(button.available);
        Assert.True(button.isPulsing);
        Assert.True(button.button!.IsInteractable());

        // The menu is already open here, so the button has to notice the changed record within one
        // frame.
        FinishTodaysDaily(4);
        Host.Step();
        Assert.False(button.available);
        Assert.False(button.isPulsing);
        Assert.False(button.button.IsInteractable());
        Assert.True(button.timer!.sceneObject.activeInHierarchy);
        Assert.Equal("<mspace=18>03:00:00</mspace>", button.timer.GetComponent<DailyRunTimer>()!.countdownText!.text);

        // Pressing it now shakes the countdown with the error sound.
        Tap(button);
        Assert.True(button.isShaking);

        _device.Set(new DateTime(2026, 12, 25, 0, 0, 1, DateTimeKind.Utc));
        Host.Step();
        Assert.True(button.available);
        Assert.True(button.isPulsing);
        Assert.True(button.button.IsInteractable());
    }

    [Fact]
    public void A_daily_left_half_done_keeps_the_button_on()
    {
        CompleteTutorial();
        FinishTodaysDaily(4);
        // The found flags still say all four, so the lower unlock count alone makes this level
        // unfinished.
        Record.levelsData.Single(l => l.identifier == DailyChallengeButton.DailyIdentifier).unlockCount = 2;
        Open(MenuState.Home, Home);
        Assert.True(Button.available);
    }

    [Fact]
    public void Before_the_tutorial_the_button_is_disabled_and_shows_neither_badge_nor_countdown()
    {
        Open(MenuState.Home, Home);
        var button = Button;
        Assert.Equal(HomeButton.State.Disabled, button.state);
        Assert.False(button.available);
        Assert.False(button.timer!.sceneObject.activeSelf);
        Assert.False(button.notification!.sceneObject.activeSelf);
    }

    [Fact]
    public void Tapping_the_available_button_starts_the_daily_level()
    {
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Tap(Button);
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.Equal(DailyChallengeButton.DailyIdentifier, Session.Loaded.Single().identifier);
        Assert.Equal(DailyChallengeBuilder.LevelPath, Session.Loaded.Single().path.path);
    }
}
