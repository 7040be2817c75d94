using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;
using Peekhaven.Tutorials;

namespace Peekhaven.Tests.Tutorials;

public sealed class FeatureTutorialTests : PlayTest
{
    private GameTutorials Tutorials => (GameTutorials)Game.session.tutorials;

    private bool PopupShowing => Tutorials.tutorialPopup!.sceneObject.activeSelf;

    [Fact]
    public void A_first_target_behind_a_door_holds_the_map_still_until_the_door_is_clicked_and_then_counts_as_found()
    {
        Record.doorTutorialCompleted = false;

        // The door's target comes first.
        StartLevel(l => l.targets.Reverse());
        var behind = Game.currentTarget!;
        Assert.NotNull(behind.target.door);
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 4f));
        Assert.False(Game.scrollView!.horizontal || Game.scrollView.vertical || Game.scrollView.canZoom);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Game.inputOff, 4f));
        Assert.False(Game.scrollView.horizontal || Game.scrollView.canZoom);

        var at = ScreenOf(new Vector2(behind.target.door!.transform.position.X, behind.target.door.transform.position.Y));
        Game.OnPointerDown(Pointer(0, at));
        Game.OnPointerUp(Pointer(0, at));
        Assert.True(Record.doorTutorialCompleted);
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 4f), "opening the door did not find the target");
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f));
        Assert.Equal(TargetState.State.Found, behind.state);
        Assert.True(Game.scrollView.horizontal && Game.scrollView.vertical && Game.scrollView.canZoom);
    }

    [Fact]
    public void The_daily_introduction_saves_its_flag_as_it_starts_and_never_comes_back()
    {
        Record.dailyTutorialCompleted = false;
        StartLevel(l => l.daily = true);
        Assert.True(Host.RunUntil(() => PopupShowing, 3f));
        Assert.True(Record.dailyTutorialCompleted);

        // Left in the middle: the next visit starts playing at once.
        EngineLoop.Reset();
        StartLevel(l => l.daily = true);
        Host.RunFor(2f);
        Assert.False(PopupShowing);
        Assert.False(Game.inputOff);
    }

    [Fact]
    public void The_daily_introduction_shows_the_power_up_button_after_it_when_the_store_was_introduced()
    {
        Record.dailyTutorialCompleted = false;
        StartLevel(l => l.daily = true);
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 4f));
        Assert.False(Game.powerupMenuButton!.sceneObject.activeSelf);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Game.inputOff, 4f));
        Assert.True(Game.powerupMenuButton.sceneObject.activeSelf);
        Assert.True(Game.targetLoupe!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_first_story_find_hands_over_three_power_ups_once()
    {
        Record.powerupStoreTutorialCompleted = false;
        var powerUps = new FakePowerUps();
        StartLevel(beforeLoad: g => g.session.app.powerUps = powerUps);
        Assert.False(Game.powerupMenuButton!.sceneObject.activeSelf);
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 15f));
        Assert.True(Record.powerupStoreTutorialCompleted);
        Assert.Equal(new[] { PowerUpType.Arrow, PowerUpType.HotCold, PowerUpType.CoinMultiplier }, powerUps.added);
        Assert.True(Game.powerupMenuButton.sceneObject.activeSelf);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 4f));
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Game.inputOff && !Tutorials.powerUpMenuTutorialRunning, 4f));

        // The next find goes on without it.
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 4f));
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f));
        Assert.False(Tutorials.waitingForTap);
        Assert.Equal(3, powerUps.added.Count);
    }
}
