/*
 * Plays levels with one introduction still due and follows it through its popups, taps and locked
 * input. A test clears the matching flag in Record before StartLevel, because the tutorials decide
 * from those flags whether to run. It then runs the host until a state is reached, with a time
 * limit, and answers a popup through WaitingForTapHandler. FindCurrent supplies a complete find
 * where an introduction depends on one. Flags in Record outlive a level, which is how the tests
 * show that an introduction does not repeat.
 */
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
    /// <summary>
    /// The session exposes its tutorials under a wider type; the cast gives access to the popup and
    /// the tap state that the tests need.
    /// </summary>
    private GameTutorials Tutorials => (GameTutorials)Game.session.tutorials;

    private bool PopupShowing => Tutorials.tutorialPopup!.sceneObject.activeSelf;

    [Fact]
    public void A_first_target_behind_a_door_holds_the_map_still_until_the_door_is_clicked_and_then_counts_as_found()
    {
        Record.doorTutorialCompleted = false;

        // The door's target comes first.
        StartLevel(l => l.targets.Reverse());
        // Kept now because Game.currentTarget moves on after the find, while the test still has to
        // check this target's state.
        var behind = Game.currentTarget!;
        Assert.NotNull(behind.target.door);
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 4f));
        // The conditions are joined with "or" inside Assert.False, so scrolling both ways and
        // zooming must all be off.
        Assert.False(Game.scrollView!.horizontal || Game.scrollView.vertical || Game.scrollView.canZoom);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Game.inputOff, 4f));
        // Input is back so that the door can be clicked, yet the map stays locked until the target
        // behind it is found.
        Assert.False(Game.scrollView.horizontal || Game.scrollView.canZoom);

        var at = ScreenOf(new Vector2(behind.target.door!.transform.position.X, behind.target.door.transform.position.Y));
        // Down and up at the same point make a click on the door. The flag must be set by the time
        // the second call returns.
        Game.OnPointerDown(Pointer(0, at));
        Game.OnPointerUp(Pointer(0, at));
        Assert.True(Record.doorTutorialCompleted);
        // The target was never put under the loupe, so the find can come only from opening the
        // door.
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
        // The flag is already set while the first popup is showing, so leaving halfway does not
        // bring the introduction back.
        Assert.True(Record.dailyTutorialCompleted);

        // Left in the middle: the next visit starts playing at once.
        EngineLoop.Reset();
        StartLevel(l => l.daily = true);
        // Two seconds give a repeated introduction time to appear before its absence is checked.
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
        // The button is kept back while the introduction waits for its tap, and comes out together
        // with the loupe once input returns.
        Assert.False(Game.powerupMenuButton!.sceneObject.activeSelf);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Game.inputOff, 4f));
        Assert.True(Game.powerupMenuButton.sceneObject.activeSelf);
        Assert.True(Game.targetLoupe!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_first_story_find_walks_through_the_row_and_the_store_and_hands_over_three_power_ups_once()
    {
        Record.powerupStoreTutorialCompleted = false;
        var powerUps = new FakePowerUps();
        // The fake goes in before the level loads, so the gift is recorded in its list.
        StartLevel(beforeLoad: g => g.session.app.powerUps = powerUps);
        var manager = PowerUpManager.instance;
        var row = manager.powerUpMenu!;
        Assert.False(Game.powerupMenuButton!.sceneObject.activeSelf);

        // The first find: the button comes out with the first message, and its row offers a hot/cold to try.
        FindCurrent();
        // Set as soon as the first find is over, before the walk through the row and the store has
        // finished.
        Assert.True(Record.powerupStoreTutorialCompleted);
        Assert.True(Host.RunUntil(() => Tutorials.tutorialPopup!.sceneObject.activeSelf && Game.powerupMenuButton.sceneObject.activeSelf, 5f));
        Game.powerupMenuButton.onClick.Invoke();
        Host.RunFor(0.5f);
        var hotCold = row.buttons.Single(b => b.type == PowerUpType.HotCold);
        Assert.True(hotCold.sceneObject.activeSelf, "the row shows the hot/cold to try");
        hotCold.powerUpButton!.onClick.Invoke();
        Assert.Equal(PowerUpType.HotCold, manager.activePowerUpType);

        // Its search ends in a find; then the row's store button, the gift, and closing the store.
        FindCurrent();
        Assert.True(Host.RunUntil(() => Tutorials.tutorialPopup!.sceneObject.activeSelf, 5f));
        Game.powerupMenuButton.onClick.Invoke();
        Host.RunFor(0.5f);
        // In this row the type None stands for the button that opens the store.
        row.buttons.First(b => b.type == PowerUpType.None).powerUpButton!.onClick.Invoke();
        var menus = Peekhaven.Menus.GameMenuController.instance;
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 5f));
        Assert.Same(menus.powerUpStoreMenu, menus.menuController!.currentMenu);
        // Nothing is given until the store's message has been tapped away, so an early gift would
        // fail here.
        Assert.Empty(powerUps.added);
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => powerUps.added.Count == 3, 3f));
        Assert.Equal(new[] { PowerUpType.Arrow, PowerUpType.HotCold, PowerUpType.CoinMultiplier }, powerUps.added);
        ((PowerUpStoreMenu)menus.powerUpStoreMenu!).closeButton!.onClick.Invoke();
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 5f));
        // The store part has ended although a last message still waits for a tap.
        Assert.False(Tutorials.powerUpMenuTutorialRunning);
        Tutorials.WaitingForTapHandler();
        Host.RunFor(1f);

        // Never again.
        FindCurrent();
        Host.RunFor(1f);
        Assert.False(Tutorials.waitingForTap || Tutorials.powerUpMenuTutorialRunning);
        // The count is still 3 after another find, so the gift was not repeated.
        Assert.Equal(3, powerUps.added.Count);
    }

    /// <summary>
    /// Finds the current target the way a player would: waits until input is on and no find is
    /// running, brings the target under the loupe, then waits for the find to start and to end.
    /// Returning only after the end lets the next call work on the following target.
    /// </summary>
    private void FindCurrent()
    {
        Assert.True(Host.RunUntil(() => !Game.inputOff && !Game.isTargetFoundRunning, 10f), "play input never came back");
        // The door is opened directly to uncover the target; targets without one skip this.
        Game.currentTarget!.target.door?.SetOpen(true);
        PutUnderLoupe(PivotOf(Game.currentTarget.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 4f), "no find started");
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f), "the find did not end");
    }
}
