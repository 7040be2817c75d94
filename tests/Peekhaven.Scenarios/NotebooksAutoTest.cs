/*
 * Plays one story level and then visits the notebook shelf, switching Input.source between two
 * sources on the way. Clicks and keys made through RealClicks need the Raylib source, while the
 * autoplayer needs the scripted one, so Scenario swaps them around that single stretch and Run
 * puts the scripted source back at the end. PrepareRecord shapes the save before the level loads
 * and returns the category that is one find short; the reward, the stamped page and the shelf page
 * are all checked against that category.
 */
using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The category notebook through the window's own mouse (the window test sends real clicks): in a story level
/// the notebook button opens the notebook over play, its page buttons turn pages and its close button resumes;
/// the autoplayer then finds the last missing target of one category, the completed screen pays its flowers and
/// collect lets the counter count up; back in the menus, the shelf opens the same notebook full screen.
/// </summary>
[AutoTest("notebooks", collectsCategoryRewards = true)]
public sealed class NotebooksAutoTest : IAutoTest
{
    /// <summary>
    /// Names both the level entered and the save entry that PrepareRecord writes; they must agree
    /// or the level would not start with the prepared finds.
    /// </summary>
    public const string LevelIdentifier = "level_01";
    /// <summary>
    /// The balance the record starts with, before the find and the category reward add to it.
    /// </summary>
    public const int Flowers = 40;

    private readonly RealClicks _clicks = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        var real = new RaylibInputSource();
        Input.source = real;
        // The finally runs once Scenario has ended, or when this iterator is disposed part-way, so
        // a later user of Input does not inherit the Raylib source.
        try
        {
            yield return Scenario(context, scripted, real);
        }
        finally
        {
            Input.source = scripted;
        }

        // Still reached when Scenario stops early, because its yield break ends only the nested
        // enumerator.
        yield return _clicks.Done(context);
    }

    private IEnumerator Scenario(AutoTestContext context, IInputSource scripted, IInputSource real)
    {
        SceneManager.LoadScene(ManagersScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        var transitions = TransitionController.instance;
        transitions.TransitionToMenu(MenuState.Home, checkUserAuth: true);
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 40);
        context.Check(MenuController.instanceExists && MenuController.instance.isLoaded, "the menu scene loaded");
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        AutoTestContext.Find<NotificationsPopupMenu>()?.sceneObject.SetActive(false);
        var catalogue = AppController.instance.levelsData!;
        var entry = catalogue.LevelDataForIdentifier(LevelIdentifier)!;
        // Has to come before the transition to the game, since the level takes its found targets
        // from the record as it loads.
        var chosen = PrepareRecord(SaveManager.instance.currentRecordData, catalogue);
        context.Record("category", chosen.name);

        transitions.TransitionToGame(entry);
        // Waits for the session, the end of the transition and play input together, since the
        // notebook button is clicked soon after.
        yield return RealClicks.WaitFor(() => GameSession.current?.levelData != null && !transitions.isTransitioning
                                              && GameController.instanceExists && !GameController.instance.gameUIDisabled, 60);
        var game = GameController.instance;
        var menus = AutoTestContext.Find<GameMenuController>()!;
        // A direct cast: any other kind of notebook in the session stops the run here with an
        // exception.
        var service = (LevelNotebook)game.session.notebook;
        var menu = service.menu;
        context.Check(menu != null && game.level?.categoryNotebook != null, "the story level loaded its notebook");
        context.Check(game.stickerBookButton!.sceneObject.activeInHierarchy, "the notebook button shows on the play screen");
        if (menu?.categoryNotebook == null)
        {
            yield break;
        }

        yield return context.Frames(20);
        var notebook = menu.categoryNotebook;

        // Open, turn forward and back, close: every press a real click.
        yield return _clicks.Click(context, game.stickerBookButton);
        yield return RealClicks.WaitFor(() => menus.menuController!.currentMenu == menu, 10);
        context.Check(menus.menuController!.currentMenu == menu, "the notebook button opens the notebook over play");
        yield return context.Frames(20);
        yield return context.Screenshot("notebook-open.png");

        yield return _clicks.Click(context, notebook.nextPageButton);
        // Read straight after the click, to record page turns still in progress; the page number
        // is checked only after the frames below.
        context.Record("turnsRunning", notebook.animationsInUse);
        yield return context.Screenshot("notebook-turning.png");
        yield return context.Frames(40);
        context.Record("pageAfterNext", notebook.currentPage);
        // Pages count from zero, so the second page is 1 and turning back gives 0.
        context.Check(notebook.currentPage == 1, "the next-page button turns to the second page");
        yield return context.Screenshot("notebook-page-2.png");
        yield return _clicks.Click(context, notebook.previousPageButton);
        yield return context.Frames(40);
        context.Check(notebook.currentPage == 0, "the previous-page button turns back");

        yield return _clicks.Click(context, menu.closeButton);
        yield return RealClicks.WaitFor(() => menus.menuController!.currentMenu == menus.menuController.initialMenu, 10);
        context.Check(menus.menuController.currentMenu == menus.menuController.initialMenu, "the close button returns to play");
        // The menu can be back before play input is, and the next step clicks a button on the play
        // screen.
        yield return RealClicks.WaitFor(() => !game.gameUIDisabled, 5);

        // Esc closes it too, like the other popups over play, and gives play back.
        yield return _clicks.Click(context, game.stickerBookButton);
        // Also waits for the menu's controls, so that Esc is not pressed while the notebook is
        // still coming in.
        yield return RealClicks.WaitFor(() => menus.menuController.currentMenu == menu && menu.controlsEnabled, 10);
        context.Check(menus.menuController.currentMenu == menu, "the notebook opens a second time");
        yield return _clicks.Key(context, "Escape", KeyCode.Escape);
        yield return RealClicks.WaitFor(() => menus.menuController.currentMenu == menus.menuController.initialMenu && !game.gameUIDisabled, 10);
        context.Check(menus.menuController.currentMenu == menus.menuController.initialMenu && !menu.sceneObject.activeSelf, "Esc closes the notebook over play");
        context.Check(!game.gameUIDisabled, "play input is back after Esc");
        yield return context.Frames(10);
        yield return context.Screenshot("notebook-esc-closed.png");

        // The autoplayer finds the category's last missing target with scripted pointers.
        var record = PlayRecord.current;
        // Taken before the autoplayer starts, because both the find and the completed screen add
        // to the same balance.
        var flowersBefore = record.powerUpCurrency;
        var completed = service.completedMenu!;
        // The autoplayer sends its pointers to the context's input, which the game reads only
        // while the scripted source is the active one.
        Input.source = scripted;
        var player = new AutoPlayer(game, context.input) { timeScale = 2f };
        var play = player.PlayLevel();
        // Steps the autoplayer by hand so it can be stopped. The count is tested before each step,
        // so nothing more is played after the first find, and one find is enough because the
        // record leaves the category's last target as the first one missing.
        while (player.found < 1 && play.MoveNext())
        {
            yield return play.Current;
        }

        (play as IDisposable)?.Dispose();
        // Back to the real mouse before the collect button is clicked.
        Input.source = real;
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        yield return RealClicks.WaitFor(() => menus.menuController!.currentMenu == completed, 15);
        context.Check(menus.menuController.currentMenu == completed, "finding the last target of a category opens the completed screen");
        yield return context.Frames(30);
        yield return context.Screenshot("category-completed.png");
        context.Record("flowersBefore", flowersBefore);
        context.Record("flowersCredited", record.powerUpCurrency);
        context.Record("reward", chosen.reward);
        context.Record("rewardLabel", completed.flowerLabel?.text ?? "");
        // The find adds 5 and the screen adds the reward: from 40, a reward of 20 should give 65.
        // The record is credited while the screen is open, before collect is pressed.
        context.Check(record.powerUpCurrency == flowersBefore + chosen.reward + 5, "the screen credited the category's reward (plus the find's own flowers)");
        context.Check(completed.shownCount == 1, "the completed screen showed once");

        // This is the counter the player sees, which is separate from the record: it takes the
        // reward only after collect. The -1 marks a missing manager.
        var shownBefore = PowerUpManager.instanceExists ? PowerUpManager.instance.powerUpCurrency : -1;
        yield return _clicks.Click(context, completed.collectButton);
        yield return RealClicks.WaitFor(() => menus.menuController!.currentMenu != completed, 10);
        context.Check(menus.menuController.currentMenu != completed, "collect closes the completed screen");
        // The first wait lands part-way through the count for the picture, the second leaves time
        // for it to finish before the counter is read.
        yield return new WaitForSecondsRealtime(1.2f);
        yield return context.Screenshot("counting-up.png");
        yield return new WaitForSecondsRealtime(3f);
        var shownAfter = PowerUpManager.instanceExists ? PowerUpManager.instance.powerUpCurrency : -1;
        context.Record("shownBefore", shownBefore);
        context.Record("shownAfter", shownAfter);
        context.Check(shownAfter == shownBefore + chosen.reward, "the flower counter counted the reward up after collect");
        context.Check(notebook.GetPage(chosen)!.completedImage!.sceneObject.activeSelf, "the page is back in the notebook with its stamp");
        // Catches a double payment: with a reward of 20, a second credit would make this total 40.
        context.Check(completed.creditedTotal == chosen.reward, "the reward was credited once");

        // Leave for the menus and open the same notebook from the shelf.
        game.Quit();
        yield return RealClicks.WaitFor(() => MenuController.instanceExists && MenuController.instance.isLoaded && !transitions.isTransitioning, 40);
        var shelfMenus = MenuController.instance;
        var stack = shelfMenus.menuController!;

        // Quitting a level comes back to the levels menu; from there to the home menu, each fully in.
        yield return RealClicks.WaitFor(() => stack.currentMenu != null, 10);
        if (shelfMenus.homeMenu is HomeMenu home && stack.currentMenu != home)
        {
            stack.SetCurrentMenu(home, null);
        }

        yield return RealClicks.WaitFor(() => stack.currentMenu == shelfMenus.homeMenu, 10);
        yield return new WaitForSecondsRealtime(1f);
        var notebooksButton = shelfMenus.homeMenu!.sceneObject.GetComponentsInChildren<HomeButton>(true).FirstOrDefault(b => b.name == "Notebooks Button");
        var shelf = shelfMenus.categoryNotebooksMenu as CategoryNotebooksMenu;
        yield return _clicks.Click(context, notebooksButton);

        // Part-way into the entrance the notebooks are still popping up.
        yield return RealClicks.WaitFor(() => shelf != null && shelf.sceneObject.activeInHierarchy, 10);
        yield return context.Frames(6);
        yield return context.Screenshot("shelf-entering.png");
        yield return RealClicks.WaitFor(() => shelf != null && stack.currentMenu == shelf, 10);
        context.Check(shelf != null && stack.currentMenu == shelf, "the home menu's notebooks button opens the shelf");
        if (shelf == null)
        {
            yield break;
        }

        yield return context.Frames(30);
        yield return context.Screenshot("shelf.png");

        // A real drag on the shelf: the closed notebooks lean against the movement while it lasts.
        var shelfContent = shelf.categoryNotebooksScrollRect!.content!;
        // The resting position, against which the wait below measures how far the drag has moved
        // the list.
        var restY = shelfContent.anchoredPosition.Y;
        var from = new System.Numerics.Vector2(Peekhaven.Engine.Rendering.Screen.width * 0.5f, Peekhaven.Engine.Rendering.Screen.height * 0.3f);
        // Not yielded, so the steps below run while the drag is still going on. On a 1280 by 720
        // screen it goes from (640, 216) to (640, 468).
        _clicks.RequestDrag(context, from, from + new System.Numerics.Vector2(0, Peekhaven.Engine.Rendering.Screen.height * 0.35f));
        // The button must still be down and the list more than 60 units from rest, so the lean is
        // measured during the movement and not before or after it.
        yield return RealClicks.WaitFor(() => Input.GetMouseButton(0) && MathF.Abs(shelfContent.anchoredPosition.Y - restY) > 60f, 10);
        // Takes the largest tilt in either direction; a notebook without a speed component counts
        // as 0.
        var leaning = shelf.categoryNotebookButtons.Max(b => MathF.Abs(b.speed?.pitchDegrees ?? 0f));
        context.Record("shelfLean", leaning.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        yield return context.Screenshot("shelf-wobble.png");
        context.Check(leaning > 1f, $"the shelf's notebooks lean while it is dragged ({leaning:0.0} degrees)");
        yield return RealClicks.WaitFor(() => !Input.GetMouseButton(0), 10);
        yield return new WaitForSecondsRealtime(2f);
        // Each notebook must be under half a degree, tighter than the one degree that counted as
        // leaning, so a leftover tilt does not pass as upright.
        context.Check(shelf.categoryNotebookButtons.All(b => MathF.Abs(b.speed?.pitchDegrees ?? 0f) < 0.5f), "and settle upright after it");
        // Matched by asset path, which the level entry and the shelf button both carry. With no
        // match this is null and the check on the lock fails.
        var book = shelf.categoryNotebookButtons.FirstOrDefault(b => b.notebookPath.path == entry.categoryNotebookPath.path);
        context.Record("shelfEntries", shelf.categoryNotebookButtons.Count);
        context.Record("lockedEntries", shelf.categoryNotebookButtons.Count(b => b.locked));
        context.Check(book is { locked: false }, "the level's notebook stands on the shelf, open to tap");
        yield return _clicks.Click(context, book?.closedNotebook);
        // The full-screen notebook can be set while the shelf is still busy moving it, so both are
        // waited for before anything is clicked.
        yield return RealClicks.WaitFor(() => shelf.fullscreenNotebook != null && !shelf.busy, 15);
        context.Check(book?.notebook != null && shelf.fullscreenNotebook == book, "a tap opens the notebook full screen");
        yield return context.Frames(20);
        yield return context.Screenshot("shelf-open.png");
        var opened = book?.notebook?.categoryNotebook;
        // The category chosen for the level also finds the page here, so this shows that the finds
        // made in play reached the shelf's copy.
        var shelfPage = opened?.GetPage(chosen);
        context.Check(shelfPage != null && shelfPage.targets.All(m => m.isFound), "the shelf notebook shows the category's marks found");
        context.Check(book?.notebook?.closeButton == null || !book.notebook.closeButton.sceneObject.activeInHierarchy, "the shelf shows no game-only close button");
        if (opened != null)
        {
            opened.SwitchToPage(chosen.pageIndex);
            yield return context.Frames(10);
            yield return context.Screenshot("shelf-open-category.png");
        }

        yield return _clicks.Click(context, shelf.fullScreenCloseButton);
        yield return RealClicks.WaitFor(() => shelf.fullscreenNotebook == null && !shelf.busy, 15);
        // Closing has to clear both: the shelf's full-screen entry and the notebook its button had
        // opened.
        context.Check(shelf.fullscreenNotebook == null && book?.notebook == null, "the close button puts the notebook back on the shelf");

        // Esc closes a shelf notebook first, and only then the shelf.
        yield return _clicks.Click(context, book?.closedNotebook);
        yield return RealClicks.WaitFor(() => shelf.fullscreenNotebook != null && !shelf.busy, 15);
        context.Check(shelf.fullscreenNotebook == book, "the notebook opens from the shelf a second time");
        yield return _clicks.Key(context, "Escape", KeyCode.Escape);
        // The shelf must be idle again before the second Esc, which is meant for the shelf itself
        // and not for a notebook still closing.
        yield return RealClicks.WaitFor(() => shelf.fullscreenNotebook == null && !shelf.busy, 15);
        context.Check(shelf.fullscreenNotebook == null && stack.currentMenu == shelf, "Esc puts the shelf notebook back and stays on the shelf");
        yield return _clicks.Key(context, "Escape", KeyCode.Escape);
        yield return RealClicks.WaitFor(() => stack.currentMenu == shelfMenus.homeMenu, 10);
        context.Check(stack.currentMenu == shelfMenus.homeMenu, "a second Esc leaves the shelf for the home menu");
    }

    /// <summary>
    /// A player past the tutorials who has found everything in level 1 but the last target of its first
    /// category and the targets after it; the first of those left is then that last target.
    /// </summary>
    private static TargetCategory PrepareRecord(SaveData record, LevelsData catalogue)
    {
        // Marks the tutorials as done so that none of them steps in between the clicks.
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        record.powerupStoreTutorialCompleted = true;
        record.categoryTutorialCompleted = true;
        record.categoryCompletedTutorialCompleted = true;
        record.photoTutorialCompleted = true;
        // Raises the progress to at least 2 and keeps anything higher.
        record.highestUnlockedLevel = Math.Max(record.highestUnlockedLevel, 2);
        record.powerUpCurrency = Flowers;
        // Reads the targets from the level's template, so their order and categories are known
        // before the level is played.
        var map = Resources.Load<Template>(catalogue.LevelDataForIdentifier(LevelIdentifier)!.path.path)!.root.GetComponent<Level>()!;
        var categories = map.targets.Select(t => t.category).Where(c => c != null).Distinct().Cast<TargetCategory>().ToList();
        // Drops any category that holds the map's final target, so finishing the chosen one does
        // not also finish the level, then takes the one completed earliest. With 15 targets and
        // highest indexes 9, 4 and 14, the 14 is dropped and the 4 wins. First throws if no
        // category is left.
        var chosen = categories.Where(c => c.targets.Max(t => t.targetIndex) < map.targets.Count - 1).OrderBy(c => c.targets.Max(t => t.targetIndex)).First();
        var last = chosen.targets.Max(t => t.targetIndex);
        var flags = new bool[map.targets.Count];
        // Marks the targets before the last one as found: with last at 4, indexes 0 to 3 are true
        // and 4 onwards stay false. The rest of the category lies below its highest index, so only
        // that one is missing.
        for (var i = 0; i < last; i++)
        {
            flags[i] = true;
        }

        // Removes earlier progress for this level first, so the entry added next is the only one
        // with its identifier.
        record.levelsData.RemoveAll(l => l.identifier == LevelIdentifier);
        // The unlock count equals the number of finds marked above, 4 when last is 4.
        record.levelsData.Add(new LevelSaveData { identifier = LevelIdentifier, targetsFound = flags, unlockCount = last });
        PlayRecord.Save();
        return chosen;
    }
}
