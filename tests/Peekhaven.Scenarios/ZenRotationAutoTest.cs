using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// Zen from the home menu's button: the skip button gives up all but the last few targets of a map, the
/// autoplayer finds those and the map changes behind the wipe, twice. Then eight more changes, timing each
/// one behind the closed wipe and weighing the process after the first change and after the tenth.
/// </summary>
[AutoTest("zen-rotation")]
public sealed class ZenRotationAutoTest : IAutoTest
{
    private const int Pointer = 7;
    private const int FoundPerMap = 3;

    public IEnumerator Run(AutoTestContext context)
    {
        // Dozens of finds in a row: this player has been asked for a rating already, so the card stays away.
        Prefs.SetString(Play.LevelProgression.LastRequestedAppStoreVersionKey, Application.version);
        yield return CompletionSteps.OpenMenus(context);
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
        record.zenTutorialCompleted = true;
        SaveManager.instance.Save();
        var home = (HomeMenu)menus.homeMenu!;
        home.Reload();
        yield return CompletionSteps.WaitFor(() => menus.menuController!.currentMenu == home, 10);
        yield return context.Frames(30);
        yield return CompletionSteps.Click(context, Pointer, home.sceneObject.GetComponentsInChildren<HomeButton>(true).FirstOrDefault(b => b.name == HomeMenuBuilder.ZenButtonName));
        yield return CompletionSteps.WaitFor(() => GameSession.current is GameController { level: not null } && !transitions.isTransitioning, 30);
        var game = GameSession.current as GameController;
        var builder = game?.level?.zenLevelBuilder as ZenLevelBuilder;
        context.Check(game?.level?.zen == true && builder != null, "the zen button opened the zen level");
        if (game == null || builder == null)
        {
            yield break;
        }

        var seen = new List<string> { builder.zenLevelIdentifier };
        context.Record("counter", GameController.zenModeMapIDToLoad);
        yield return context.Frames(30);
        yield return context.Screenshot("zen-map-1.png");

        var afterFirst = (Rss: 0L, Heap: 0L);
        for (var change = 1; change <= 2; change++)
        {
            yield return SkipAllBut(context, game, FoundPerMap);
            var player = new AutoPlayer(game, context.input) { timeScale = 6f };
            yield return player.PlayLevel();
            context.Check(player.failures.Count == 0, $"the autoplayer found the map's last targets ({string.Join("; ", player.failures)})");
            context.Check(player.found == FoundPerMap, $"the autoplayer found {player.found} of {FoundPerMap}");
            yield return CompletionSteps.WaitFor(() => builder.zenLevelIdentifier != seen[^1] && !transitions.isTransitioning, 30);
            context.Check(builder.zenLevelIdentifier != seen[^1], $"finding the last target changed the map from {seen[^1]}");
            seen.Add(builder.zenLevelIdentifier);

            // The new map is on screen once play is back; a loaded machine may need longer than a few frames.
            yield return CompletionSteps.WaitFor(() => !game.gameUIDisabled && !game.isLevelLoading, 15);
            yield return context.Frames(30);
            yield return context.Screenshot($"zen-map-{change + 1}.png");
            if (change == 1)
            {
                afterFirst = Weigh();
            }
        }

        context.Record("found", GameController.zenModePiecesFoundThisRound);
        var times = new List<double>();
        for (var change = 3; change <= 10; change++)
        {
            var state = game.levelState;
            var clock = new Stopwatch();
            transitions.TransitionZenModeChangeMap();
            while (transitions.isTransitioning)
            {
                if (!clock.IsRunning && transitions.circleWipe != null && transitions.circleWipe.outerRadius <= 0f)
                {
                    clock.Start();
                }

                if (clock.IsRunning && !ReferenceEquals(state, game.levelState) && times.Count < change - 2)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds);
                }

                yield return null;
            }

            seen.Add(builder.zenLevelIdentifier);
        }

        var afterTenth = Weigh();
        context.Record("maps", string.Join(" ", seen));
        context.Record("changeMs", string.Join(" ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        context.Record("rssFirstMB", afterFirst.Rss);
        context.Record("rssTenthMB", afterTenth.Rss);
        context.Record("heapFirstMB", afterFirst.Heap);
        context.Record("heapTenthMB", afterTenth.Heap);
        context.Check(times.Count == 8, $"eight timed changes ({times.Count})");
        context.Check(record.LevelDataForIdentifier("zen") == null, "zen saved nothing");
        yield return context.Screenshot("zen-map-last.png");
    }

    // The skip button, pressed for every target but the last few, at a raised clock so the loupe's swap is quick.
    private static IEnumerator SkipAllBut(AutoTestContext context, GameController game, int keep)
    {
        var previous = Time.timeScale;
        Time.timeScale = 20f;
        while (game.levelState != null && game.levelState.targetStates.Count(s => s.state == TargetState.State.Unlocked) > keep)
        {
            var before = game.currentTarget;
            yield return CompletionSteps.Click(context, Pointer, game.skipButton);
            yield return CompletionSteps.WaitFor(() => game.currentTarget != before && !game.gameUIDisabled, 5);
            if (game.currentTarget == before)
            {
                context.Fail("the skip button did not bring up the next target");
                break;
            }
        }

        Time.timeScale = previous;
    }

    private static (long Rss, long Heap) Weigh()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576, GC.GetTotalMemory(true) / 1048576);
    }
}
