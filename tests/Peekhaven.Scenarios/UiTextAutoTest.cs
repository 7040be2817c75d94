/*
 * Loads the sandbox, takes one screenshot and counts dark pixels inside the rect of each label
 * that carries the sample name. A label whose glyphs were missing or drawn elsewhere would leave
 * its rect without enough ink and fail.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Scenarios;

/// <summary>Every sample label of the sandbox (Latin, Japanese, Chinese, bold, fixed-width digits) puts ink on screen inside its own rect.</summary>
[AutoTest("ui-text")]
public sealed class UiTextAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        yield return context.Screenshot("ui-text.png");
        var shot = context.lastScreenshot!;
        var samples = 0;
        var c = new Vector3[4];
        foreach (var label in UiAutoTestHelpers.FindAll<Label>())
        {
            if (label.name != SandboxInterface.SampleName)
            {
                continue;
            }

            samples++;
            label.rectTransform!.GetWorldCorners(c);
            var ink = 0;
            // Corner 0 holds the lower X and Y and corner 2 the higher; the upper edges are left
            // out.
            for (var y = (int)c[0].Y; y < (int)c[2].Y; y++)
            {
                for (var x = (int)c[0].X; x < (int)c[2].X; x++)
                {
                    var p = ScreenPixels.At(shot, new Vector2(x, y));
                    // Dark means a channel sum under 200: 60+60+60 counts as ink, 70+70+70 does
                    // not.
                    if (p.r + p.g + p.b < 200)
                    {
                        ink++;
                    }
                }
            }

            context.Record($"ink{samples}", ink);
            context.Check(ink > 40, $"sample {samples} (\"{label.text}\") shows ink ({ink} dark pixels)");
        }

        // Without this count the test would pass when no label matched, as the loop would check
        // nothing.
        context.Check(samples == 3, $"three text samples, found {samples}");
    }
}
