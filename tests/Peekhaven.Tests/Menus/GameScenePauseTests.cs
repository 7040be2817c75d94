/*
 * Checks pausing in the registered game scene, through its pause button and the Esc key. Play
 * starts a level, installs scripted keys as the input source and makes sure the play menu is
 * current. Esc then taps the key and runs the host, and the tests compare the menu stack's current
 * menu and the play input flag. Esc acts only during active play or over the pause menu; the other
 * cases here leave the current menu as it was.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Scenes;
using Peekhaven.Tests.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Menus;

/// <summary>The game scene as registered (the same for a transition and the --level flag): its pause menu and Esc.</summary>
public sealed class GameScenePauseTests : PlayTest
{
    private readonly ScriptedInput _keys = new();

    private GameMenuController Menus => GameMenuController.instance;

    private UIMenuController Stack => Menus.menuController!;

    /// <summary>
    /// Runs on for 1.2 seconds after the tap, so the menu change is over before a test asserts or
    /// taps again.
    /// </summary>
    private void Esc()
    {
        _keys.TapKey(KeyCode.Escape);
        Host.RunFor(1.2f);
    }

    private void Play()
    {
        StartLevel();
        InputState.source = _keys;
        Host.Step(5);
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
    }

    [Fact]
    public void The_scene_comes_with_its_menus_and_the_pause_button_opens_the_pause_menu()
    {
        Play();
        Assert.NotNull(Menus.pauseMenu);
        Assert.NotNull(Menus.levelCompletedMenu);
        // The stack's initial menu is the game UI itself, so "back in play" can be tested as
        // initialMenu being current.
        Assert.Same(Game.gameUICanvasGroup!.sceneObject, Stack.initialMenu!.sceneObject);

        Game.pauseButton!.onClick.Invoke();
        Host.RunFor(1.2f);
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        Assert.True(Game.isGameUIDisabled);
        Assert.True(Menus.pauseBackground!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_level_opened_straight_from_the_command_line_pauses_on_esc_too()
    {
        Assert.True(GameLevelOpener.Open("level_01"));
        InputState.source = _keys;
        var game = Peekhaven.Play.GameController.instance;
        // Waits for the level state, the end of loading and the play menu together, for at most 30
        // seconds, since Esc is ignored before a level has loaded.
        Assert.True(Host.RunUntil(() => game.levelState != null && !game.isLevelLoading && Stack.currentMenu == Stack.initialMenu, 30f));
        Game = game;
        // Opening messages are cleared first, so that Esc meets normal play.
        TapThroughMessages();
        Esc();
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
    }

    [Fact]
    public void Esc_pauses_play_and_esc_again_resumes_it()
    {
        Play();
        Esc();
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        Assert.True(Game.isGameUIDisabled);
        // The level is still there, so Esc paused the game and did not leave it.
        Assert.NotNull(Game.level);

        Esc();
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.False(Game.isGameUIDisabled);
        Assert.False(Menus.pauseMenu!.sceneObject.activeSelf);
    }

    /// <summary>
    /// A sequence that has turned play input off must not be interrupted, so Esc opens no pause
    /// menu.
    /// </summary>
    [Fact]
    public void Esc_does_nothing_while_a_sequence_has_play_input_off()
    {
        Play();
        Game.DisableGameUI();
        Esc();
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.False(Menus.pauseMenu!.sceneObject.activeSelf);
        Assert.NotNull(Game.level);
    }

    /// <summary>
    /// Resuming restores the input state from before the pause instead of always turning input on.
    /// It was off when Pause was called, so it stays off.
    /// </summary>
    [Fact]
    public void Esc_resumes_a_pause_opened_while_input_was_off_and_leaves_input_off()
    {
        Play();
        Game.DisableGameUI();
        Menus.Pause();
        Host.RunFor(1.2f);
        Esc();
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
        Assert.True(Game.isGameUIDisabled);
    }

    [Fact]
    public void Esc_does_nothing_before_a_level_has_loaded_or_over_a_completion_screen()
    {
        GameScene.Register();
        // Loads the scene without choosing a level, so the menus exist but there is no play to
        // pause.
        SceneManager.LoadScene(GameScene.Path);
        InputState.source = _keys;
        Host.Step(5);
        Esc();
        Assert.Same(Stack.initialMenu, Stack.currentMenu);

        Menus.LevelCompleted();
        Host.RunFor(2f);
        Assert.Same(Menus.levelCompletedMenu, Stack.currentMenu);
        Esc();
        Assert.Same(Menus.levelCompletedMenu, Stack.currentMenu);
    }
}
