using System.Collections;
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The steps the two restart scenarios share: start like the real game (splash, profile, record, menu), open the
/// first story level through its menu button, leave it through the pause menu, and read what the level shows.
/// </summary>
internal static class RestoreFlow
{
    private const int PointerId = 7;

    /// <summary>The first level a player meets after the tutorial.</summary>
    public static LevelData? FirstStoryLevel()
    {
        var levels = AppController.instanceExists ? AppController.instance.levelsData?.levels : null;
        return levels?.FirstOrDefault(l => !l.tutorial && !l.hidden && !l.comingSoon && l.path.isValid);
    }

    /// <summary>Splash to menu, with the profile's record loaded; closes the first-run prompt if it is up.</summary>
    public static IEnumerator StartGame(AutoTestContext context)
    {
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return WaitFor(() => TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
            && !TransitionController.instance.isTransitioning, 40);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the menu scene loaded after the splash");
        yield return WaitFor(() => SaveManager.instanceExists && SaveManager.instance.currentRecordID != null, 10);
        context.Check(SaveManager.instanceExists && SaveManager.instance.currentRecordID != null, "the profile's record is loaded");
        yield return context.Frames(10);

        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        if (prompt != null && prompt.sceneObject.activeSelf)
        {
            yield return Click(context, FindButton(prompt.sceneObject, "Close"));
        }
    }

    /// <summary>
    /// Home menu, Play, the level's row in the levels menu, as a player goes; waits until the level is playable.
    /// A fresh record is first given a finished tutorial, so Play leads to the levels menu rather than the tutorial.
    /// </summary>
    public static IEnumerator OpenLevel(AutoTestContext context, LevelData level)
    {
        var menus = MenuController.instanceExists ? MenuController.instance : null;
        var stack = menus?.menuController;
        var home = menus?.homeMenu as HomeMenu;
        var levels = menus?.levelsMenu as LevelsMenu;
        context.Check(stack != null && home != null && levels != null, "the menu scene has the home and levels menus");
        if (stack == null || home == null || levels == null)
        {
            yield break;
        }

        var record = SaveManager.instance.currentRecordData;
        context.Record("tutorialWasDone", record.tutorialCompleted);
        var index = AppController.instance.levelsData?.LevelIndexForIdentifier(level.identifier) ?? -1;
        if (!record.tutorialCompleted || record.highestUnlockedLevel < index)
        {
            record.tutorialCompleted = true;
            record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp; // today's calendar present is already collected
            record.collectibleTutorialCompleted = true;
            record.doorTutorialCompleted = true;
            record.powerupStoreTutorialCompleted = true;
            record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, index);
            home.Reload();
        }

        yield return WaitFor(() => stack.currentMenu == home, 10);
        yield return Click(context, home.sceneObject.GetComponentsInChildren<HomeButton>(true).FirstOrDefault(b => b.name == HomeMenuBuilder.PlayButtonName));
        yield return WaitFor(() => stack.currentMenu == levels, 10);
        context.Check(stack.currentMenu == levels, "Play opens the levels menu");
        yield return context.Frames(10);

        var row = levels.levels.ToList().FindIndex(l => l.identifier == level.identifier);
        var button = row >= 0 && row < levels.levelButtons.Count ? levels.levelButtons[row].button : null;
        context.Check(button != null, $"the levels menu lists {level.identifier}");
        yield return Click(context, button);
        yield return WaitFor(() => GameSession.current?.levelData?.identifier == level.identifier && GameController.instanceExists
            && GameController.instance.levelState != null && !TransitionController.instance.isTransitioning, 40);
        context.Check(GameController.instanceExists && GameController.instance.levelState != null, $"{level.identifier} opened from the levels menu");
        yield return context.Frames(10);
    }

    /// <summary>Pause, then Quit, as a player leaves a level; back at the menu with every save written.</summary>
    public static IEnumerator QuitToMenu(AutoTestContext context)
    {
        var game = GameController.instanceExists ? GameController.instance : null;
        var menus = AutoTestContext.Find<GameMenuController>();

        // A level's opening message holds play input until it is continued.
        yield return WaitFor(() => game == null || !game.gameUIDisabled, 15);
        yield return Click(context, game?.pauseButton);
        yield return WaitFor(() => menus?.menuController?.currentMenu == menus?.pauseMenu, 5);
        context.Check(menus?.pauseMenu != null && menus.menuController!.currentMenu == menus.pauseMenu, "the pause button opens the pause menu");
        yield return Click(context, menus?.pauseMenu == null ? null : FindButton(menus.pauseMenu.sceneObject, "Quit"));
        yield return WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && GameSession.current == null
            && !TransitionController.instance.isTransitioning, 30);
        context.Check(MenuController.instanceExists && GameSession.current == null, "quitting the level returns to the menu");
        yield return WaitForSaves();
    }

    public static IEnumerator WaitForSaves()
        => WaitFor(() => !SaveManager.instanceExists || (!SaveManager.instance.isSaving && !SaveManager.instance.saveQueued), 10);

    /// <summary>Indices of the targets the loaded level shows as found, joined by commas.</summary>
    public static string FoundIndices(GameController game)
    {
        var states = game.levelState?.targetStates ?? new List<TargetState>();
        return string.Join(",", Enumerable.Range(0, states.Count).Where(i => states[i].state == TargetState.State.Found)
            .Select(i => i.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Bar cells in the found look: the found mark shown, the lock hidden.</summary>
    public static int MarkedCells(GameController game)
    {
        var marked = 0;
        foreach (var cell in game.targetBarView?.cells ?? Array.Empty<TargetCell>())
        {
            marked += cell.foundImage != null && cell.foundImage.sceneObject.activeInHierarchy
                && (cell.lockImage == null || !cell.lockImage.sceneObject.activeInHierarchy) ? 1 : 0;
        }

        return marked;
    }

    /// <summary>Found cells sit after the unfound ones: scroll the bar to its end so they are on screen.</summary>
    public static IEnumerator ShowFoundCells(GameController game)
    {
        var scroll = game.targetBarView?.scrollRect;
        if (scroll != null)
        {
            scroll.velocity = System.Numerics.Vector2.Zero;
            scroll.horizontalNormalizedPosition = 1f;
        }

        yield return null;
        yield return null;
    }

    /// <summary>What the profile's record holds for the level and for play time.</summary>
    public static void RecordSaved(AutoTestContext context, string prefix, string identifier)
    {
        var record = SaveManager.instance.currentRecordData;
        var entry = record.LevelDataForIdentifier(identifier);
        var flags = entry?.targetsFound ?? Array.Empty<bool>();
        context.Record(prefix + "Record", SaveManager.instance.currentRecordID ?? "none");
        context.Record(prefix + "Flags", string.Join(",", Enumerable.Range(0, flags.Length).Where(i => flags[i])
            .Select(i => i.ToString(CultureInfo.InvariantCulture))));
        context.Record(prefix + "UnlockCount", entry?.unlockCount ?? 0);
        context.Record(prefix + "Duration", (entry?.duration ?? 0f).ToString("0.00", CultureInfo.InvariantCulture));
        context.Record(prefix + "Played", record.played);
    }

    public static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private static Button? FindButton(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == name);

    /// <summary>A real click through the input system at the button's centre.</summary>
    private static IEnumerator Click(AutoTestContext context, Component? button)
    {
        if (button?.rectTransform == null)
        {
            context.Fail("no button to click");
            yield break;
        }

        context.input.Press(PointerId, UiAutoTestHelpers.ScreenCentre(button.rectTransform));
        yield return null;
        yield return null;
        context.input.Release(PointerId);
        yield return null;
        yield return null;
    }
}
