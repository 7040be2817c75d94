/*
 * Checks what a level shows once it has loaded from different saved records and level kinds, and
 * how its current target changes afterwards. Each test prepares its record, services or level
 * flags before StartLevel, because loading reads them. SetCurrentTarget switches at once, while
 * ChangeTarget is a request that may only pan, be ignored or run an animation, so tests of it let
 * Host run on.
 */
using System.Numerics;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Play;

public sealed class LevelLoadTests : PlayTest
{
    [Fact]
    public void A_fully_found_story_level_hides_the_loupe_and_has_no_current_target()
    {
        Record.levelsData.Add(new LevelSaveData { identifier = "test_level", unlockCount = 3, targetsFound = new[] { true, true, true } });
        var prepared = 0;
        // The event is raised during the load, so the handler must be in place beforehand;
        // subscribing after StartLevel would miss it.
        StartLevel(beforeLoad: game => game.levelPrepared += _ => prepared++);

        Assert.Null(Game.currentTarget);
        Assert.False(Game.targetLoupe!.sceneObject.activeSelf);
        Assert.True(Game.levelState!.isCompleted);
        Assert.Equal(1, prepared); // the unlock check still gets its turn
    }

    [Fact]
    public void A_zen_level_shows_no_coin_counter_and_no_loupe_shadow()
    {
        StartLevel(l => l.zen = true);

        Assert.False(Game.goldIndicatorContainer!.sceneObject.activeSelf);
        Assert.False(Game.targetLoupe!.shadow!.sceneObject.activeSelf);
        Assert.True(Game.zenBottomUI!.activeSelf);
        Assert.False(Game.photoTakingButton!.sceneObject.activeSelf);
        Assert.Equal(0f, Game.targetCamera!.backgroundGrayscalePower);
    }

    [Fact]
    public void A_story_level_loads_at_the_saved_loupe_point_with_the_saved_coins()
    {
        // Counts from zero, so 2 picks the third loupe point.
        Record.piecePosition = 2;
        Record.gold = 12345;

        StartLevel();

        Assert.True(Vector3.Distance(Game.targetPoints[2].position, Game.targetLoupe!.transform.position) < 1e-3f);
        // Thousands are shortened to one decimal: 12345 reads 12.3K.
        Assert.Equal("12.3K", Game.goldText!.text);
        Assert.True(Game.zenBottomUI is { activeSelf: false });
    }

    [Fact]
    public void Asking_for_a_found_target_pans_to_it_and_keeps_the_current_one()
    {
        Record.levelsData.Add(new LevelSaveData { identifier = "test_level", unlockCount = 1, targetsFound = new[] { false, true, false } });
        StartLevel();
        var current = Game.currentTarget;

        Game.ChangeTarget(Game.levelState!.targetStates[1]);
        Host.RunFor(1f);

        // A found target cannot become current again; asking for it moves the view alone.
        Assert.Same(current, Game.currentTarget);
        var pivot = PivotOf(Map.targets[1]);
        Assert.True(Vector2.Distance(-pivot * 100f, Game.content!.anchoredPosition) < 1f, "the found target came to the view centre");
    }

    [Fact]
    public void A_door_removing_power_up_opens_the_current_targets_door_and_closes_it_on_the_next_change()
    {
        var powerUps = new FakePowerUps { activePowerUpType = PowerUpType.Arrow };
        GameServices.current.powerUps = powerUps;
        StartLevel();
        var states = Game.levelState!.targetStates;
        var door = Map.targets[2].door!;

        Game.SetCurrentTarget(states[2], false);
        Assert.True(door.open);
        // A door opened by a power-up is remembered here, apart from Game.openDoor, which holds a
        // tapped one.
        Assert.Same(door, Game.powerUpOpenDoor);

        // Cleared first, so that the change of target closes the door with no power-up at work.
        powerUps.activePowerUpType = PowerUpType.None;
        Game.SetCurrentTarget(states[0], false);
        Assert.False(door.open);
        Assert.Null(Game.powerUpOpenDoor);

        // Asking for another target while a power-up runs is ignored.
        powerUps.activePowerUpType = PowerUpType.HotCold;
        Game.ChangeTarget(states[1]);
        // Long enough for an accepted change to finish, as the animated one in the next test does.
        Host.RunFor(1f);
        Assert.Same(states[0], Game.currentTarget);
    }

    [Fact]
    public void Asking_for_another_target_shrinks_the_loupe_switches_and_grows_it_back()
    {
        StartLevel();
        var next = Game.levelState!.targetStates[1];

        Game.ChangeTarget(next);
        // Falls in the middle of the change, while input is off; the further second lets it end.
        Host.RunFor(0.15f);
        Assert.True(Game.gameUIDisabled);
        Host.RunFor(1f);

        Assert.Same(next, Game.currentTarget);
        Assert.False(Game.gameUIDisabled);
        Assert.Equal(1f, Game.targetLoupe!.transform.localScale.X, 3);
    }
}
