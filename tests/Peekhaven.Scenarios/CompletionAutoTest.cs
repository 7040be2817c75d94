/*
 * Plays the first story level from one find before its unlock to the end, checks the screens and
 * payments on the way, and in a second scenario reads the record back after a restart.
 * CompletionAutoTest writes a part-played record, enters through the menus and lets an AutoPlayer
 * find the rest; the player's afterFound callback starts DismissUnlock beside it when the second
 * level opens. CompletionRestartAutoTest depends on the save the first scenario left, so it must
 * run after it on the same save data. Both use CompletionSteps to open the menus and to wait.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// From the levels menu into the first story level, which is one find short of its unlock; the autoplayer
/// finds the rest. The unlock screen comes at the threshold and play goes on after Continue; the completed
/// screen pays, and its play-next button opens the second level.
/// </summary>
[AutoTest("completion")]
public sealed class CompletionAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";
    public const string NextIdentifier = "level_02";
    private const int Pointer = 6;

    public IEnumerator Run(AutoTestContext context)
    {
        yield return CompletionSteps.OpenMenus(context);
        // OpenMenus can end itself but not its caller, so the menus are tested for again here
        // before they are used.
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        var menus = MenuController.instance;
        var record = SaveManager.instance.currentRecordData;
        var catalogue = AppController.instance.levelsData;
        var entry = catalogue?.LevelDataForIdentifier(LevelIdentifier);
        // The target count and the threshold are needed to write the record before the level is
        // opened, so they are read from the level's template.
        var map = entry == null ? null : Resources.Load<Template>(entry.path.path)?.root.GetComponent<Level>();
        context.Check(map != null, "the first story level is in the catalogue");
        if (map == null)
        {
            yield break;
        }

        // A player part-way through the first story level: one find short of the unlock.
        var total = map.targets.Count;
        var unlockAt = map.nextLevelUnlock;
        record.tutorialCompleted = true;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
        record.collectibleTutorialCompleted = true;
        // The second level must still be closed here: the callback below takes this field's change
        // to 2 as the sign of the unlock.
        record.highestUnlockedLevel = 1;
        record.lastPlayedLevel = 1;
        // Removing any earlier entry first leaves a single one for this level, so the lookup by
        // identifier cannot meet old progress.
        record.levelsData.RemoveAll(l => l.identifier == LevelIdentifier);
        // Count and flags must agree. With 25 targets and an unlock at 10, unlockCount is 9 and
        // flags 0 to 8 are true, so the next find is the tenth and reaches the threshold.
        record.levelsData.Add(new LevelSaveData
        {
            identifier = LevelIdentifier,
            unlockCount = unlockAt - 1,
            targetsFound = Enumerable.Range(0, total).Select(i => i < unlockAt - 1).ToArray(),
        });
        SaveManager.instance.Save();
        context.Record("targets", total);
        context.Record("unlockAt", unlockAt);

        var home = (HomeMenu)menus.homeMenu!;
        var levels = (LevelsMenu)menus.levelsMenu!;
        // The home menu came up before the record was edited, so it is told to load again.
        home.Reload();
        yield return CompletionSteps.WaitFor(() => menus.menuController!.currentMenu == home, 10);
        yield return CompletionSteps.Click(context, Pointer, home.sceneObject.GetComponentsInChildren<HomeButton>(true).FirstOrDefault(b => b.name == HomeMenuBuilder.PlayButtonName));
        yield return CompletionSteps.WaitFor(() => menus.menuController!.currentMenu == levels, 10);
        yield return context.Frames(5);
        // Row 1 is the first story level and row 2 the second, which the restart scenario relies
        // on as well.
        yield return CompletionSteps.Click(context, Pointer, levels.levelButtons[1].button);
        // Waits for the level state too, because the code below uses it without another null test.
        yield return CompletionSteps.WaitFor(() => GameSession.current?.levelData != null && !transitions.isTransitioning && GameController.instanceExists
            && GameController.instance.levelState != null, 30);
        context.Check(GameSession.current?.levelData?.identifier == LevelIdentifier, "the levels menu opened the first story level");
        // The wait above may have run out, so both controllers are confirmed before their
        // instances are taken.
        if (!GameController.instanceExists || !GameMenuController.instanceExists)
        {
            context.Fail("no game controller or in-game menus");
            yield break;
        }

        var game = GameController.instance;

        var gameMenus = GameMenuController.instance;
        var stack = gameMenus.menuController!;
        var unlocked = (LevelCompletionMenu)gameMenus.levelUnlockedMenu!;
        var completed = (LevelCompletionMenu)gameMenus.levelCompletedMenu!;
        context.Check(game.levelState!.currentUnlockCount == unlockAt - 1, "the saved finds were restored");

        // -1 means not seen yet. It also makes the callback act just once, and it is what gets
        // recorded if the unlock does not come.
        var unlockSeenAt = -1;
        var goldBeforeUnlock = 0;
        var unlockPaid = 0;
        Routine? watcher = null;
        var player = new AutoPlayer(game, context.input)
        {
            afterFound = _ =>
            {
                if (unlockSeenAt < 0 && record.highestUnlockedLevel == 2 && !game.levelState.isCompleted)
                {
                    // Like a player, stop and look at the screen; the next drag waits for input to come back.
                    unlockSeenAt = game.levelState.currentUnlockCount;
                    // Taken at the find itself, before the unlock screen is waited for, so the
                    // difference read in DismissUnlock is what that screen paid.
                    goldBeforeUnlock = record.gold;
                    game.DisableGameUI();
                    // The callback cannot yield, so the screen is handled in a routine of its own
                    // that runs beside the player.
                    watcher = game.StartRoutine(DismissUnlock());
                }
            },
        };

        // Photographs the unlock screen, reads its payment and presses Continue while PlayLevel is
        // still under way. EnableGameUI at the end pairs with the DisableGameUI in the callback;
        // without it the player's next drag would keep waiting. A wait that runs out does not stop
        // the routine from getting there.
        IEnumerator DismissUnlock()
        {
            yield return CompletionSteps.WaitFor(() => stack.currentMenu == unlocked, 20);
            yield return new WaitForSecondsRealtime(0.3f);
            yield return context.Screenshot("unlocked.png");
            // Read before Continue is clicked, so that nothing earned once play resumes is
            // counted.
            unlockPaid = record.gold - goldBeforeUnlock;
            yield return CompletionSteps.Click(context, Pointer, unlocked.continueButton!.GetComponent<Button>());
            yield return CompletionSteps.WaitFor(() => !unlocked.sceneObject.activeSelf, 10);
            game.EnableGameUI();
        }

        yield return player.PlayLevel();
        // The player collects its failures in a list and does not report them itself, so they are
        // passed on to the context here.
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        context.Record("found", player.found);
        context.Record("unlockSeenAt", unlockSeenAt);
        context.Record("unlockPaid", unlockPaid);
        context.Check(unlockSeenAt == unlockAt, $"the unlock screen came at find {unlockAt} ({unlockSeenAt})");
        context.Check(unlockPaid == LevelCompletionMenu.RegularReward, $"the unlock screen paid {LevelCompletionMenu.RegularReward} ({unlockPaid})");
        // The pattern also fails for a null watcher, which is the case where the unlock was not
        // seen at all.
        context.Check(watcher is { isRunning: false }, "play went on after the unlock screen");
        context.Check(game.levelState.isCompleted, "the autoplayer finished the level");

        // Read as soon as the player stops, ahead of the wait for the completed screen, so that
        // the screen's payment falls between the two readings.
        var goldBefore = record.gold;
        yield return CompletionSteps.WaitFor(() => stack.currentMenu == completed, 30);
        context.Check(stack.currentMenu == completed, "the completed screen came in");
        yield return new WaitForSecondsRealtime(0.3f);
        yield return context.Screenshot("completed.png");
        context.Record("completedPaid", record.gold - goldBefore);
        context.Check(record.gold - goldBefore == LevelCompletionMenu.MultipleCharactersReward, $"the completed screen paid {LevelCompletionMenu.MultipleCharactersReward}");
        context.Check(game.goldText?.text == CurrencyManager.GetGoldDisplayAmount(record.gold), "the coin counter shows the new balance");
        context.Check(completed.playUnlockedLevelButton!.sceneObject.activeSelf, "the completed screen offers the next level");

        yield return CompletionSteps.Click(context, Pointer, completed.playUnlockedLevelButton.GetComponent<Button>());
        // A controller and a level state exist for the old level as well, so it is the new
        // identifier, with no transition running, that shows the change of level.
        yield return CompletionSteps.WaitFor(() => GameSession.current?.levelData?.identifier == NextIdentifier && !transitions.isTransitioning
            && GameController.instanceExists && GameController.instance.levelState != null, 30);
        context.Record("next", GameSession.current?.levelData?.identifier ?? "none");
        context.Check(GameSession.current?.levelData?.identifier == NextIdentifier, "play-next opened the second story level");
        yield return context.Frames(10);
        yield return context.Screenshot("next-level.png");

        record = SaveManager.instance.currentRecordData;
        context.Record("highest", record.highestUnlockedLevel);
        // The restart scenario reads this record from the save, so the scenario must not end with
        // a save still queued or running.
        yield return CompletionSteps.WaitForSaved();
    }
}

/// <summary>After a restart the record still holds the unlock, and the levels menu shows the second level open.</summary>
[AutoTest("completion-restart")]
public sealed class CompletionRestartAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        yield return CompletionSteps.OpenMenus(context);
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var record = SaveManager.instance.currentRecordData;
        context.Record("highest", record.highestUnlockedLevel);
        var level = record.LevelDataForIdentifier(CompletionAutoTest.LevelIdentifier);
        // -1 tells a missing entry apart from one with no finds.
        context.Record("found", level?.unlockCount ?? -1);
        context.Check(record.highestUnlockedLevel >= 2, "the unlock survived the restart");

        var menus = MenuController.instance;
        var levels = (LevelsMenu)menus.levelsMenu!;
        menus.menuController!.SetCurrentMenu(levels, null);
        yield return CompletionSteps.WaitFor(() => menus.menuController.currentMenu == levels, 10);
        yield return new WaitForSecondsRealtime(1f);
        var rows = levels.levelButtons;
        // The count is tested first, so a short list fails the check instead of throwing on index
        // 2.
        context.Check(rows.Count > 2 && rows[2].state == LevelButton.State.Unlocked, "the levels menu shows the second story level open");
        yield return context.Screenshot("levels-after-restart.png");
    }
}

/// <summary>
/// Steps shared by both scenarios. Being iterators, they do nothing until they are yielded to the
/// running routine. Their time limits use real time, so a changed game time scale does not stretch
/// them.
/// </summary>
internal static class CompletionSteps
{
    /// <summary>
    /// Loads the managers, asks for the home menu and waits up to 30 seconds for it. It fails and
    /// stops if the managers are missing; if the menus do not load it records a failed check and
    /// still comes back, so callers must test MenuController.instanceExists.
    /// </summary>
    public static IEnumerator OpenMenus(AutoTestContext context)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        if (!TransitionController.instanceExists)
        {
            context.Fail("the managers are not up");
            yield break;
        }

        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the menu scene loaded");
        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);
    }

    /// <summary>
    /// The first half second lets a save that is about to be requested get queued; without it the
    /// loop could find nothing pending and end at once. After that it polls for at most 10 seconds
    /// and returns without a report, even if a save is still pending.
    /// </summary>
    public static IEnumerator WaitForSaved()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        var until = Time.realtimeSinceStartup + 10f;
        while ((SaveManager.instance.isSaving || SaveManager.instance.saveQueued) && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Tests the condition before the first yield, so one that already holds costs no frame, then
    /// once a frame until the time is up. A timeout is not reported, so a caller that cares must
    /// check the condition afterwards.
    /// </summary>
    public static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Presses and releases the scripted pointer at the centre of the target. A null target, or one
    /// without a rect transform, is recorded as a failure, and the caller carries on.
    /// </summary>
    public static IEnumerator Click(AutoTestContext context, int pointer, Component? target)
    {
        if (target?.rectTransform == null)
        {
            context.Fail("nothing to click");
            yield break;
        }

        var at = UiAutoTestHelpers.ScreenCentre(target.rectTransform);
        context.input.Press(pointer, at);
        // Two frames pass between press and release so that they are seen as separate events, and
        // two more afterwards so that the click has been handled when the caller goes on.
        yield return null;
        yield return null;
        context.input.Release(pointer);
        yield return null;
        yield return null;
    }
}
