/*
 * Plays two levels with real mouse drags and checks that each chosen target gets matched. Run
 * swaps the input source to the window's own, then hands Level an identifier and a picker. For
 * each picked target, Level makes it current, lets DragUnderLoupe steer the map, and judges
 * success by the targetMatched event rather than by distance. Ask numbers the step files from
 * _step, which keeps counting across both levels. The waits are bounded by WaitFor and real time,
 * so a silent driver ends in a failed check instead of a hang.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Raylib_cs;

namespace Peekhaven.Scenarios;

/// <summary>
/// Targets at the far reaches of their maps found with the real mouse: the tutorial's second target, then
/// on a story map the targets nearest its left, right, bottom and top edges. For each, this asks the outside
/// driver (the window test, with xdotool) for drags that bring the pivot under the loupe, then waits for the
/// loupe to fill. Steps are "step-N.json" files as in the real-input scenario.
/// </summary>
[AutoTest("real-reach")]
public sealed class RealReachAutoTest : IAutoTest
{
    private const float LongestDrag = 700f;
    private int _step;

    public IEnumerator Run(AutoTestContext context)
    {
        var scripted = Input.source;
        Input.source = new RaylibInputSource();
        try
        {
            // The in-memory record has to be in place before the first level loads, so that play
            // starts from a new record.
            PlayRecord.UseInMemory(Peekhaven.Persistence.SaveManager.NewRecord());
            GameScene.Register();
            yield return Level(context, "level_00", level => new[] { level.targets[1] });
            yield return Level(context, "level_01", EdgeTargets);
            yield return Ask(context, "done", Vector2.Zero, Vector2.Zero);
        }
        finally
        {
            Input.source = scripted;
        }
    }

    // The door-free targets nearest the left, right, bottom and top edges.
    private static Target[] EdgeTargets(Level level)
    {
        // Dropping targets without a pivot here is what lets the selectors below dereference it.
        // One target can be picked twice: a target in the bottom left corner may have both the
        // smallest X and the smallest Y, and is then played twice.
        var open = level.targets.Where(t => t.door == null && t.pivot != null).ToList();
        return new[]
        {
            open.MinBy(t => t.pivot!.position.X)!,
            open.MaxBy(t => t.pivot!.position.X)!,
            open.MinBy(t => t.pivot!.position.Y)!,
            open.MaxBy(t => t.pivot!.position.Y)!,
        };
    }

    private IEnumerator Level(AutoTestContext context, string identifier, Func<Level, Target[]> pick)
    {
        var scene = SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;
        var entry = game?.levelsData?.LevelDataForIdentifier(identifier);
        context.Check(game != null && entry != null, $"{identifier}: the game scene and the catalogue entry exist");
        if (game == null || entry == null)
        {
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return context.Frames(10);
        var matched = 0;
        game.targetMatched += _ => matched++;
        foreach (var target in pick(game.level!))
        {
            var state = game.levelState!.targetStates.First(s => ReferenceEquals(s.target, target));
            // DragUnderLoupe takes its goal from game.currentTargetPosition, so the target must be
            // current before any dragging starts.
            game.SetCurrentTarget(state, false);
            yield return context.Frames(5);
            // The count is taken before the drags because the match may already happen during
            // them; the wait below then returns at once.
            var before = matched;
            yield return DragUnderLoupe(context, game, $"{identifier}/{target.name}");
            yield return WaitFor(() => matched > before, 6f);
            context.Record($"{identifier}/{target.name}", $"pivot {Format(new Vector2(target.pivot!.position.X, target.pivot.position.Y))} matched {matched > before}");
            context.Check(matched > before, $"{identifier}: {target.name} at {Format(new Vector2(target.pivot.position.X, target.pivot.position.Y))} was brought under the loupe and found");
            // A find still running would overlap the switch to the next target, so input has to be
            // back first.
            yield return WaitFor(() => !game.isTargetFoundRunning && !game.gameUIDisabled, 15f);
            yield return context.Frames(10);
        }

        yield return context.Screenshot($"{identifier}.png");
        // Scenes are loaded additively, so this one must be gone before the next call loads its
        // own and reads GameController.instance.
        var unload = SceneManager.UnloadSceneAsync(scene);
        yield return WaitFor(() => unload.isDone, 10f);
        yield return context.Frames(3);
    }

    private IEnumerator DragUnderLoupe(AutoTestContext context, GameController game, string label)
    {
        // The content moves with the pointer: canvas units to screen pixels.
        var scale = game.content!.lossyScale.X / game.zoom;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        // Each pass measures again, since a drag may fall short or be capped. Running out of
        // passes raises no error here; the caller's match check decides.
        for (var pass = 0; pass < 8; pass++)
        {
            var gap = Vector2.Distance(game.currentTargetPosition, game.Center());
            if (gap < game.targetDistance * 0.4f)
            {
                yield break;
            }

            // With lossyScale.X 3 and zoom 2, scale is 1.5, so a gap of 500 units needs 500 * 2 *
            // 1.5 = 1500 pixels. That exceeds the cap and is shortened to 700 in the same
            // direction, leaving the rest to later passes.
            var needed = (game.currentTargetPosition - game.Center()) * game.zoom * scale;
            if (needed.Length() > LongestDrag)
            {
                needed *= LongestDrag / needed.Length();
            }

            // Half the distance lies on either side of the centre, so a 700 pixel drag reaches
            // only 350 pixels from it.
            var from = centre - (needed * 0.5f);
            yield return Ask(context, "drag", from, from + needed);
            yield return WaitFor(() => Input.GetMouseButtonUp(0), 15f);
            yield return context.Frames(30);
            context.Record($"{label} pass {pass}", Format(game.currentTargetPosition - game.Center()));
        }
    }

    private IEnumerator Ask(AutoTestContext context, string action, Vector2 at, Vector2 to)
    {
        _step++;
        var a = ToXScreen(at);
        var b = ToXScreen(to);
        var step = new Dictionary<string, object> { ["action"] = action, ["x"] = a.x, ["y"] = a.y, ["x2"] = b.x, ["y2"] = b.y };
        Directory.CreateDirectory(context.outputFolder);
        var path = Path.Combine(context.outputFolder, $"step-{_step}.json");
        // Writing to a temporary name and then renaming keeps the driver from reading a
        // half-written step.
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(step));
        File.Move(path + ".tmp", path, overwrite: true);
        yield return null;
    }

    // Engine screen pixels (y up) to the X screen (window position plus window point, y down).
    private static (int x, int y) ToXScreen(Vector2 screen)
    {
        var window = Raylib.GetWindowPosition();
        var scale = Screen.dpiScale;
        // With the window at 100,50, a scale of 2 and a height of 1200, the point 400,900 becomes
        // 100 + 200 = 300 and 50 + 300 / 2 = 200.
        return ((int)MathF.Round(window.X + (screen.X / scale.X)), (int)MathF.Round(window.Y + ((Screen.height - screen.Y) / scale.Y)));
    }

    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##},{v.Y:0.##}");

    private static IEnumerator WaitFor(Func<bool> condition, float seconds)
    {
        var until = Time.realtimeSinceStartup + seconds;
        // The condition is tested first, so one that already holds costs no frame. A timeout ends
        // the wait silently, and callers must test the outcome themselves.
        while (!condition() && Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
    }
}
