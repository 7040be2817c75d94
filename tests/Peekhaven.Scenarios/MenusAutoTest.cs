/*
 * Drives the menus as a coroutine: Run yields small enumerators that press, drag or wait, then
 * checks the state they should have led to. Click and drags feed the context's input with one
 * pointer, and WaitFor ends quietly at its deadline, so the check that follows is what reports a
 * missed state. The order matters: the managers must be up before a transition is asked for, the
 * save record is edited before the home menu reloads from it, and the menu controller is read
 * again after the level.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// Home menu → levels menu → the first story level for a moment → back to the levels menu, with real clicks
/// through the transitions, and screenshots of both menus on the way.
/// </summary>
[AutoTest("menus")]
public sealed class MenusAutoTest : IAutoTest
{
    /// <summary>
    /// Presses, releases and drags share this pointer id, which works because a click has released
    /// it before the next gesture begins.
    /// </summary>
    private const int Pointer = 5;

    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        // A few frames for the managers to come up; the transition below needs their instance.
        yield return context.Frames(3);
        context.Check(TransitionController.instanceExists && SaveManager.instanceExists, "the managers are up");
        if (!TransitionController.instanceExists)
        {
            yield break;
        }

        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        // Both halves are needed: the scene can report itself loaded while the transition is still
        // running, and the steps after this expect a settled menu.
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 30);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the menu scene loaded");
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var menus = MenuController.instance;
        var stack = menus.menuController!;
        // A menu of another type becomes null here, so the check below reports it and the run
        // stops before using it.
        var home = menus.homeMenu as HomeMenu;
        var levels = menus.levelsMenu as LevelsMenu;
        context.Check(home != null && levels != null, "the scene has the home and levels menus");
        if (home == null || levels == null)
        {
            yield break;
        }

        // Switched off so the popup cannot sit over the buttons about to be clicked.
        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);

        // The player has just finished the tutorial.
        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
        record.collectibleTutorialCompleted = true;
        // Raises the progress to at least 1 without lowering it: 0 becomes 1, 1 stays 1. Level 1
        // has to be open for the row check and the click on it.
        record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 1);
        // Starts from 0 so that the tutorial row is the selected one, and so that finding 1 here
        // after the click proves the choice was recorded.
        record.lastPlayedLevel = 0;
        // Comes after the edits above because the buttons take their state from the record;
        // reloading first would leave the gated ones as they were.
        home.Reload();
        yield return WaitFor(() => stack.currentMenu == home, 10);
        context.Check(stack.currentMenu == home, "the home menu is in");
        context.Check(home.tutorialRequiredElements.All(b => b!.state == HomeButton.State.Enabled), "the finished tutorial unlocks the gated buttons");

        // Catch a peeking character half-way out for the picture.
        var peeks = home.characterPopup;
        // With no popup the condition stays false, so this runs its ten seconds and the check then
        // fails instead of throwing.
        yield return WaitFor(() => peeks?.showing != null, 10);
        context.Check(peeks?.showing != null, "a character peeks out on the home menu");
        yield return new WaitForSecondsRealtime(0.5f);
        yield return context.Screenshot("home.png");

        yield return Click(context, Find<HomeButton>(home.sceneObject, HomeMenuBuilder.PlayButtonName));
        yield return WaitFor(() => stack.currentMenu == levels, 10);
        context.Check(stack.currentMenu == levels, "Play opens the levels menu once the tutorial is done");
        yield return context.Frames(10);
        yield return context.Screenshot("levels.png");
        var rows = levels.levelButtons;
        context.Record("rows", rows.Count);
        // The count is tested first, so the indexes 0 to 2 are read only when three rows exist.
        context.Check(rows.Count > 2 && rows[0].selected && rows[1].state == LevelButton.State.Unlocked && rows[2].state == LevelButton.State.Locked,
            "the tutorial is selected, the first story level open and the next locked");

        // Index 1 is used throughout for this level: its row here, its entry in the levels list
        // and the last played level in the record.
        var first = rows[1];
        yield return Click(context, first.button);
        yield return WaitFor(() => GameSession.current?.levelData != null && !transitions.isTransitioning, 30);
        var played = GameSession.current?.levelData;
        context.Record("played", played?.identifier ?? "none");
        context.Check(played?.identifier == levels.levels[1].identifier, "the first story level loaded");
        context.Check(record.lastPlayedLevel == 1, "choosing it made it the last played level");

        // A moment of play once the level's opening message is continued: drag the map about.
        yield return RealClicks.WaitFor(() => Play.GameController.instanceExists && !Play.GameController.instance.gameUIDisabled, 15);
        // Taken from the framebuffer so the drag starts mid-view at any window size: at 1280 by
        // 720 it goes from (640, 360) to (460, 450).
        var centre = new Vector2(Engine.Rendering.Graphics.device.framebufferWidth / 2f, Engine.Rendering.Graphics.device.framebufferHeight / 2f);
        yield return context.Drag(Pointer, centre, centre + new Vector2(-180, 90), 20);
        yield return new WaitForSecondsRealtime(1f);
        yield return context.Screenshot("game.png");

        // Leave as a player would: pause, then quit.
        var gameMenus = AutoTestContext.Find<GameMenuController>();
        yield return Click(context, Play.GameController.instanceExists ? Play.GameController.instance.pauseButton : null);
        // The test for a current menu keeps two nulls from counting as a match when neither menu
        // exists yet.
        yield return WaitFor(() => gameMenus?.menuController?.currentMenu != null && gameMenus.menuController.currentMenu == gameMenus.pauseMenu, 5);
        context.Check(gameMenus?.pauseMenu != null && gameMenus.menuController!.currentMenu == gameMenus.pauseMenu, "the pause button opens the pause menu");
        yield return Click(context, gameMenus?.pauseMenu == null ? null : Find<Button>(gameMenus.pauseMenu.sceneObject, "Quit"));
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !TransitionController.instance.isTransitioning, 30);
        if (!MenuController.instanceExists)
        {
            context.Fail("no menu scene after quitting");
            yield break;
        }

        // Read afresh, so the checks below look at the controller that is live now and not at
        // references taken before the level.
        var again = MenuController.instance;
        yield return WaitFor(() => again.menuController!.currentMenu == again.levelsMenu, 10);
        context.Check(again.menuController!.currentMenu == again.levelsMenu, "quitting the level comes back to the levels menu");
        var back = (LevelsMenu)again.levelsMenu!;
        context.Check(back.levelButtons[1].selected, "the level just played is the selected one");
        yield return context.Frames(10);
        yield return context.Screenshot("levels-after-level.png");

        // Scrolled down, the title fades.
        var content = back.scrollView!.content!;
        var viewCentre = UiAutoTestHelpers.ScreenCentre(back.scrollView.rectTransform!);
        yield return context.Drag(Pointer, viewCentre - new Vector2(0, 120), viewCentre + new Vector2(0, 120), 16);
        yield return new WaitForSecondsRealtime(0.6f);
        context.Record("contentY", content.anchoredPosition.Y.ToString("0"));
        context.Record("titleAlpha", back.title!.color.a.ToString("0.00"));
        // The fade is demanded only if the content ended above zero: at 150 an alpha of 1 fails,
        // while at 0 any alpha passes.
        context.Check(content.anchoredPosition.Y <= 0f || back.title.color.a < 1f, "the title fades as the list scrolls");
        yield return context.Screenshot("levels-scrolled.png");
    }

    /// <summary>
    /// Searches inactive children too and gives null when no name matches, which Click reports as a
    /// failure.
    /// </summary>
    private static T? Find<T>(SceneObject root, string name) where T : Component
        => root.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.name == name);

    /// <summary>
    /// Tests the condition before the first yield, so one that already holds costs no frame. The
    /// deadline uses real time and so still runs out when game time is paused.
    /// </summary>
    private static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private static IEnumerator Click(AutoTestContext context, Component? target)
    {
        if (target?.rectTransform == null)
        {
            context.Fail("nothing to click");
            yield break;
        }

        // The press is held over two frames so the UI can see it down before it goes up, and two
        // more frames let the handlers react before the caller looks.
        var at = UiAutoTestHelpers.ScreenCentre(target.rectTransform);
        context.input.Press(Pointer, at);
        yield return null;
        yield return null;
        context.input.Release(Pointer);
        yield return null;
        yield return null;
    }
}
