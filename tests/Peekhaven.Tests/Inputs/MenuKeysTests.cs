/*
 * Walks the home and levels menus with keys and a pad button, and checks that the focus scope
 * follows the stack's current menu. The constructor builds the input layer, opens home and lets it
 * run for thirty frames. Tests then tap a key, step two frames, and use Settle where a menu change
 * needs longer.
 */
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Inputs;

/// <summary>The menu scene's menus walked with keys and a pad: focus, pressing, and Esc or B back.</summary>
public sealed class MenuKeysTests : HomeMenuTest
{
    private readonly InputLayerBuilder.Layer _layer;

    public MenuKeysTests()
    {
        _layer = InputLayerBuilder.ForMenus(Stack);
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Host.Step(30);
    }

    private void Key(KeyCode key)
    {
        Script.TapKey(key);
        Host.Step(2);
    }

    /// <summary>
    /// Waits for the controls as well as the menu, since a menu can be current before it accepts a
    /// press.
    /// </summary>
    private void Settle(UIMenu menu) => Assert.True(StepUntil(() => Stack.currentMenu == menu && menu.controlsEnabled), $"{menu.name} did not come up");

    [Fact]
    public void Tab_reaches_play_enter_opens_the_levels_and_esc_or_pad_B_comes_back_while_esc_at_home_does_nothing()
    {
        // The starting focus may be null or any button, so Tab is pressed until Play is reached;
        // the limit of 20 turns an unreachable button into a failed assertion, not an endless
        // loop.
        for (var i = 0; i < 20 && _layer.navigator.focused?.name != HomeMenuBuilder.PlayButtonName; i++)
        {
            Key(KeyCode.Tab);
        }

        Assert.Equal(HomeMenuBuilder.PlayButtonName, _layer.navigator.focused?.name);
        Assert.Same(Home.sceneObject, _layer.navigator.scope);
        Key(KeyCode.Return);
        Settle(Levels);
        Host.Step();
        Assert.Same(Levels.sceneObject, _layer.navigator.scope);

        Key(KeyCode.Escape);
        Settle(Home);

        Key(KeyCode.Escape);
        Host.Step(30);
        Assert.Same(Home, Stack.currentMenu);

        Home.Play();
        Settle(Levels);
        Script.TapPadButton(PadButton.B);
        Host.Step(2);
        Settle(Home);
    }

    [Fact]
    public void The_desktop_home_menu_has_a_quit_button_that_can_take_the_focus()
    {
        var quit = Home.sceneObject.GetComponentsInChildren<Button>().Single(b => b.name == QuitButton.ButtonName);
        // Two separate conditions: the navigator must offer the button, and it must accept a
        // press.
        Assert.Contains(quit, _layer.navigator.Candidates());
        Assert.True(quit.IsInteractable());
    }
}
