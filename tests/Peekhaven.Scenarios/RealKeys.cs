using System.Collections;
using System.Globalization;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Scenes;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// Asks the outside driver (a window test with xdotool) for real key presses ("key") and held keys ("hold"):
/// each step is written as "step-N.json" in the output folder.
/// </summary>
internal sealed class RealKeys
{
    private int _step;

    public IEnumerator Ask(AutoTestContext context, string action, string? key = null, float seconds = 0f)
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

    /// <summary>Presses Tab until the focus is on a button <paramref name="wanted"/> picks; fails the run if it never gets there.</summary>
    public IEnumerator TabTo(AutoTestContext context, Func<Button, bool> wanted, string what)
    {
        for (var i = 0; i < 24; i++)
        {
            if (FocusNavigator.current?.focused is Button b && wanted(b))
            {
                yield break;
            }

            var before = FocusNavigator.current?.focused;
            yield return Ask(context, "key", "Tab");
            yield return RealClicks.WaitFor(() => FocusNavigator.current?.focused != before, 5);
            yield return context.Frames(3);
        }

        context.Fail($"Tab never reached {what}");
    }

    /// <summary>Starts the game from its splash to the home menu and closes the first-run prompt with Esc; false when home never came up.</summary>
    public IEnumerator OpenHome(AutoTestContext context, Action<bool> reached)
    {
        SceneManager.LoadScene(SplashScene.Path, LoadSceneMode.Additive);
        yield return RealClicks.WaitFor(() => TransitionController.instanceExists && MenuController.instanceExists && MenuController.instance.isLoaded
                                              && !TransitionController.instance.isTransitioning
                                              && MenuController.instance.menuController?.currentMenu == MenuController.instance.homeMenu, 40);
        if (!MenuController.instanceExists || MenuController.instance.homeMenu == null)
        {
            context.Fail("the home menu did not come up");
            reached(false);
            yield break;
        }

        yield return context.Frames(10);
        var prompt = AutoTestContext.Find<NotificationsPopupMenu>();
        if (prompt != null && prompt.sceneObject.activeInHierarchy)
        {
            yield return Ask(context, "key", "Escape");
            yield return RealClicks.WaitFor(() => !prompt.sceneObject.activeInHierarchy, 10);
            context.Check(!prompt.sceneObject.activeInHierarchy, "Esc closes the first-run prompt");
            yield return context.Frames(10);
        }

        reached(true);
    }
}
