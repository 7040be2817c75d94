using System.Collections;
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Scenarios;

/// <summary>
/// Asks the outside driver (a window test with xdotool) for real clicks: each step is written as
/// "step-N.json" in the output folder with its place in X screen coordinates.
/// </summary>
internal sealed class RealClicks
{
    private int _step;

    /// <summary>Asks for a click in the middle of <paramref name="target"/> and gives the events a few frames to arrive.</summary>
    public IEnumerator Click(AutoTestContext context, Component? target)
    {
        if (target?.rectTransform == null)
        {
            context.Fail($"nothing to click at step {_step + 1}");
            yield break;
        }

        var (x, y) = ToXScreen(UiAutoTestHelpers.ScreenCentre(target.rectTransform));
        Write(context, "click", x, y);
        context.Record($"step{_step}", $"click {target.name} {x},{y}");
        var until = Time.realtimeSinceStartup + 10f;
        while (!Input.GetMouseButtonUp(0) && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        yield return null;
    }

    /// <summary>Asks for a click at an engine screen point (y up), named <paramref name="what"/> in the record.</summary>
    public IEnumerator ClickAt(AutoTestContext context, Vector2 screen, string what)
    {
        var (x, y) = ToXScreen(screen);
        Write(context, "click", x, y);
        context.Record($"step{_step}", $"click {what} {x},{y}");
        var until = Time.realtimeSinceStartup + 10f;
        while (!Input.GetMouseButtonUp(0) && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        yield return null;
    }

    public IEnumerator Done(AutoTestContext context)
    {
        Write(context, "done", 0, 0);
        yield return null;
    }

    public static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private void Write(AutoTestContext context, string action, int x, int y)
    {
        _step++;
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(new Dictionary<string, object> { ["action"] = action, ["x"] = x, ["y"] = y }));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    // Engine screen pixels (y up) to the X screen (window position plus window point, y down).
    private static (int x, int y) ToXScreen(Vector2 screen)
    {
        var window = Raylib.GetWindowPosition();
        var scale = Screen.dpiScale;
        return ((int)MathF.Round(window.X + (screen.X / scale.X)), (int)MathF.Round(window.Y + ((Screen.height - screen.Y) / scale.Y)));
    }
}
