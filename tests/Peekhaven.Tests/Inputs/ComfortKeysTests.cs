/*
 * Feeds scripted keys to the menu scene while something lies on top of a menu: the comfort dialog
 * over the settings, or the platform's overlay over home. Keys go in through Script, Host steps
 * give the menus frames to react, and the checks read the navigator's scope, which bounds the
 * focus, beside the stack's current menu. The comfort tests start from a constructor that leaves
 * the settings open and accepting input, while the overlay test sets up its own layer.
 */
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Presentation;
using Peekhaven.Shell;
using Peekhaven.Scenes;
using Peekhaven.Tests.Menus;

namespace Peekhaven.Tests.Inputs;

/// <summary>The comfort dialog with keys: it holds the focus, held arrows repeat through it, Esc closes only it.</summary>
public sealed class ComfortKeysTests : HomeMenuTest
{
    private readonly InputLayerBuilder.Layer _layer;

    public ComfortKeysTests()
    {
        // The object is inactive while its components are added, so both managers are present and
        // the mixer is assigned by the time it is switched on.
        var obj = new SceneObject("Settings Managers");
        obj.SetActive(false);
        obj.AddComponent<AudioManager>()!.mixer = AudioMixer.CreateDefault();
        obj.AddComponent<SettingsManager>();
        obj.SetActive(true);
        _layer = InputLayerBuilder.ForMenus(Stack);
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Home.Settings();
        // Being current is not enough: the controls must be enabled too before a test presses
        // anything.
        Assert.True(StepUntil(() => Stack.currentMenu == Set.settings && Set.settings.controlsEnabled), "settings did not come in");
    }

    /// <summary>
    /// The search includes inactive children because the closed dialog is inactive, and the tests
    /// must still reach it to see that it closed.
    /// </summary>
    private ComfortPanel Panel => Set.settings.GetComponentInChildren<ComfortPanel>(true)!;

    private void Key(KeyCode key)
    {
        Script.TapKey(key);
        Host.Step(2);
    }

    /// <summary>
    /// Focuses the comfort button directly but opens the dialog with Enter, so the press goes
    /// through the navigator. The last step gives the scope a frame to follow.
    /// </summary>
    private void OpenComfort()
    {
        var button = Set.settings.GetComponentsInChildren<Button>().Single(b => b.name == SettingsMenuBuilder.ComfortButtonName);
        _layer.navigator.Focus(button);
        Host.Step();
        Key(KeyCode.Return);
        Assert.True(StepUntil(() => Panel.sceneObject.activeInHierarchy), "Enter on the comfort button did not open the dialog");
        Host.Step();
    }

    [Fact]
    public void The_dialog_holds_the_focus_and_esc_closes_it_before_the_settings()
    {
        OpenComfort();
        Assert.Same(Panel.sceneObject, _layer.navigator.scope);
        for (var i = 0; i < 8; i++)
        {
            Key(KeyCode.Tab);
            Assert.True(_layer.navigator.focused!.transform.IsChildOf(Panel.transform), $"{_layer.navigator.focused.name} is behind the dialog");
        }

        Key(KeyCode.Escape);
        Assert.False(Panel.sceneObject.activeInHierarchy);
        // Thirty frames give a wrongly started exit from the settings time to show.
        Host.Step(30);
        Assert.Same(Set.settings, Stack.currentMenu); // still on the settings
        Assert.Same(Set.settings.sceneObject, _layer.navigator.scope);

        Key(KeyCode.Escape);
        Assert.True(StepUntil(() => Stack.currentMenu == Home), "the second Esc did not leave the settings");
    }

    [Fact]
    public void A_held_arrow_moves_once_then_repeats_after_the_delay_and_stops_when_released()
    {
        OpenComfort();
        _layer.navigator.Focus(Panel.GetComponentsInChildren<Button>().First());
        var moves = new List<float>();
        var last = _layer.navigator.focused;
        var start = Time.unscaledTime;
        Script.KeyDown(KeyCode.DownArrow);
        // The window ends between the repeats due at 0.6 s and 0.7 s, so moves at about 0, 0.4,
        // 0.5 and 0.6 s make four.
        for (var t = 0f; t < 0.65f; t = Time.unscaledTime - start)
        {
            Host.Step();
            // A move is counted only when the focus changes, so the dialog needs enough buttons
            // for four distinct steps.
            if (_layer.navigator.focused != last)
            {
                moves.Add(Time.unscaledTime - start);
                last = _layer.navigator.focused;
            }
        }

        Script.KeyUp(KeyCode.DownArrow);
        // Half a second outlasts the repeat delay and interval, so a repeat that survived the
        // release would move the focus.
        Host.RunFor(0.5f);
        Assert.Same(last, _layer.navigator.focused); // released: no more moves

        // The press, then one at 0.4 s and one every 0.1 s after it.
        Assert.Equal(4, moves.Count);
        Assert.InRange(moves[0], 0f, 0.05f);
        // Focus is sampled once per step, so the ranges leave room for a move noticed slightly
        // late.
        Assert.InRange(moves[1], MenuKeys.RepeatDelay - 0.02f, MenuKeys.RepeatDelay + 0.04f);
        Assert.InRange(moves[2] - moves[1], MenuKeys.RepeatInterval - 0.02f, MenuKeys.RepeatInterval + 0.04f);
        Assert.InRange(moves[3] - moves[2], MenuKeys.RepeatInterval - 0.02f, MenuKeys.RepeatInterval + 0.04f);
    }
}

/// <summary>The platform's overlay menu over the home menu takes the keys while it is open: Tab walks it, Esc closes it.</summary>
public sealed class OverlayKeysTests : HomeMenuTest
{
    [Fact]
    public void Tab_stays_in_the_overlay_and_esc_closes_it_leaving_the_home_menu()
    {
        // Config and data go under the test's own directory.
        var platform = new Desktop.Overlay.OverlayPlatform(new Desktop.Platform.DesktopPlatformOptions { ProfileName = "ann" },
            Path.Combine(Dir, "config"), Path.Combine(Dir, "data"));
        var overlay = Desktop.Overlay.OrvanaOverlay.Build();
        var layer = InputLayerBuilder.ForMenus(Stack);
        CompleteTutorial();
        Open(MenuState.Home, Home);
        Host.Step(30);

        platform.OpenMenu();
        Host.Step(2);
        Assert.Same(overlay.menu, layer.navigator.scope);
        for (var i = 0; i < 4; i++)
        {
            Script.TapKey(KeyCode.Tab);
            Host.Step(2);
            Assert.True(layer.navigator.focused!.transform.IsChildOf(overlay.menu!.transform), $"{layer.navigator.focused.name} is behind the overlay");
        }

        Script.TapKey(KeyCode.Escape);
        Host.Step(3);
        Assert.False(platform.menuOpen);
        Assert.Same(Home, Stack.currentMenu);
        // Closing the overlay must also hand the scope back, or Tab would have no home buttons to
        // walk.
        Assert.Same(Home.sceneObject, layer.navigator.scope);
    }
}
