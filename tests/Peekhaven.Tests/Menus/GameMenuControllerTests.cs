/*
 * Checks the in-game menus: moving on to the next level, pausing with the dimmer behind the menu,
 * and skipping the tutorial. StartGame makes a real transition into a level, then builds the
 * controller, its menu stack and its menus by hand, with GameUI as the current menu. The tests
 * call the controller's methods directly and step the host so that menu changes and fades can
 * finish before they assert.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Shell;
using Peekhaven.Tests.Shell;

namespace Peekhaven.Tests.Menus;

public class GameMenuControllerTests : ShellTest
{
    private readonly List<string> _journal = new();
    private GameMenuController _game = null!;

    /// <summary>The game scene with a level loaded, its own menu current.</summary>
    private void StartGame(string level)
    {
        StartManagers(Menu);
        // The Find result is used without a null check, so the identifier must be one of those in
        // Levels.
        Transitions.TransitionToGame(Array.Find(Levels.levels, l => l.identifier == level)!);
        Assert.True(StepUntilIdle());

        var root = new SceneObject("Game Menus");
        var stack = root.AddComponent<UIMenuController>()!;
        _game = root.AddComponent<GameMenuController>()!;
        _game.menuController = stack;
        var background = new SceneObject("Pause Background");
        _game.pauseBackground = background.AddComponent<FadeGroup>();
        // Starts switched off, so that a later active dimmer can only be the work of Pause.
        background.SetActive(false);
        _game.pauseMenu = MakeMenu("Pause");
        _game.settingsMenu = MakeMenu("GameSettings");
        _game.levelCompletedMenu = MakeMenu("LevelCompleted");
        stack.SetCurrentMenu(MakeMenu("GameUI"), null);
        // Lets GameUI finish opening, so that its own change does not overlap with the one a test
        // starts.
        Host.Step(10);
        _journal.Clear();
    }

    /// <summary>
    /// Menus start inactive; the stack shows one when it becomes current.
    /// </summary>
    private StepMenu MakeMenu(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<FadeGroup>();
        obj.SetActive(false);
        var menu = obj.AddComponent<StepMenu>()!;
        menu.journal = _journal;
        return menu;
    }

    /// <summary>
    /// Level c is the hidden entry. From a the next visible level is b; after b only c remains, and
    /// c has no successor, so both close the completed screen and return to GameUI without a
    /// transition.
    /// </summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("b", null)]
    [InlineData("c", null)]
    public void Next_level_plays_the_following_visible_entry_or_closes_the_screen(string playing, string? next)
    {
        StartGame(playing);
        _game.LevelCompleted();
        Host.Step(10);
        Assert.Same(_game.levelCompletedMenu, _game.menuController!.currentMenu);

        _game.PlayNextUnlockedLevel();
        if (next == null)
        {
            Assert.False(Transitions.isTransitioning);
            Host.Step(10);
            Assert.Equal("GameUI", _game.menuController.currentMenu!.name);
        }
        else
        {
            Assert.True(Transitions.isTransitioning);
            Assert.True(StepUntilIdle());
            Assert.Equal(next, Session!.levelData!.identifier);
        }
    }

    [Fact]
    public void A_hidden_entry_before_the_playing_level_does_not_shift_the_next_one()
    {
        // Gives the order c, a, b with hidden c first. Level a is then at index 1 of the full list
        // but 0 among the visible ones, so mixing the two indexes would miss b.
        Levels.levels = new[] { Levels.levels[2], Levels.levels[0], Levels.levels[1] };
        StartGame("a");
        _game.PlayNextUnlockedLevel();
        Assert.True(StepUntilIdle());
        Assert.Equal("b", Session!.levelData!.identifier);
    }

    [Fact]
    public void Pause_and_resume_switch_play_input_and_the_dimmer()
    {
        StartGame("a");
        _game.Pause();
        Assert.True(Session!.isGameUIDisabled);
        Assert.True(_game.pauseBackground!.sceneObject.activeSelf);
        // Gives the fade time to reach full alpha, where the dimmer also blocks clicks on the game
        // beneath it.
        Host.Step(30);
        Assert.Equal(1f, _game.pauseBackground.alpha);
        Assert.True(_game.pauseBackground.blocksRaycasts);
        Assert.Same(_game.pauseMenu, _game.menuController!.currentMenu);

        _game.Settings();
        Host.Step(20);
        Assert.Same(_game.settingsMenu, _game.menuController.currentMenu);
        _game.SettingsBack();
        Host.Step(20);

        // Play input returns at once while the dimmer is still fading, and its object is switched
        // off only when the fade ends.
        _game.Resume();
        Host.Step(10);
        Assert.False(Session.isGameUIDisabled);
        Assert.Equal("GameUI", _game.menuController.currentMenu!.name);
        // Still fading out, but play is back: the dimmer lets the next click through.
        Assert.True(_game.pauseBackground.sceneObject.activeSelf);
        Assert.False(_game.pauseBackground.blocksRaycasts);
        Host.RunFor(1f);
        Assert.False(_game.pauseBackground.sceneObject.activeSelf);
    }

    [Fact]
    public void Skipping_the_tutorial_finishes_it_and_heads_for_the_levels_menu()
    {
        StartGame("a");
        _game.SkipTutorial();
        Assert.Contains("FinishTutorial True", Session!.calls);
        // The way back to the menu stops at the user check, so the test waits for that call and
        // then signs in to let the transition finish.
        Assert.True(StepUntil(() => Cloud.CheckUserAuthCalls == 1));
        SignIn("p1");
        Assert.True(StepUntilIdle());
        Assert.Equal(Menu, Transitions.currentScenePath);
    }
}
