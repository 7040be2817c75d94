/*
 * Walks the running game from the splash scene to the menus, into a level and back, using scripted
 * Escape taps and a direct call of the quit button. Most stages follow one pattern: trigger
 * something, poll with WaitFor until the state arrives or time runs out, then check that state.
 * The play time read during the level is kept until the end, where it is the lower bound for the
 * duration saved in the profile's record.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The whole road into a level and back: start-up to the menus, the transition into the game scene, play
/// under the profile's record, Esc to pause and to resume, and quitting back to the menus with the play time stored.
/// </summary>
[AutoTest("level-shell")]
public sealed class LevelShellAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        context.Check(TransitionController.instanceExists, "the managers are loaded");
        if (!TransitionController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        // The menus must be loaded and the transition finished before the next transition is asked
        // for.
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        context.Check(MenuController.instanceExists, "the menus loaded");
        var entry = Resources.Load<LevelsData>("levels/levels")?.LevelDataForIdentifier(LevelMatchAutoTest.LevelIdentifier);
        context.Check(entry != null, "the catalogue has the level");
        if (entry == null)
        {
            yield break;
        }

        transitions.TransitionToGame(entry);
        // A session alone is not enough: the controller must also have its level, and the
        // transition must be over.
        yield return WaitFor(() => GameSession.current is GameController { level: not null } && !transitions.isTransitioning, 30);
        var game = GameSession.current as GameController;
        context.Check(game?.level != null, "the game scene's controller loaded the level");
        if (game == null)
        {
            yield break;
        }

        context.Check(game.currentTarget != null, "a target is being searched for");
        // Gives the play clock time to pass the one second checked below; 120 frames take about
        // two seconds at 60 a second.
        yield return context.Frames(120);
        yield return context.Screenshot("level-in-shell.png");
        var played = game.levelDuration;
        context.Record("played", played);
        context.Check(played > 1f, $"the play clock runs ({played:0.00} s)");

        // Esc pauses, Esc again plays on; leaving is the pause menu's quit.
        var menus = GameMenuController.instance;
        context.input.TapKey(KeyCode.Escape);
        yield return WaitFor(() => menus.menuController?.currentMenu == menus.pauseMenu, 5);
        context.Check(menus.menuController?.currentMenu == menus.pauseMenu && game.isGameUIDisabled, "Esc opened the pause menu");
        yield return context.Screenshot("level-paused.png");
        context.input.TapKey(KeyCode.Escape);
        yield return WaitFor(() => menus.menuController?.currentMenu == menus.menuController?.initialMenu && !game.isGameUIDisabled, 5);
        context.Check(!game.isGameUIDisabled && GameSession.current != null, "Esc again resumed play");
        // Play was resumed above, so the pause menu has to come up again before its quit button
        // can be used.
        context.input.TapKey(KeyCode.Escape);
        yield return WaitFor(() => menus.menuController?.currentMenu == menus.pauseMenu, 5);
        // Raises the click event itself, with no pointer involved; First throws if no button has
        // that name.
        menus.pauseMenu!.GetComponentsInChildren<Button>().First(b => b.name == PauseMenuBuilder.QuitButtonName).onClick.Invoke();
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning && GameSession.current == null, 30);
        context.Check(GameSession.current == null && MenuController.instanceExists, "quitting from the pause menu left the level for the menus");
        var saved = SaveManager.instance.currentRecordData.LevelDataForIdentifier(entry.identifier);
        // A recorded -1 means that the profile holds no data for this level.
        context.Record("savedDuration", saved?.duration ?? -1f);
        // Play went on after the earlier reading, so the stored time may be larger but not
        // smaller.
        context.Check(saved != null && saved.duration >= played, "leaving stored the play time in the profile's record");
        yield return context.Screenshot("menu-after-level.png");
    }

    /// <summary>
    /// Tests the condition once a frame against real time. Running out of time raises no error, so
    /// callers check the state again afterwards.
    /// </summary>
    private static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }
}
