using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// Opens a story level, drags the map with a scripted mouse until the first target's pivot is under the
/// loupe, holds still and waits for the loupe to fill and the match to fire.
/// </summary>
[AutoTest("level-match")]
public sealed class LevelMatchAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";

    public IEnumerator Run(AutoTestContext context)
    {
        PlayRecord.UseInMemory(Peekhaven.Persistence.SaveManager.NewRecord());
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var controller = GameController.instance;
        var entry = controller?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(controller != null && entry != null, "the game scene and the catalogue entry exist");
        if (controller == null || entry == null)
        {
            yield break;
        }

        var loadClock = System.Diagnostics.Stopwatch.StartNew();
        yield return controller.LoadLevel(entry);
        context.Record("loadMs", loadClock.ElapsedMilliseconds);
        yield return context.Frames(3);
        context.Check(controller.currentTarget != null, "a current target was chosen");
        if (controller.currentTarget == null)
        {
            yield break;
        }

        context.Record("target", controller.CurrentTargetIdentifier());
        yield return context.Screenshot("level-start.png");

        var matched = 0;
        controller.targetMatched += _ => matched++;

        // Canvas units to screen pixels: the content moves with the pointer.
        var scale = controller.content!.lossyScale.X / controller.zoom;
        var centre = new Vector2(Screen.width * 0.45f, Screen.height * 0.55f);
        for (var pass = 0; pass < 5; pass++)
        {
            var needed = (controller.currentTargetPosition - controller.Center()) * controller.zoom * scale;
            context.Record($"pass{pass}", $"{needed.X:0.#},{needed.Y:0.#}");
            // Close enough to count as near: stop dragging, or the held fill would run across passes.
            if (Vector2.Distance(controller.currentTargetPosition, controller.Center()) < controller.targetDistance * 0.4f)
            {
                break;
            }

            // A drag loses its first few pixels to the drag threshold; the next pass makes up for them.
            context.input.Press(Input.MouseLeftId, centre);
            yield return null;
            const int steps = 16;
            for (var i = 1; i <= steps; i++)
            {
                context.input.Move(Input.MouseLeftId, centre + (needed * (i / (float)steps)));
                yield return null;
            }

            // Hold still before letting go so the map does not coast.
            yield return context.Frames(10);
            context.input.Release(Input.MouseLeftId);
            yield return context.Frames(20);
        }

        var distance = Vector2.Distance(controller.currentTargetPosition, controller.Center());
        context.Record("distance", distance);
        // On a slow machine the fill can complete during the last pass; then the next target is current already.
        context.Check(matched > 0 || distance <= controller.targetDistance, $"the target's pivot is under the loupe ({distance:0.0} map pixels away)");
        context.Check(controller.targetNearby || matched > 0, "the target counts as near");

        var clock = 0f;
        var sawHalf = false;
        while (matched == 0 && clock < 4f)
        {
            clock += Math.Min(Time.unscaledDeltaTime, 0.1f);
            var fill = controller.targetLoupe!.progress!.fillAmount;
            if (fill > 0.3f && fill < 0.9f && !sawHalf)
            {
                sawHalf = true;
                yield return context.Screenshot("level-filling.png");
            }

            yield return null;
        }

        context.Record("matched", matched);
        context.Check(matched == 1, "the match fired once");
        yield return context.Screenshot("level-match.png");

        // The loupe's picture: the target against a grey background.
        var loupe = controller.targetLoupe!.transform.position;
        var r = controller.targetLoupe.rectTransform!.rect.width * 0.5f * controller.targetLoupe.transform.lossyScale.X;
        var shot = context.lastScreenshot!;
        var loupeGrey = Saturation(shot, new Vector2(loupe.X, loupe.Y), r * 0.55f, r * 0.8f);
        var mapGrey = Saturation(shot, new Vector2(Screen.width * 0.35f, Screen.height * 0.5f), r * 0.55f, r * 0.8f);
        context.Record("loupe", $"{loupe.X:0},{loupe.Y:0} r {r:0}");
        context.Record("loupeSaturation", loupeGrey);
        context.Record("mapSaturation", mapGrey);
        context.Check(loupeGrey < mapGrey * 0.6f, $"the loupe's background is grey (saturation {loupeGrey:0.000} against the map's {mapGrey:0.000})");
    }

    /// <summary>Mean saturation of the pixels in a ring around a screen point (y up).</summary>
    public static float Saturation(PixelImage image, Vector2 c, float inner, float outer)
    {
        var sum = 0f;
        var n = 0;
        for (var a = 0; a < 360; a += 6)
        {
            for (var rr = inner; rr <= outer; rr += 4f)
            {
                var p = c + (new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * rr);
                var px = ScreenPixels.At(image, p);
                var max = Math.Max(px.r, Math.Max(px.g, px.b)) / 255f;
                var min = Math.Min(px.r, Math.Min(px.g, px.b)) / 255f;
                sum += max <= 0f ? 0f : (max - min) / max;
                n++;
            }
        }

        return n == 0 ? 0f : sum / n;
    }
}
