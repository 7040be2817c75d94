/*
 * Measures how reduced motion changes the found sequence, the hot-cold thermometer and the
 * level-completed screen. Each test takes a reading with the setting off, switches it on and takes
 * the reading again in the same run, so the first serves as the yardstick for the second.
 * Durations are differences in Time.time while the host steps. The setting lives in the shared
 * services, so both classes switch it off in Dispose.
 */
using System.Numerics;
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Play;
using Peekhaven.Tests.Progression;

namespace Peekhaven.Tests.Comfort;

/// <summary>Reduced motion shortens the find's show; the rest of the find is unchanged.</summary>
public sealed class ReducedMotionFindTests : PlayTest
{
    private readonly string _config = Directory.CreateTempSubdirectory("peekhaven-motion-").FullName;

    /// <summary>
    /// Field initialisers run before the base constructor and this body after it, so the folder
    /// exists early but the path is redirected only once PlayTest has been set up.
    /// </summary>
    public ReducedMotionFindTests() => AppFolders.configPath = _config;

    /// <summary>
    /// The order matters: the base is taken down while the path still points to the folder, then
    /// the path is reset, and only then is the folder deleted.
    /// </summary>
    public override void Dispose()
    {
        GameServices.current.comfort.SetReducedMotion(false);
        base.Dispose();
        AppFolders.Reset();
        Directory.Delete(_config, true);
    }

    /// <summary>
    /// Finds the current target and returns how many seconds the found sequence ran. A door, if the
    /// target has one, is opened first. The clock starts once the sequence is running, so the time
    /// needed to match is left out.
    /// </summary>
    private float FindCurrent()
    {
        var target = Game.currentTarget!.target;
        target.door?.SetOpen(true);
        PutUnderLoupe(PivotOf(target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f), "the match did not start the found sequence");
        var start = Time.time;
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f), "the found sequence did not finish");
        return Time.time - start;
    }

    [Fact]
    public void A_find_shows_for_half_as_long()
    {
        StartLevel(l =>
        {
            foreach (var t in l.targets)
            {
                // With no gold on any target, a difference in payout cannot account for a
                // difference between the two times.
                t.gold = 0;
            }
        });
        var designed = FindCurrent();
        GameServices.current.comfort.SetReducedMotion(true);
        // The current target is read afresh, so this times a second find in the same level.
        var reduced = FindCurrent();

        // The show's two seconds become one; the lock, centring and put-back stay as they were.
        Assert.InRange(designed - reduced, 0.9f, 1.1f);
    }

    [Fact]
    public void The_hot_cold_thermometer_keeps_still_when_its_reading_changes()
    {
        StartLevel();
        PowerUpManager.instance.AddPowerUp(PowerUpType.HotCold);
        PowerUpManager.instance.UsePowerUp(PowerUpType.HotCold, true);
        var hotCold = PowerUpsBuilder.lastBuilt!.hotCold;
        // Returns the largest rotation seen in the 20 frames after a new reading.
        float Swing(float distance)
        {
            hotCold.UpdatePowerUp(new Vector2(distance, 0), Vector2.Zero);
            var most = 0f;
            for (var i = 0; i < 20; i++)
            {
                Host.Step();
                most = MathF.Max(most, MathF.Abs(hotCold._thermometerRect!.localRotation));
            }

            return most;
        }

        Assert.True(Swing(100f) > 1f);
        GameServices.current.comfort.SetReducedMotion(true);
        // The distance jumps from 100 to 9000, so the stillness cannot come from an unchanged
        // reading.
        Assert.Equal(0f, Swing(9000f));
    }
}

/// <summary>Reduced motion brings the level's celebration screen in faster, with the same reward.</summary>
public sealed class ReducedMotionCompletionTests : ProgressionTest
{
    private GameMenuController Menus => GameMenuController.instance;

    public override void Dispose()
    {
        GameServices.current.comfort.SetReducedMotion(false);
        base.Dispose();
    }

    /// <summary>
    /// Returns the seconds from asking for the screen until it is the current menu, with the coins
    /// it paid.
    /// </summary>
    private (float seconds, int paid) ShowCompleted()
    {
        var start = Time.time;
        Menus.LevelCompleted();
        var menu = (LevelCompletionMenu)Menus.levelCompletedMenu!;
        Assert.True(Host.RunUntil(() => Menus.menuController!.currentMenu == menu, 10f), "the screen never finished coming in");
        return (Time.time - start, menu.coinsPaid);
    }

    [Fact]
    public void The_completed_screen_comes_in_in_about_half_the_time()
    {
        Open(Catalogue(5), "l1");
        var designed = ShowCompleted();
        Menus.Continue();
        // Gives the first screen two seconds to leave, so that the second showing is not timed
        // from the middle of its exit.
        Host.RunFor(2f);
        GameServices.current.comfort.SetReducedMotion(true);
        var reduced = ShowCompleted();

        Assert.Equal(designed.paid, reduced.paid);
        // If the designed entrance took 2 seconds, the reduced one would have to take between 0.8
        // and 1.4.
        Assert.InRange(reduced.seconds, designed.seconds * 0.4f, designed.seconds * 0.7f);
    }
}
