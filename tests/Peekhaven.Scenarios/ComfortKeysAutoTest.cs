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

    private int _step;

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
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return WaitFor(() => TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
                                   && !TransitionController.instance.isTransitioning
                                   && MenuController.instance.menuController?.currentMenu == MenuController.instance.homeMenu, 40);
        if (!MenuController.instanceExists || MenuController.instance.homeMenu == null)
        {
            context.Fail("the home menu did not come up");
            yield break;
        }

        var menus = MenuController.instance;
        yield return context.Frames(10);
        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        if (prompt != null && prompt.sceneObject.activeInHierarchy)
        {
            yield return Ask(context, "key", "Escape");
            yield return WaitFor(() => !prompt.sceneObject.activeInHierarchy, 10);
            yield return context.Frames(10);
        }

        yield return TabTo(context, b => b.name == "Settings Button", "the settings shortcut");
        yield return Ask(context, "key", "Return");
        yield return WaitFor(() => menus.menuController?.currentMenu == menus.settingMenu && menus.settingMenu!.controlsEnabled, 15);
        context.Check(menus.menuController?.currentMenu == menus.settingMenu, "Enter on the shortcut opens the settings");
        yield return context.Frames(20);

        yield return TabTo(context, b => b.name == SettingsMenuBuilder.ComfortButtonName, "the comfort button");
        yield return Ask(context, "key", "Return");
        var panel = menus.settingMenu!.GetComponentInChildren<ComfortPanel>(true);
        yield return WaitFor(() => panel != null && panel.sceneObject.activeInHierarchy, 10);
        if (panel == null || !panel.sceneObject.activeInHierarchy)
        {
            context.Fail("Enter on the comfort button did not open the dialog");
            yield break;
        }

        yield return context.Frames(10);
        yield return Ask(context, "key", "Tab");
        yield return WaitFor(() => FocusNavigator.current?.focused != null, 5);
        context.Check(InDialog(panel), "Tab puts the focus inside the dialog");

        // Watch the focus every frame while the driver holds Down.
        var moves = new List<float>();
        var last = FocusNavigator.current?.focused;
        var askedAt = Time.realtimeSinceStartup;
        yield return Ask(context, "hold", "Down", HoldSeconds);
        yield return WaitFor(() => Input.GetKey(KeyCode.DownArrow), 10);
        var heldSince = Time.realtimeSinceStartup;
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

        yield return context.Frames(20);
        context.Record("moves", string.Join(" ", moves.Select(m => m.ToString("0.00", CultureInfo.InvariantCulture))));
        context.Record("waitedForHold", (heldSince - askedAt).ToString("0.00", CultureInfo.InvariantCulture));
        context.Check(moves.Count >= 3, "a held Down arrow moves more than once");
        context.Check(moves.Count >= 2 && moves[1] - moves[0] >= MenuKeys.RepeatDelay * 0.75f, "the first repeat waits for the delay");
        context.Check(InDialog(panel), "the held arrow stays inside the dialog");
        context.Check(last == FocusNavigator.current?.focused, "releasing the arrow stops the moves");
        yield return context.Screenshot("comfort-keys.png");

        yield return Ask(context, "key", "Escape");
        yield return WaitFor(() => !panel.sceneObject.activeInHierarchy, 10);
        yield return context.Frames(30);
        context.Check(!panel.sceneObject.activeInHierarchy, "Esc closes the comfort dialog");
        context.Check(menus.menuController?.currentMenu == menus.settingMenu, "the settings stay open under it");

        yield return Ask(context, "key", "Escape");
        yield return WaitFor(() => menus.menuController?.currentMenu == menus.homeMenu, 15);
        context.Check(menus.menuController?.currentMenu == menus.homeMenu, "a second Esc goes home");
        yield return Ask(context, "done");
    }

    private static bool InDialog(ComfortPanel panel) => FocusNavigator.current?.focused is { } f && f.transform.IsChildOf(panel.transform);

    private IEnumerator TabTo(AutoTestContext context, Func<Button, bool> wanted, string what)
    {
        for (var i = 0; i < 24; i++)
        {
            if (FocusNavigator.current?.focused is Button b && wanted(b))
            {
                yield break;
            }

            var before = FocusNavigator.current?.focused;
            yield return Ask(context, "key", "Tab");
            yield return WaitFor(() => FocusNavigator.current?.focused != before, 5);
            yield return context.Frames(3);
        }

        context.Fail($"Tab never reached {what}");
    }

    private IEnumerator Ask(AutoTestContext context, string action, string? key = null, float seconds = 0f)
    {
        _step++;
        var step = new Dictionary<string, object>
        {
            ["action"] = action,
            ["key"] = key ?? "",
            ["seconds"] = seconds,
        };
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
        context.Record($"step{_step}", $"{action} {key} {seconds.ToString("0.00", CultureInfo.InvariantCulture)}");
        yield return null;
    }

    private static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }
}
