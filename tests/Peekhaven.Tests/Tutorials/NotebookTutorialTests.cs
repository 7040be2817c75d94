/*
 * Plays the first level through the real game controller to check the notebook hint: it appears
 * with the first find that has a category, and it ends after the notebook is closed. OpenLevel1
 * must run first, because it sets the Game that the Tutorials property and the later steps read.
 * The test then drives finds, button clicks and menu closing in order, waiting on game state
 * between steps because each one plays out over several frames.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Tests.Play;
using Peekhaven.Tutorials;

namespace Peekhaven.Tests.Tutorials;

public sealed class NotebookTutorialTests : PlayTest
{
    /// <summary>
    /// Read from the session on each use, so it follows whichever Game OpenLevel1 installed.
    /// </summary>
    private GameTutorials Tutorials => (GameTutorials)Game.session.tutorials;

    private void OpenLevel1()
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Game = GameController.instance;
        var entry = Resources.Load<LevelsData>("levels/levels")!.LevelDataForIdentifier("level_01")!;
        var routine = Game.StartRoutine(Game.LoadLevel(entry));
        // Loading is a routine that advances only as the host steps; messages are tapped away
        // after it has ended.
        Assert.True(Host.RunUntil(() => !routine.isRunning, 30f));
        TapThroughMessages();
    }

    [Fact]
    public void The_first_category_find_points_at_the_notebook_and_closing_it_gives_the_last_word_once()
    {
        Record.tutorialCompleted = true;
        OpenLevel1();
        Assert.False(Game.stickerBookButton!.sceneObject.activeSelf);

        // Finds until one with a category: its find saves the flag and brings the button out with the hint.
        for (var i = 0; i < 30 && !Tutorials.categoryTutorialRunning; i++)
        {
            var before = Game.targetFoundCount;
            Game.TargetFound();
            // Either a higher count or the hint ends the wait, since the hint can start while the
            // find is still being played out.
            Assert.True(Host.RunUntil(() => Game.targetFoundCount > before || Tutorials.categoryTutorialRunning, 20f));
        }

        Assert.True(Tutorials.categoryTutorialRunning);
        Assert.True(Record.categoryTutorialCompleted);
        Assert.True(Host.RunUntil(() => Tutorials.tutorialPopup!.sceneObject.activeSelf && Game.stickerBookButton.sceneObject.activeSelf, 5f));
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning && !Game.inputOff, 20f), "the find did not go on under the hint");

        Game.stickerBookButton.onClick.Invoke();
        var menus = GameMenuController.instance;
        Assert.True(Host.RunUntil(() => menus.menuController!.currentMenu == menus.categoryMenu, 5f));
        Assert.False(Tutorials.tutorialPopup!.sceneObject.activeSelf);
        var menu = (Peekhaven.Notebooks.CategoryMenu)menus.categoryMenu!;
        menu.closeButton!.onClick.Invoke();
        Assert.True(Host.RunUntil(() => Tutorials.waitingForTap, 5f));
        // Calls the tap handler directly instead of sending a pointer press, once the tutorial
        // reports that it is waiting.
        Tutorials.WaitingForTapHandler();
        Assert.True(Host.RunUntil(() => !Tutorials.categoryTutorialRunning, 5f));

        // The button keeps its ordinary job afterwards, with no tutorial behind it.
        Game.stickerBookButton.onClick.Invoke();
        Host.RunFor(1f);
        menu.closeButton.onClick.Invoke();
        Host.RunFor(1f);
        Assert.False(Tutorials.waitingForTap);
    }
}
