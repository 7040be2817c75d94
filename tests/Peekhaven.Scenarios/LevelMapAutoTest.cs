/*
 * Instantiates a map template, fits an orthographic camera to the combined bounds of its sprites
 * and takes two pictures, one of the whole map and one of a small area at its centre. After each
 * picture the counters in Graphics.lastFrame are recorded, so they describe the view just drawn. A
 * missing template or a map without sprites ends the run early, and a timed burst of direct render
 * calls closes it.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>
/// Draws the first story map from content under a plain camera: the whole map, then a close view,
/// recording draw calls and render time. Shows that real content sorts and batches as it should.
/// </summary>
[AutoTest("level-map")]
public sealed class LevelMapAutoTest : IAutoTest
{
    public const string MapPath = "levels/level_01/level_01";

    public IEnumerator Run(AutoTestContext context)
    {
        ComponentRegistry.RegisterAssembly(typeof(LevelMapAutoTest).Assembly);
        var template = Resources.Load<Template>(MapPath);
        context.Check(template != null, $"the map template {MapPath} loads");
        if (template == null)
        {
            yield break;
        }

        var map = template.Instantiate(null);
        var camObj = new SceneObject("Map Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Color.FromHex("2A2420");
        var renderers = map.GetComponentsInChildren<SpriteRenderer>();
        context.Check(renderers.Length > 0, "the map has sprites");
        if (renderers.Length == 0)
        {
            yield break;
        }

        // Starts inverted, so the first sprite's bounds replace both corners and later ones only
        // widen the box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.sprite != null)
            {
                min = Vector2.Min(min, r.bounds.min);
                max = Vector2.Max(max, r.bounds.max);
            }
        }

        var centre = (min + max) * 0.5f;
        var size = max - min;
        camObj.transform.position = new Vector3(centre, -10);
        // Half the view's height, taking whichever side needs more: a 40 by 10 map at aspect 2
        // gives max(5, 10) = 10, so the width decides.
        cam.orthographicSize = MathF.Max(size.Y * 0.5f, size.X * 0.5f / cam.aspect);
        context.Record("mapSize", $"{size.X:0.#}x{size.Y:0.#}");
        context.Record("sprites", renderers.Length);
        yield return context.Frames(3);
        yield return context.Screenshot("level-whole.png");
        context.Record("drawCallsWhole", Graphics.lastFrame.drawCalls);
        context.Record("drawnWhole", Graphics.lastFrame.drawn);
        context.Check(Distinct(context.lastScreenshot!) > 50, "the whole-map picture has real content");

        // Six units of height around the same centre; the culling check below needs a map that
        // reaches beyond this.
        cam.orthographicSize = 3f;
        yield return context.Frames(2);
        yield return context.Screenshot("level-close.png");
        context.Record("drawCallsClose", Graphics.lastFrame.drawCalls);
        context.Record("drawnClose", Graphics.lastFrame.drawn);
        context.Record("culledClose", Graphics.lastFrame.culled);
        context.Check(Graphics.lastFrame.culled > 0, "a close view culls what lies outside it");

        // Rendering is called directly with no yield in between, so the mean leaves out the rest
        // of a frame's work.
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 30; i++)
        {
            RenderSystem.RenderFrame();
        }

        context.Record("renderStageMs", Math.Round(sw.Elapsed.TotalMilliseconds / 30, 2));
    }

    private static int Distinct(PixelImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.height; y += 7)
        {
            for (var x = 0; x < image.width; x += 7)
            {
                var c = image.GetPixel(x, y);
                // Keeps five bits per channel, so near-identical shades count once: 200, 100, 50
                // becomes 25, 12, 6 and packs to 25990.
                seen.Add((c.r >> 3 << 10) | (c.g >> 3 << 5) | (c.b >> 3));
            }
        }

        return seen.Count;
    }
}
