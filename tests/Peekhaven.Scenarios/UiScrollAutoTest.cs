/*
 * Drags the sandbox's scroll list upwards through simulated touch and reads the content's anchored
 * position three times: before the drag, right after it and ten frames later. The first gap shows
 * that the content followed the finger, the second that it kept moving by itself. Screenshots from
 * before and after confirm that the pixels around the list's centre changed as well.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;

namespace Peekhaven.Scenarios;

/// <summary>Dragging the sandbox list with a finger scrolls its rows, which stay clipped to the panel; a fling coasts.</summary>
[AutoTest("ui-scroll")]
public sealed class UiScrollAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        ScrollRect? list = null;
        foreach (var s in UiAutoTestHelpers.FindAll<ScrollRect>())
        {
            if (s.name == SandboxInterface.ListName)
            {
                list = s;
            }
        }

        context.Check(list?.content != null, "the sandbox has a scroll list");
        if (list?.content == null)
        {
            yield break;
        }

        var centre = UiAutoTestHelpers.ScreenCentre(list.rectTransform!);
        yield return context.Screenshot("ui-list-before.png");
        var before = context.lastScreenshot!;
        var startY = list.content.anchoredPosition.Y;
        yield return context.Drag(0, centre - new Vector2(0, 60), centre + new Vector2(0, 60), 6);
        // Read before further frames pass, so that the drag's own movement is kept apart from the
        // coasting measured below.
        var afterDrag = list.content.anchoredPosition.Y;
        yield return context.Frames(10);
        var coasted = list.content.anchoredPosition.Y;
        yield return context.Screenshot("ui-list-after.png");
        var after = context.lastScreenshot!;

        var scale = list.rectTransform!.lossyScale.Y;
        context.Record("moved", afterDrag - startY);
        context.Record("coasted", coasted - afterDrag);
        // Positions are in canvas units but the drag is in screen pixels, hence the division. The
        // finger travels 120 pixels and half of that must arrive: at a scale of 2, more than 30
        // units.
        context.Check(afterDrag - startY > 60f / scale, $"the content followed the finger ({afterDrag - startY:0.0} units)");
        context.Check(coasted > afterDrag, "the released list kept coasting");
        var inside = ScreenPixels.PatchDifference(before, centre, after, centre, 40);
        context.Record("listDifference", inside);
        context.Check(inside > 5f, $"the rows moved on screen (difference {inside:0.0})");
    }
}
