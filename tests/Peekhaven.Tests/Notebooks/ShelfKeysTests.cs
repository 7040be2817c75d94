/*
 * Drives the notebook shelf inside the home menu and checks its Escape handling and its cover
 * colours. The constructor hands the controller a shelf built from the catalogue, adds the input
 * layer, sets the player's progress and opens the home menu. Each test then enters the shelf
 * through Home and steps frames until the state it needs is reached. Transitions are waited out on
 * conditions, because the controls come on only some frames after the shelf becomes active.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Notebooks;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Notebooks;

/// <summary>The shelf in the real menu scene with its keys: Esc closes an open notebook first, then the shelf.</summary>
public sealed class ShelfKeysTests : HomeMenuTest
{
    public ShelfKeysTests()
    {
        Controller.categoryNotebooksMenu = NotebookShelfBuilder.Build((RectTransform)Home.transform.parent!, Catalogue, Set.peeks);
        // The shelf has to start inactive: the colour test takes activeInHierarchy as the sign
        // that it has begun to come in.
        Controller.categoryNotebooksMenu.sceneObject.SetActive(false);
        InputLayerBuilder.ForMenus(Stack);
        CompleteTutorial();
        // This progress gives the shelf both an unlocked and a locked notebook; the First calls in
        // the colour test throw if either kind is missing.
        Record.highestUnlockedLevel = 2;
        Open(MenuState.Home, Home);
        Host.Step(30);
    }

    private CategoryNotebooksMenu Shelf => (CategoryNotebooksMenu)Controller.categoryNotebooksMenu!;

    private void Esc()
    {
        // Two frames let the tap be handled; the animation it sets off is left for the caller to
        // wait out.
        Script.TapKey(KeyCode.Escape);
        Host.Step(2);
    }

    [Fact]
    public void EscClosesTheOpenNotebookThenTheShelf()
    {
        Home.CategoryNotebooksMenu();
        Assert.True(StepUntil(() => Stack.currentMenu == Shelf && Shelf.controlsEnabled), $"the shelf did not come up: {Stack.currentMenu?.name}");
        Assert.NotEmpty(Shelf.categoryNotebookButtons);
        var first = Shelf.categoryNotebookButtons[0];
        Assert.False(first.locked);
        Shelf.OnCardTapped(first);
        Assert.True(StepUntil(() => Shelf.fullscreenNotebook != null && !Shelf.busy), $"the notebook did not open: {first.levelIndex} {Shelf.busy} {first.notebookPath.path}");

        Esc();
        Assert.True(StepUntil(() => Shelf.fullscreenNotebook == null && !Shelf.busy), "Esc left the notebook open");
        Assert.Same(Shelf, Stack.currentMenu);
        Assert.False(Shelf.fullScreenCanvasGroup!.sceneObject.activeSelf);

        Esc();
        Assert.True(StepUntil(() => Stack.currentMenu == Home), "the second Esc did not leave the shelf");
    }

    [Fact]
    public void TheNotebooksKeepTheirColourWhileTheShelfComesInAndALockedOneIsOnlyHalfSeen()
    {
        Home.CategoryNotebooksMenu();
        Assert.True(StepUntil(() => Shelf.sceneObject.activeInHierarchy && Shelf.categoryNotebookButtons.Count > 1), "the shelf did not start coming in");
        // Three frames in, the shelf is active with its controls still off. The next assertion
        // proves the colours are read during that phase and not after it.
        Host.Step(3);
        Assert.False(Shelf.controlsEnabled);
        var open = Shelf.categoryNotebookButtons.First(b => !b.locked);
        var locked = Shelf.categoryNotebookButtons.First(b => b.locked);

        // Controls are off while a menu animates in: that must not grey out and fade the covers.
        Assert.Equal(Color.white, open.button!.targetGraphic!.tintColor);
        Assert.True(StepUntil(() => Stack.currentMenu == Shelf && Shelf.controlsEnabled));
        Host.Step(10);
        Assert.Equal(Color.white, open.button.targetGraphic.tintColor);
        Assert.Equal(Color.white, locked.button!.targetGraphic!.tintColor);
        // The tint stays white, so the half-seen look has to come from the fade alpha over the
        // cover.
        Assert.Equal(0.5f, FadeGroup.GetAlpha(locked.notebookCover!.transform), 3);
    }
}
