/*
 * Checks who takes Esc when a dialog or card lies over a level. Both tests begin with Play, which
 * starts the level, then makes the scripted keys the input source and confirms that the stack
 * rests on its initial menu, the state of unpaused play. Later presses are judged by which menu is
 * current and whether the thing on top has closed.
 */
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;
using Peekhaven.Photos;
using Peekhaven.Scenes;
using Peekhaven.Tests.Play;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Inputs;

/// <summary>In a level: the comfort dialog from the pause menu's settings, and the share card, take Esc before play does.</summary>
public sealed class GameComfortKeysTests : PlayTest
{
    private readonly ScriptedInput _keys = new();

    private GameMenuController Menus => GameMenuController.instance;

    private UIMenuController Stack => Menus.menuController!;

    private void Esc()
    {
        // The tap is followed by 1.2 s of running, so a menu change it sets off has time to
        // progress before the caller looks.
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
    public void Esc_closes_the_comfort_dialog_then_the_settings_then_the_pause_menu()
    {
        Play();
        Esc();
        Assert.Same(Menus.pauseMenu, Stack.currentMenu);
        Menus.Settings();
        Assert.True(Host.RunUntil(() => Stack.currentMenu == Menus.settingsMenu && Menus.settingsMenu!.controlsEnabled, 5f), "the settings did not come in");
        var panel = Menus.settingsMenu!.GetComponentInChildren<ComfortPanel>(true)!;
        // Opened from code, which leaves Esc as the only key under test.
        panel.Open();
        Host.Step();
        Esc();
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Same(Menus.settingsMenu, Stack.currentMenu);
        Esc();
        Assert.True(Host.RunUntil(() => Stack.currentMenu == Menus.pauseMenu, 5f), "the second Esc did not go back to the pause menu");
        Esc();
        Assert.True(Host.RunUntil(() => Stack.currentMenu == Stack.initialMenu, 5f), "the third Esc did not resume");
    }

    [Fact]
    public void Esc_on_the_share_card_closes_it_and_does_not_pause()
    {
        Play();
        // Single makes the lookup fail if the scene's root objects carry no photo manager, or more
        // than one.
        var card = (PhotoShareCard)SceneManager.GetSceneByPath(GameScene.Path).GetRootObjects()
            .Select(o => o.GetComponent<PhotoTakerManager>()).Single(t => t != null)!.shareSheet!;
        card.root!.SetActive(true);
        Host.Step();

        Esc();
        Assert.False(card.isShown);
        // Still on the initial menu, so the same press did not also reach pause.
        Assert.Same(Stack.initialMenu, Stack.currentMenu);
    }
}
