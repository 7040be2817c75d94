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
    private int _heldFrames;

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

    /// <summary>Asks for the pointer to move to an engine screen point (y up) with no button, and waits until the window sees it there.</summary>
    public IEnumerator MoveTo(AutoTestContext context, Vector2 screen, string what)
    {
        var (x, y) = ToXScreen(screen);
        Write(context, "move", x, y);
        context.Record($"step{_step}", $"move {what} {x},{y}");
        var until = Time.realtimeSinceStartup + 10f;
        while (Vector2.Distance(Input.mousePosition, screen) > 3f * Screen.dpiScale.X && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }

        yield return null;
    }

    /// <summary>Asks for one real key press (an xdotool key name) and waits until the window has seen it go down.</summary>
    public IEnumerator Key(AutoTestContext context, string key, KeyCode code)
    {
        Write(context, "key", 0, 0, key: key);
        context.Record($"step{_step}", $"key {key}");
        var until = Time.realtimeSinceStartup + 10f;
        while (!Input.GetKeyDown(code) && Time.realtimeSinceStartup < until)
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

    /// <summary>Asks for a drag between two engine screen points and returns at once, for a scenario that watches it.</summary>
    public void RequestDrag(AutoTestContext context, Vector2 from, Vector2 to)
    {
        var (x, y) = ToXScreen(from);
        var (x2, y2) = ToXScreen(to);
        Write(context, "drag", x, y, x2, y2);
        context.Record($"step{_step}", $"drag {x},{y} to {x2},{y2}");
    }

    /// <summary>Asks for a drag between two engine screen points and waits until it has been released.</summary>
    public IEnumerator Drag(AutoTestContext context, Vector2 from, Vector2 to)
    {
        var (x, y) = ToXScreen(from);
        var (x2, y2) = ToXScreen(to);
        Write(context, "drag", x, y, x2, y2);
        context.Record($"step{_step}", $"drag {x},{y} to {x2},{y2}");
        _heldFrames = 0;
        var until = Time.realtimeSinceStartup + 15f;
        while (!Input.GetMouseButtonUp(0) && Time.realtimeSinceStartup < until)
        {
            if (Input.GetMouseButton(0))
            {
                _heldFrames++;
            }

            yield return null;
        }

        yield return null;
    }

    /// <summary>
    /// Real drags, each at most <paramref name="longest"/> screen pixels, that bring the current target's pivot
    /// under the loupe; false when it is still away after the passes.
    /// </summary>
    public IEnumerator BringUnderLoupe(AutoTestContext context, Play.GameController game, Action<bool> reached, float longest = 600f, int passes = 12)
    {
        // The content moves with the pointer: canvas units to screen pixels.
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        var target = game.currentTarget;
        for (var pass = 0; pass < passes; pass++)
        {
            // Near enough, or already matched (the loupe fills from a little further out).
            if (Vector2.Distance(game.currentTargetPosition, game.Center()) < game.targetDistance * 0.4f
                || game.isTargetFoundRunning || !ReferenceEquals(target, game.currentTarget))
            {
                reached(true);
                yield break;
            }

            var scale = game.content!.lossyScale.X / game.zoom;
            var needed = (game.currentTargetPosition - game.Center()) * game.zoom * scale;
            if (needed.Length() > longest)
            {
                needed *= longest / needed.Length();
            }

            var from = centre - (needed * 0.5f);
            var before = game.Center();
            yield return Drag(context, from, from + needed);
            yield return WaitFor(() => !Input.GetMouseButton(0), 5f);
            context.Record($"step{_step} moved", $"{(game.Center() - before).Length():0} of {needed.Length():0} px at zoom {game.zoom:0.00}, held {_heldFrames} frames, ui off {game.gameUIDisabled}, found running {game.isTargetFoundRunning}");
            var settle = Time.realtimeSinceStartup + 0.5f;
            while (Time.realtimeSinceStartup < settle)
            {
                yield return null;
            }
        }

        reached(Vector2.Distance(game.currentTargetPosition, game.Center()) < game.targetDistance * 0.4f);
    }

    /// <summary>
    /// Waits until play has taken input back for a whole second: a find that uncovers the next target under
    /// the loupe runs a second find straight after the first.
    /// </summary>
    public static IEnumerator WaitUntilPlayable(Play.GameController game, float seconds = 30f)
    {
        var until = Time.realtimeSinceStartup + seconds;
        var calmSince = -1f;
        while (Time.realtimeSinceStartup < until)
        {
            var calm = !game.isTargetFoundRunning && !game.gameUIDisabled;
            if (!calm)
            {
                calmSince = -1f;
            }
            else if (calmSince < 0f)
            {
                calmSince = Time.realtimeSinceStartup;
            }
            else if (Time.realtimeSinceStartup - calmSince >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }

    public static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    private void Write(AutoTestContext context, string action, int x, int y, int x2 = 0, int y2 = 0, string key = "")
    {
        _step++;
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        var step = new Dictionary<string, object> { ["action"] = action, ["x"] = x, ["y"] = y, ["x2"] = x2, ["y2"] = y2, ["key"] = key };
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>Engine screen pixels (y up) to the X screen (window position plus window point, y down).</summary>
    public static (int x, int y) ToXScreen(Vector2 screen)
    {
        var window = Raylib.GetWindowPosition();
        var scale = Screen.dpiScale;
        return ((int)MathF.Round(window.X + (screen.X / scale.X)), (int)MathF.Round(window.Y + ((Screen.height - screen.Y) / scale.Y)));
    }
}
