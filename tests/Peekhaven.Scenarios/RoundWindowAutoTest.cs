/*
 * Tests that the loupe's view is clipped to a circle by giving its camera one flat background
 * colour and looking for that colour in a single screenshot. Run loads the sandbox scene,
 * redirects the camera, lets frames pass and takes the shot, then samples the centre, a ring on
 * each side of the edge and four corners through ScreenPixels. The colour must be set and rendered
 * before that shot, since every sample reads it.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>The sandbox's round window shows the other camera's picture inside its circle and nowhere else.</summary>
[AutoTest("round-window")]
public sealed class RoundWindowAutoTest : IAutoTest
{
    /// <summary>
    /// Near allows 12 per channel, so a pixel with red and blue of at least 243 and green of at
    /// most 12 counts as this colour.
    /// </summary>
    private static readonly Color32 Probe = new(255, 0, 255, 255);

    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        yield return context.Screenshot("sandbox.png");

        var loupe = AutoTestContext.Find<SandboxLoupe>();
        context.Check(loupe?.source?.targetTexture != null, "the sandbox has a loupe with a render texture");
        if (loupe?.source == null)
        {
            yield break;
        }

        // Point the loupe camera at empty space with a colour nothing else uses.
        loupe.follow = null;
        loupe.source.transform.position = new Vector3(1000, 1000, -10);
        loupe.source.backgroundColor = Probe;
        yield return context.Frames(2);
        yield return context.Screenshot("round-window.png");
        var shot = context.lastScreenshot!;

        var (centre, size) = loupe.ScreenCircle();
        var r = size * 0.5f;
        context.Record("circle", $"{centre.X:0},{centre.Y:0} r {r:0}");
        var inside = 0;
        var outside = 0;
        for (var k = 0; k < 8; k++)
        {
            var dir = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));
            var pIn = ScreenPixels.At(shot, centre + (dir * r * 0.8f));
            // At 1.15 r the diagonal points are about 0.81 r away on each axis, still within the
            // square, while the other four lie beyond its edges.
            var pOut = ScreenPixels.At(shot, centre + (dir * r * 1.15f));
            inside += ScreenPixels.Near(pIn, Probe) ? 1 : 0;
            outside += ScreenPixels.Near(pOut, Probe) ? 1 : 0;
        }

        // The square's corners lie under the picture's quad but outside the circle: the mask must hide them.
        var corners = 0;
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1) })
        {
            // Each corner sample is 0.93 × √2 ≈ 1.32 r from the centre, though only 0.93 r along
            // each axis.
            corners += ScreenPixels.Near(ScreenPixels.At(shot, centre + (corner * r * 0.93f)), Probe) ? 1 : 0;
        }

        context.Check(ScreenPixels.Near(ScreenPixels.At(shot, centre), Probe), "the circle's centre shows the loupe camera's picture");
        context.Check(inside == 8, $"all 8 points inside the circle show the picture (got {inside})");
        context.Check(outside == 0, $"no point just outside the circle shows it (got {outside})");
        context.Check(corners == 0, $"the square's corners are masked off (got {corners} showing)");
        context.Record("inside", inside);
        context.Record("outside", outside);
        context.Record("corners", corners);
    }
}
