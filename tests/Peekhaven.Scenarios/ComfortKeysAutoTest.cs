/*
 * Walks the settings and the comfort dialog by keyboard alone and times how the focus moves under
 * a held arrow key. Scenario asks an outside driver for the keys through RealKeys and waits for
 * their effect in the menus, while Run keeps the real window's input in place around it. During
 * the hold the focused control is sampled once a frame, and the time of each change goes into a
 * list from which the repeat count and delay are judged. The order matters: the dialog must be
 * open and focused before the hold, and closed before the second Esc.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Peekhaven.Comfort;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;
using Peekhaven.Inputs;
using Peekhaven.Menus;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// The comfort dialog with the window's own key events, sent by an outside driver (the window test, with
/// xdotool) as asked in "step-N.json": Tab and Enter open the settings and the comfort dialog, a held Down
/// arrow walks the dialog's rows (one move, then repeats), Esc closes the dialog and leaves the settings open,
/// and a second Esc goes home.
/// </summary>
[AutoTest("comfort-keys")]
public sealed class ComfortKeysAutoTest : IAutoTest
{
    /// <summary>How long the Down arrow is held: the press and several repeats, fewer than the dialog has rows.</summary>
    public const float HoldSeconds = 0.65f;

    private readonly RealKeys _keys = new();

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            yield return Scenario(context);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    private IEnumerator Scenario(AutoTestContext context)
    {
        var home = false;
        // An iterator can neither return a result nor take an out parameter, so OpenHome hands its
        // answer to a callback; home stays false if the callback is not reached.
        yield return _keys.OpenHome(context, r => home = r);
        if (!home)
        {
            yield break;
        }

        var menus = MenuController.instance;

        yield return _keys.TabTo(context, b => b.name == "Settings Button", "the settings shortcut");
        yield return _keys.Ask(context, "key", "Return");
        // Being the current menu is not enough: the next keys wait until the settings also have
        // their controls enabled.
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == menus.settingMenu && menus.settingMenu!.controlsEnabled, 15);
        context.Check(menus.menuController?.currentMenu == menus.settingMenu, "Enter on the shortcut opens the settings");
        yield return context.Frames(20);

        yield return _keys.TabTo(context, b => b.name == SettingsMenuBuilder.ComfortButtonName, "the comfort button");
        yield return _keys.Ask(context, "key", "Return");
        // Inactive children are included, so the panel is found whether or not the dialog has
        // opened yet; activeInHierarchy then tells if it has.
        var panel = menus.settingMenu!.GetComponentInChildren<ComfortPanel>(true);
        yield return RealClicks.WaitFor(() => panel != null && panel.sceneObject.activeInHierarchy, 10);
        if (panel == null || !panel.sceneObject.activeInHierarchy)
        {
            context.Fail("Enter on the comfort button did not open the dialog");
            yield break;
        }

        yield return context.Frames(10);
        yield return _keys.Ask(context, "key", "Tab");
        yield return RealClicks.WaitFor(() => FocusNavigator.current?.focused != null, 5);
        context.Check(InDialog(panel), "Tab puts the focus inside the dialog");

        // Watch the focus every frame while the driver holds Down.
        var moves = new List<float>();
        // Taken after Tab, so that Tab's own focus change is not counted as a move of the arrow.
        var last = FocusNavigator.current?.focused;
        var askedAt = Time.realtimeSinceStartup;
        yield return _keys.Ask(context, "hold", "Down", HoldSeconds);
        // The driver acts in its own time, so the clock starts when the key is seen down and not
        // when it was asked for. The gap is recorded as waitedForHold.
        yield return RealClicks.WaitFor(() => Input.GetKey(KeyCode.DownArrow), 10);
        var heldSince = Time.realtimeSinceStartup;
        // Runs until the key is released, or for 10 seconds if no release is seen. The first 0.05
        // seconds are watched in any case, so a key state that flickers at the start does not end
        // the loop.
        while (Time.realtimeSinceStartup < heldSince + 10f && (Input.GetKey(KeyCode.DownArrow) || Time.realtimeSinceStartup < heldSince + 0.05f))
        {
            var now = FocusNavigator.current?.focused;
            if (now != last)
            {
                moves.Add(Time.realtimeSinceStartup - heldSince);
                last = now;
            }

            yield return null;
        }

        // Gives a late repeat time to show: it would move the focus away from last, which the
        // check on releasing compares.
        yield return context.Frames(20);
        context.Record("moves", string.Join(" ", moves.Select(m => m.ToString("0.00", CultureInfo.InvariantCulture))));
        context.Record("waitedForHold", (heldSince - askedAt).ToString("0.00", CultureInfo.InvariantCulture));
        context.Check(moves.Count >= 3, "a held Down arrow moves more than once");
        // With moves at 0.02 and 0.45 the gap is 0.43, held against three quarters of RepeatDelay.
        // The slack allows for the focus being sampled once a frame; the count guards the index.
        context.Check(moves.Count >= 2 && moves[1] - moves[0] >= MenuKeys.RepeatDelay * 0.75f, "the first repeat waits for the delay");
        context.Check(InDialog(panel), "the held arrow stays inside the dialog");
        context.Check(last == FocusNavigator.current?.focused, "releasing the arrow stops the moves");
        yield return context.Screenshot("comfort-keys.png");

        yield return _keys.Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() => !panel.sceneObject.activeInHierarchy, 10);
        // Should the first Esc also reach the settings, they would have had these frames to close
        // before the check below.
        yield return context.Frames(30);
        context.Check(!panel.sceneObject.activeInHierarchy, "Esc closes the comfort dialog");
        context.Check(menus.menuController?.currentMenu == menus.settingMenu, "the settings stay open under it");

        yield return _keys.Ask(context, "key", "Escape");
        yield return RealClicks.WaitFor(() => menus.menuController?.currentMenu == menus.homeMenu, 15);
        context.Check(menus.menuController?.currentMenu == menus.homeMenu, "a second Esc goes home");
        yield return _keys.Ask(context, "done");
    }

    /// <summary>
    /// Accepts a focus anywhere beneath the panel's transform; with no navigator or nothing focused
    /// the answer is false.
    /// </summary>
    private static bool InDialog(ComfortPanel panel) => FocusNavigator.current?.focused is { } f && f.transform.IsChildOf(panel.transform);
}
