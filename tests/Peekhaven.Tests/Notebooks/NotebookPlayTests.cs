/*
 * Plays a real level in the game scene and checks how finding targets, the notebook, the completed
 * screen and the saved record act together. A test prepares the record first, since loading reads
 * it, then opens the level, triggers finds or button clicks, and steps the headless host until the
 * effects have run. Progress happens only while the host steps, so the frame counts are upper
 * limits or settling times rather than exact durations. The game controller is taken afresh at
 * each opening, and the helper properties read through it or through the current menu controller.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell.Missing;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Notebooks;

/// <summary>The real game scene playing a real story level with its generated notebook.</summary>
public sealed class NotebookPlayTests : PlayTest
{
    private const string LevelId = "level_01";

    /// <summary>
    /// Looked up through the current game on each read, so after a second opening it yields the new
    /// session's notebook. Keep a local variable when the earlier one is still needed.
    /// </summary>
    private LevelNotebook Service => (LevelNotebook)Game.session.notebook;

    private GameMenuController Menus => GameMenuController.instance;

    /// <summary>
    /// Loads the scene, takes its controller and drives the loading routine by hand, since it
    /// advances only as the host steps. The loop gives up after 600 frames, and the assertion then
    /// fails instead of letting a test run on a half-loaded level.
    /// </summary>
    private void Open(LevelData entry)
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Game = GameController.instance;
        var routine = Game.StartRoutine(Game.LoadLevel(entry));
        for (var i = 0; i < 600 && routine.isRunning; i++)
        {
            Host.Step();
        }

        Assert.False(routine.isRunning);
        // A few more frames let newly created components do their first updates before a test
        // looks at them.
        Host.Step(3);
    }

    private LevelData Entry() => Resources.Load<LevelsData>("levels/levels")!.LevelDataForIdentifier(LevelId)!;

    /// <summary>Everything found but the last target of the first category whose last target is not the level's last.</summary>
    private TargetCategory OneFindFromACategory()
    {
        // With these tutorials marked as done, a completed category shows its screen and pays; the
        // test that switches the category tutorial back off gets neither.
        Record.tutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        Record.categoryCompletedTutorialCompleted = true;
        var map = Resources.Load<Template>(Entry().path.path)!.root.GetComponent<Level>()!;
        // Categories are ranked by their highest target index and the lowest wins. One that ends
        // on the level's last target is left out, so that a target still remains after the find.
        // With 10 targets and categories ending at 4, 7 and 9, the 9 is dropped and 4 is chosen.
        var chosen = map.targets.Select(t => t.category).Where(c => c != null).Distinct()
            .Where(c => c!.targets.Max(t => t.targetIndex) < map.targets.Count - 1).OrderBy(c => c!.targets.Max(t => t.targetIndex)).First()!;
        var last = chosen.targets.Max(t => t.targetIndex);
        var flags = new bool[map.targets.Count];
        // Every target before the chosen one counts as found, whatever its category. For a last
        // index of 4, flags 0 to 3 are set and the unlock count is 4, which makes target 4 the
        // current one on loading.
        for (var i = 0; i < last; i++)
        {
            flags[i] = true;
        }

        Record.levelsData.Add(new Peekhaven.Persistence.LevelSaveData { identifier = LevelId, targetsFound = flags, unlockCount = last });
        return chosen;
    }

    /// <summary>
    /// The count does not have to rise within the call, so the old value is read first and frames
    /// are stepped until it changes, 1200 at most. The final check also catches a find that is
    /// counted twice.
    /// </summary>
    private void FindCurrent()
    {
        var before = Game.targetFoundCount;
        Game.TargetFound();
        for (var i = 0; i < 1200 && Game.targetFoundCount == before; i++)
        {
            Host.Step();
        }

        Assert.Equal(before + 1, Game.targetFoundCount);
    }

    /// <summary>
    /// Follows one category from its last find through the screen, the collecting and a reload. The
    /// balance is compared at each stage, because the reward enters the record before the player
    /// collects it.
    /// </summary>
    [Fact]
    public void TheLastTargetOfACategoryOpensTheCompletedScreenOnceAndPaysOnceEvenAfterARestart()
    {
        var category = OneFindFromACategory();
        Open(Entry());
        var notebook = Service.notebook!;
        var page = notebook.GetPage(category)!;
        // Confirms the prepared record did its job: the category lacks exactly one target, and
        // that target is the one now being sought.
        Assert.Equal(category.targets.Count - 1, page.foundTargets);
        Assert.Equal(category.targets.Max(t => t.targetIndex), Game.levelState!.targetStates.IndexOf(Game.currentTarget!));
        Assert.True(Service.OneTargetRemaining(Game.currentTarget!));
        var flowers = Record.powerUpCurrency;

        FindCurrent();
        Host.Step(120);

        var completed = Service.completedMenu!;
        Assert.Same(completed, Menus.menuController!.currentMenu);
        Assert.Equal(1, completed.shownCount);
        Assert.Equal("+" + category.reward, completed.flowerLabel!.text);
        // The 5 comes from the find itself, as the test without a category reward shows. A reward
        // of 20 would therefore raise the balance by 25.
        Assert.Equal(flowers + category.reward + 5, Record.powerUpCurrency);
        Assert.True(page.completed);

        // A second report of the same find changes nothing.
        var index = category.targets.Max(t => t.targetIndex);
        Service.SetFound(index, true);
        Host.Step(30);
        Assert.Equal(1, completed.shownCount);
        Assert.Equal(category.reward, completed.creditedTotal);
        Assert.Equal(0, completed.queuedCount);

        // Collect: the screen closes, the page goes home with its stamp and the counter counts up after it.
        completed.TapToCollect();
        // The second tap lands while the first is still being handled and must not collect again;
        // the counter check below expects a single reward.
        completed.TapToCollect();
        // Read before any frame is stepped, because the displayed counter rises only after
        // collecting, unlike the record, which was already paid. Both reads are guarded, as the
        // manager may not exist in the scene.
        var shown = Peekhaven.PowerUps.PowerUpManager.instanceExists ? Peekhaven.PowerUps.PowerUpManager.instance.powerUpCurrency : 0;
        Host.Step(60 * 5);
        Assert.NotSame(completed, Menus.menuController.currentMenu);
        Assert.Same(notebook.notebookTransform!.parent, notebook.transform);
        Assert.True(page.completedImage!.sceneObject.activeSelf);
        Assert.False(page.categoryCompleted!.sceneObject.activeSelf);
        if (Peekhaven.PowerUps.PowerUpManager.instanceExists)
        {
            Assert.Equal(shown + category.reward, Peekhaven.PowerUps.PowerUpManager.instance.powerUpCurrency);
        }

        // The level again from the saved record: the page is restored complete, nothing shows or pays.
        var paid = Record.powerUpCurrency;
        // Loads the scene anew over the same record, so completion has to come from the saved
        // flags. The 60 frames afterwards give a late screen the chance to appear and fail the
        // test.
        Open(Entry());
        var again = Service;
        Assert.True(again.notebook!.GetPage(category)!.completed);
        Host.Step(60);
        Assert.Equal(0, again.completedMenu!.shownCount);
        Assert.Equal(paid, Record.powerUpCurrency);
    }

    [Fact]
    public void ACompletedCategoryBeforeTheCategoryTutorialShowsAndPaysNothing()
    {
        var category = OneFindFromACategory();
        // Must follow the helper, which turns this flag on, and precede the opening, so that the
        // level loads with the tutorial still to come.
        Record.categoryTutorialCompleted = false;
        Open(Entry());
        var flowers = Record.powerUpCurrency;

        FindCurrent();
        Host.Step(120);

        // The page still completes; only the screen and the reward are held back, leaving the 5
        // for the find.
        Assert.True(Service.notebook!.GetPage(category)!.completed);
        Assert.Equal(0, Service.completedMenu!.shownCount);
        Assert.Equal(flowers + 5, Record.powerUpCurrency);
    }

    [Fact]
    public void ANotebookThatFailsToLoadKeepsPlayGoingAndTheMenuClosed()
    {
        Record.tutorialCompleted = true;
        Record.powerupStoreTutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        var entry = Entry();
        // Copies the real entry but for the notebook path, so the level itself loads and only the
        // notebook fails.
        var broken = new LevelData { identifier = entry.identifier, title = entry.title, path = entry.path, categoryNotebookPath = new AssetPath("notebooks/level_01/no_such_notebook") };
        // Capturing starts before the opening, because the error is logged during loading.
        using var log = Log.Capture();

        Open(broken);

        Assert.NotNull(Game.levelState);
        Assert.NotNull(Game.currentTarget);
        Assert.Null(Game.level!.categoryNotebook);
        Assert.Null(Menus.categoryMenu);
        Assert.False(Game.stickerBookButton!.sceneObject.activeSelf);
        Assert.Contains(log.Errors, e => e.Contains("no_such_notebook"));

        // The notebook button's action with no notebook leaves play as it is, and finds go on.
        Menus.CategoryMenu();
        Host.Step(30);
        Assert.Same(Menus.menuController!.initialMenu, Menus.menuController.currentMenu);
        FindCurrent();
    }

    /// <summary>
    /// Uses the click events of the real buttons rather than calling the menu directly, so the test
    /// also covers their wiring. The frames after each click let the menu transition finish.
    /// </summary>
    [Fact]
    public void TheNotebookButtonOpensTheLevelsNotebookAsAPauseOverlayAndCloseResumes()
    {
        Record.tutorialCompleted = true;
        Record.powerupStoreTutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        Open(Entry());
        var menu = Service.menu!;
        Assert.Same(menu, Menus.categoryMenu);
        Assert.True(Game.stickerBookButton!.sceneObject.activeSelf);

        Game.stickerBookButton.onClick.Invoke();
        Host.Step(60);
        Assert.Same(menu, Menus.menuController!.currentMenu);
        Assert.True(Menus.pauseBackground!.sceneObject.activeSelf);
        Assert.True(menu.closeButton!.sceneObject.activeInHierarchy);

        menu.closeButton.onClick.Invoke();
        Host.Step(90);
        Assert.Same(Menus.menuController.initialMenu, Menus.menuController.currentMenu);
        Assert.False(Menus.pauseBackground.sceneObject.activeSelf);
    }

    [Fact]
    public void EscClosesTheNotebookLikeTheOtherPopupsAndGivesPlayBack()
    {
        Record.tutorialCompleted = true;
        Record.powerupStoreTutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        var keys = new ScriptedInput();
        // The scripted source is installed before the level opens, so the key presses below reach
        // the game without a real keyboard.
        Input.source = keys;
        Open(Entry());
        var menu = Service.menu!;
        Game.stickerBookButton!.onClick.Invoke();
        Host.Step(60);
        Assert.Same(menu, Menus.menuController!.currentMenu);
        Assert.True(Game.gameUIDisabled);

        keys.TapKey(KeyCode.Escape);
        Host.RunFor(1.5f);
        Assert.Same(Menus.menuController.initialMenu, Menus.menuController.currentMenu);
        Assert.False(menu.sceneObject.activeSelf);
        Assert.False(Game.gameUIDisabled);

        // A second Esc from play pauses, as it always does: the first one was not left over.
        keys.TapKey(KeyCode.Escape);
        // If the first press were still pending, or the notebook still counted as open, this press
        // would not end on the pause menu.
        Host.RunFor(1.5f);
        Assert.Same(Menus.pauseMenu, Menus.menuController.currentMenu);
    }

    [Fact]
    public void TwoCompletionsInARowShowOneAfterTheOtherEachWithItsOwnPage()
    {
        Record.tutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        Record.categoryCompletedTutorialCompleted = true;
        Open(Entry());
        var level = Game.level!;
        // Takes two different categories in target order, so the level needs at least two for this
        // test to work.
        var categories = level.targets.Select(t => t.category).Where(c => c != null).Distinct().Take(2).ToList();
        var first = level.targets.First(t => t.category == categories[0]);
        var second = level.targets.First(t => t.category == categories[1]);
        var completed = Service.completedMenu!;

        // Both screens are requested in the same frame without any target being found. The first
        // opens and the second waits in the pending stack, which is why that stack holds a single
        // entry after 120 frames.
        Service.ShowCategoryCompleted(first);
        Service.ShowCategoryCompleted(second);
        Host.Step(120);
        Assert.Same(completed, Menus.menuController!.currentMenu);
        Assert.Same(categories[0], completed.currentPage!.category);
        Assert.Single(Menus.menuController.pendingPushStack);

        completed.TapToCollect();
        // Long enough for the first screen to close and the waiting one to open. The same menu
        // object is reused, so the shown count and the current page are what tell the two screens
        // apart.
        Host.Step(180);
        Assert.Same(completed, Menus.menuController.currentMenu);
        Assert.Equal(2, completed.shownCount);
        Assert.Same(categories[1], completed.currentPage!.category);
        Assert.Equal(categories[0]!.reward + categories[1]!.reward, completed.creditedTotal);
        Assert.True(Game.gameUIDisabled, "play stays held while the second screen is up");

        completed.TapToCollect();
        Host.Step(180);
        Assert.Same(Menus.menuController.initialMenu, Menus.menuController.currentMenu);
        Assert.False(Game.gameUIDisabled, "play comes back after the last screen");
    }

    [Fact]
    public void TheCompletedScreenHoldsPlayUntilCollectEvenWithTheNextTargetUnderTheLoupe()
    {
        OneFindFromACategory();
        Open(Entry());
        var completed = Service.completedMenu!;
        FindCurrent();
        // Taken after the category's last find, so any later rise can only come from the next
        // target.
        var found = Game.targetFoundCount;

        // The next target brought under the loupe while the screen is up: nothing may be found beneath it.
        var loupe = Game.targetLoupe!.transform.localPosition;
        Game.SetContentOffset(Game.view.ContentOffsetUnderLoupe(Game.currentTargetPosition, new System.Numerics.Vector2(loupe.X, loupe.Y)));
        Game.CheckIfTargetNearby();
        Host.Step(60 * 5);
        Assert.Same(completed, Menus.menuController!.currentMenu);
        Assert.True(Game.gameUIDisabled);
        Assert.False(Game.isTargetFoundRunning);
        Assert.Equal(found, Game.targetFoundCount);

        completed.TapToCollect();
        // No new find is triggered here: the target already lies under the loupe, and play has to
        // pick it up by itself once the screen lets go.
        Assert.True(Host.RunUntil(() => Game.targetFoundCount == found + 1, 10f), "play did not come back after collect");
        Assert.False(Game.gameUIDisabled);
    }

    [Fact]
    public void TheAutoplayerFinishesTheLevelCollectingEachCompletedScreenAfterALook()
    {
        Record.tutorialCompleted = true;
        Record.categoryTutorialCompleted = true;
        Record.categoryCompletedTutorialCompleted = true;
        Record.collectibleTutorialCompleted = true;
        Record.photoTutorialCompleted = true;
        var input = new ScriptedInput();
        Input.source = input;
        Open(Entry());
        // Replaced after the opening, since the session belongs to the game that loading creates,
        // and before the autoplayer starts.
        Game.session.screens = new MissingProgressionScreens();
        var completed = Service.completedMenu!;
        var player = new AutoPlayer(Game, input);
        var routine = Game.StartRoutine(player.PlayLevel());
        var looked = 0;
        var collected = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // A player reads the screen for a couple of seconds, then collects.
            if (Menus.menuController!.currentMenu == completed && completed.collectButton is { state: not HomeButton.State.Disabled } && ++looked > 150)
            {
                looked = 0;
                completed.TapToCollect();
                collected++;
            }

            // Ends when the autoplayer's routine stops or the 600-second limit is reached. The
            // message is built after the wait, so its values describe the state at the end.
            return !routine.isRunning;
        }, 600f), $"the autoplayer did not finish: {player.found} found, {collected} collected, ui off {Game.gameUIDisabled}, menu {Menus.menuController!.currentMenu?.name}, pushes {Menus.menuController.pushCount}, pending {Menus.menuController.pendingPushStack.Count}, holds {completed.holdsPlay}");

        Assert.Empty(player.failures);
        Assert.True(collected >= 2, $"{collected} completed screens");
        Assert.True(Game.levelState!.isCompleted);
    }
}
