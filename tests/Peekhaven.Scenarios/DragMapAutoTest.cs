/*
 * Drags, wheels and pinches the sandbox map with scripted input and measures what each gesture
 * does to the camera. The gestures run in order on one camera, so each compares with a value read
 * just before it, not with the state at the start. The drag is judged twice, by the camera's
 * position and by the pixels of two screenshots, which shows that the drawn picture agrees with
 * the numbers.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>Dragging the sandbox map with a scripted mouse moves the picture with the pointer; the wheel zooms about it.</summary>
[AutoTest("drag-map")]
public sealed class DragMapAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        var controller = AutoTestContext.Find<SandboxMapController>();
        var cam = controller?.view;
        context.Check(cam != null, "the sandbox has a map camera");
        if (cam == null)
        {
            yield break;
        }

        yield return context.Screenshot("before-drag.png");
        // Held at once, because the next Screenshot call gives lastScreenshot a new value.
        var before = context.lastScreenshot!;
        var startCam = cam.transform.position;
        var w = Screen.width;
        var h = Screen.height;
        var from = new Vector2(w * 0.5f, h * 0.5f);
        var shift = new Vector2(-200, -100);
        yield return context.Drag(Input.MouseLeftId, from, from + shift, 12);
        yield return context.Screenshot("after-drag.png");
        var after = context.lastScreenshot!;

        // An orthographic camera's size is half its view height, so this is world units per pixel:
        // size 5 on 1000 pixels gives 0.01.
        var perPixel = 2f * cam.orthographicSize / cam.pixelHeight;
        var moved = cam.transform.position - startCam;
        // The camera goes against the drag: at 0.01 units per pixel, a shift of (-200, -100)
        // expects a move of (2, 1).
        var expected = -shift * perPixel;
        context.Record("cameraMoved", $"{moved.X:0.###},{moved.Y:0.###}");
        context.Record("expected", $"{expected.X:0.###},{expected.Y:0.###}");
        // The allowed error is 5% of the expected distance, about 0.11 units in that example.
        context.Check(Vector2.Distance(new Vector2(moved.X, moved.Y), expected) < 0.05f * expected.Length(), "the camera moved opposite to the drag by the dragged distance");

        // A patch of the map away from the loupe must now sit where the pointer took it.
        var patch = new Vector2(w * 0.4f, h * 0.62f);
        // The same patch is looked for where the pointer took it and, on the next line, where it
        // used to be.
        var followed = ScreenPixels.PatchDifference(before, patch, after, patch + shift, 48);
        var stayed = ScreenPixels.PatchDifference(before, patch, after, patch, 48);
        context.Record("patchFollowed", followed);
        context.Record("patchStayed", stayed);
        context.Check(followed < 6f, $"the picture moved with the pointer (difference {followed:0.0})");
        // Guards against a featureless patch, which would match in both places: with followed at
        // 4, stayed has to exceed 12.
        context.Check(stayed > followed * 3f, $"the picture did not stay put (difference {stayed:0.0})");

        // One wheel step zooms in and keeps the point under the cursor.
        var cursor = new Vector2(w * 0.3f, h * 0.6f);
        context.input.Move(Input.MouseLeftId, cursor);
        yield return null;
        // The world point under the cursor is read before and after the wheel; a zoom about the
        // window's centre would shift it.
        var underBefore = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        var sizeBefore = cam.orthographicSize;
        context.input.Wheel(cursor, new Vector2(0, 1));
        yield return context.Frames(2);
        var underAfter = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        context.Record("sizeBefore", sizeBefore);
        context.Record("sizeAfter", cam.orthographicSize);
        context.Check(cam.orthographicSize < sizeBefore, "the wheel zoomed in");
        context.Check(Vector2.Distance(new Vector2(underBefore.X, underBefore.Y), new Vector2(underAfter.X, underAfter.Y)) < 0.02f, "the point under the cursor stayed put");
        yield return context.Screenshot("after-zoom.png");

        // Two fingers moving apart zoom in further.
        var mid = new Vector2(w * 0.5f, h * 0.5f);
        var sizeBeforePinch = cam.orthographicSize;
        context.input.Press(0, mid - new Vector2(60, 0));
        context.input.Press(1, mid + new Vector2(60, 0));
        // A frame with both fingers down lets the game see the starting spread of 120 pixels
        // before they move.
        yield return null;
        for (var i = 1; i <= 4; i++)
        {
            // Each finger moves out 10 pixels a frame, from 60 to 100 from the middle, so the
            // spread ends at 200.
            context.input.Move(0, mid - new Vector2(60 + (i * 10), 0));
            context.input.Move(1, mid + new Vector2(60 + (i * 10), 0));
            yield return null;
        }

        context.input.Release(0);
        context.input.Release(1);
        yield return null;
        context.Record("sizeAfterPinch", cam.orthographicSize);
        // The view should shrink to 120 / 200 = 0.6 of its size, so size 5 becomes 3; ratios
        // between 0.57 and 0.63 pass.
        context.Check(MathF.Abs((cam.orthographicSize / sizeBeforePinch) - (120f / 200f)) < 0.03f, "spreading two fingers from 120 to 200 px zooms in by that ratio");
    }
}
