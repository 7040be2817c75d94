/*
 * Two coroutine scenarios drive the daily map with scripted input, and each yielded enumerator has
 * to finish before the next step starts. The first goes in through the home menu's daily button,
 * lets AutoPlayer play the level, and compares the level's seed with the clock's. The second skips
 * the menus: for each fixed day it swaps the clock, loads the game scene, builds the level, takes
 * a picture and unloads the scene again. Both share the static zoom helpers, which send wheel
 * notches through the context's input.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The daily button on the home menu starts today's map; the autoplayer finds every target and the daily
/// completion screen comes up. Screenshots of the map at the far view and of the screen.
/// </summary>
[AutoTest("daily")]
public sealed class DailyAutoTest : IAutoTest
{
    private const int Pointer = 6;

    public IEnumerator Run(AutoTestContext context)
    {
        yield return CompletionSteps.OpenMenus(context);
        // Everything below reads MenuController.instance, so the scenario stops here when the
        // menus are not there.
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var record = SaveManager.instance.currentRecordData;
        // Both flags are set before Reload, so that the home menu is rebuilt for a player who is
        // past the tutorials.
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        var home = (HomeMenu)menus.homeMenu!;
        home.Reload();
        yield return CompletionSteps.WaitFor(() => menus.menuController!.currentMenu == home, 10);
        yield return context.Frames(30);
        var button = home.sceneObject.GetComponentsInChildren<DailyChallengeButton>(true).FirstOrDefault();
        // The property pattern does not match null, so a missing button fails this check just as
        // an unavailable one does.
        context.Check(button is { available: true }, "the daily button is on before today's map is played");
        yield return context.Screenshot("daily-home.png");
        yield return CompletionSteps.Click(context, Pointer, button);
        yield return LeaderboardSteps.ConfirmNameIfAsked(context, Pointer);
        // instanceExists is tested before instance is read, because the game scene comes up only
        // some time after the click.
        yield return CompletionSteps.WaitFor(() => !transitions.isTransitioning && GameController.instanceExists && GameController.instance.levelState != null, 30);
        // The wait can run out without its condition being met, so the level is tested again
        // before it is used.
        if (!GameController.instanceExists || GameController.instance.level == null)
        {
            context.Fail("the daily button did not open a level");
            yield break;
        }

        var game = GameController.instance;
        context.Check(game.level!.daily, "the daily button opened the daily level");
        context.Check(game.level.dailySeed == GameServices.current.dailyClock.randomSeed, "the map was built for today");
        context.Record("seed", game.level.dailySeed);
        context.Record("targets", game.level.targets.Count);
        yield return DailyDaysAutoTest.ZoomOut(context, game);
        yield return context.Screenshot("daily-far.png");
        // Undoes the 14 notches of ZoomOut, so that play does not start from the far view used for
        // the picture.
        yield return DailyDaysAutoTest.ZoomIn(context, game);

        var player = new AutoPlayer(game, context.input) { timeScale = 3f };
        yield return player.PlayLevel();
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        context.Record("found", player.found);
        var gameMenus = GameMenuController.instance;
        yield return CompletionSteps.WaitFor(() => gameMenus.menuController!.currentMenu == gameMenus.dailyLevelCompletedMenu, 20);
        context.Check(gameMenus.menuController!.currentMenu == gameMenus.dailyLevelCompletedMenu, "the daily completion screen is up");
        yield return new WaitForSecondsRealtime(4f);
        yield return context.Screenshot("daily-completed.png");
    }
}

/// <summary>Three days' daily maps at the far view, to see that they differ.</summary>
[AutoTest("daily-days")]
public sealed class DailyDaysAutoTest : IAutoTest
{
    /// <summary>
    /// Day numbers counted from the Unix epoch; FixedDay also hands them out as the seed, so each
    /// must give its own map.
    /// </summary>
    public static readonly int[] Days = { 20811, 20812, 20813 };

    public IEnumerator Run(AutoTestContext context)
    {
        // The scene is registered before the loop because LoadScene below finds it by its path.
        GameScene.Register();
        foreach (var day in Days)
        {
            // Each day starts on a new record, so progress from one round does not carry into the
            // next.
            PlayRecord.UseInMemory(SaveManager.NewRecord());
            // The clock has to be in place before LevelData is called, since the check below
            // expects the level's seed to equal this day.
            GameServices.current.dailyClock = new FixedDay(day);
            SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
            yield return null;
            var game = GameController.instance;
            yield return game.LoadLevel(DailyChallengeBuilder.LevelData());
            context.Check(game.level?.dailySeed == day, $"day {day} was built");
            yield return ZoomOut(context, game);
            yield return context.Screenshot($"daily-{day}.png");
            var unload = SceneManager.UnloadSceneAsync(GameScene.Path);
            // Waits for the unload to finish, because the next round loads the same path
            // additively and reads GameController.instance again.
            while (!unload.isDone)
            {
                yield return null;
            }

            yield return context.Frames(2);
        }
    }

    /// <summary>
    /// Sends 14 notches of -1 at the window's centre, one per frame, then waits 10 frames before
    /// the caller takes its picture.
    /// </summary>
    public static IEnumerator ZoomOut(AutoTestContext context, GameController game)
    {
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        context.input.Move(Input.MouseLeftId, centre);
        for (var i = 0; i < 14; i++)
        {
            context.input.Wheel(centre, new Vector2(0, -1));
            yield return null;
        }

        yield return context.Frames(10);
    }

    /// <summary>
    /// The mirror of ZoomOut, with the same count of notches and the opposite sign.
    /// </summary>
    public static IEnumerator ZoomIn(AutoTestContext context, GameController game)
    {
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        for (var i = 0; i < 14; i++)
        {
            context.input.Wheel(centre, new Vector2(0, 1));
            yield return null;
        }

        yield return context.Frames(10);
    }

    /// <summary>
    /// A clock that stands still: the time, the seed and the timestamp all derive from the one day
    /// number, so they cannot disagree.
    /// </summary>
    private sealed class FixedDay(int day) : IDailyClock
    {
        public DateTime currentTime => DateTime.UnixEpoch.AddDays(day).AddHours(12);
        public int randomSeed => day;
        /// <summary>
        /// The start of the day in seconds since the epoch: day 20811 gives 20811 * 86400 =
        /// 1798070400.
        /// </summary>
        public long currentDayTimestamp => day * 86400L;
        public IEnumerator UpdateRandomSeed() { yield break; }
        /// <summary>
        /// Integer division drops part days: on day 20813 the timestamp of day 20811 gives 172800 /
        /// 86400 = 2, and one less than a day old gives 0.
        /// </summary>
        public int NumberOfDaysSinceTimestamp(long timestamp) => (int)((currentDayTimestamp - timestamp) / 86400);
    }
}
