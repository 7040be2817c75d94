/*
 * Loads a story level on an in-memory record and drives its scroll view with scripted wheel, drag
 * and double-click input, checking the zoom after each gesture. The steps build on one another:
 * the wheel goes to the far view, in and out again, the pan and the pinch start from that far
 * view, and the double click starts from whatever zoom the pinch left. Waits of some frames
 * between gestures let the view settle before it is read or touched again.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// The desktop habits on a story level: the wheel zooms out about the cursor (the map point under it stays),
/// a right-drag pinches back in, and a double click jumps between the far and near views.
/// </summary>
[AutoTest("level-views")]
public sealed class LevelViewsAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        // The fresh record is put in place before the scene and the level load, so play starts
        // from a new profile's state.
        PlayRecord.UseInMemory(Peekhaven.Persistence.SaveManager.NewRecord());
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var controller = GameController.instance;
        var entry = controller?.levelsData?.LevelDataForIdentifier(LevelMatchAutoTest.LevelIdentifier);
        context.Check(controller != null && entry != null, "the game scene and the catalogue entry exist");
        if (controller == null || entry == null)
        {
            yield break;
        }

        yield return controller.LoadLevel(entry);

        // The level's opening message holds play input until it is continued.
        yield return RealClicks.WaitUntilPlayable(controller, 15f);
        yield return context.Frames(3);
        yield return context.Screenshot("level-near.png");

        var w = Screen.width;
        var h = Screen.height;
        var cursor = new Vector2(w * 0.3f, h * 0.6f);
        context.input.Move(Input.MouseLeftId, cursor);
        yield return context.Frames(2);
        var cam = controller.mapCamera!.camera!;
        var view = controller.scrollView!;
        // One notch a frame, with enough of them to run into the zoom's lower limit; the check
        // below expects to land on minZoom itself.
        for (var i = 0; i < 20; i++)
        {
            context.input.Wheel(cursor, new Vector2(0, -1));
            yield return null;
        }

        yield return context.Frames(40);
        var offset = controller.content!.anchoredPosition;
        context.Record("farZoom", controller.zoom);
        context.Check(MathF.Abs(controller.zoom - view.minZoom) < 0.001f, $"the wheel reached the far view ({controller.zoom:0.000})");
        // The offset is the content's anchored position, so a length under one means that the map
        // sits at the middle of the view.
        context.Check(offset.Length() < 1f, $"the far view shows the map centred ({offset.X:0.#},{offset.Y:0.#})");
        yield return context.Screenshot("level-far.png");

        // Winding back in keeps the map point under the cursor where it is.
        var before = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        for (var i = 0; i < 3; i++)
        {
            context.input.Wheel(cursor, new Vector2(0, 1));
            yield return null;
        }

        yield return context.Frames(40);
        var after = cam.ScreenToWorldPoint(new Vector3(cursor, 0));
        // Both points come from the same screen position, so their distance is how far the map
        // slid under the cursor, in world units; depth is dropped.
        var drift = Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y));
        context.Record("wheelInZoom", controller.zoom);
        context.Record("wheelDrift", drift);
        // Makes the drift check meaningful, since a view that had not zoomed would show no drift
        // either. With a minZoom of 0.5 the zoom must pass 0.6.
        context.Check(controller.zoom > view.minZoom * 1.2f, $"three notches in zoomed in ({controller.zoom:0.000})");
        context.Check(drift < 0.05f, $"the map point under the cursor stayed under it ({drift:0.000} map units)");
        // Takes the three notches back, so that the pan is timed with the whole map in view and
        // the pinch has room to zoom in.
        for (var i = 0; i < 3; i++)
        {
            context.input.Wheel(cursor, new Vector2(0, -1));
            yield return null;
        }

        yield return context.Frames(40);

        // Pan at the far view for a second; the frame time here includes the software renderer's work.
        var from = new Vector2(w * 0.5f, h * 0.5f);
        context.input.Press(Input.MouseLeftId, from);
        yield return null;
        // Started after the press has had its frame, so the mean covers only the moves.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        const int panFrames = 60;
        for (var i = 1; i <= panFrames; i++)
        {
            // Offsets are measured from the press point, not from the last move. Sixty steps of
            // 0.1 radian make nearly one full swing, up to 300 pixels to either side.
            context.input.Move(Input.MouseLeftId, from + new Vector2(MathF.Sin(i * 0.1f) * 300f, MathF.Cos(i * 0.07f) * 150f));
            yield return null;
        }

        context.Record("farPanFrameMs", (clock.Elapsed.TotalMilliseconds / panFrames).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        context.input.Release(Input.MouseLeftId);
        // Lets the map stop coasting before the next press.
        yield return context.Frames(30);

        // A right-drag is a second finger mirrored about the press: spreading it pinches in.
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        context.input.Press(Input.MouseRightId, centre);
        yield return null;
        // Ends 240 pixels across and 80 up, about 253 from the press; with the mirrored finger
        // that is a spread of about 506.
        for (var i = 1; i <= 20; i++)
        {
            context.input.Move(Input.MouseRightId, centre + new Vector2(i * 12f, i * 4f));
            yield return null;
        }

        yield return context.Frames(8);
        var farZoom = view.minZoom;
        context.input.Release(Input.MouseRightId);
        yield return context.Frames(10);
        context.Record("pinchZoom", controller.zoom);
        context.Check(controller.zoom > farZoom * 1.15f, $"the right-drag pinched in ({controller.zoom:0.000})");
        yield return context.Screenshot("level-pinched.png");

        // Double click: nearer than halfway goes far, otherwise near.
        var expected = controller.zoom >= (view.minZoom + view.maxZoom) * 0.5f ? view.minZoom : view.maxZoom;
        // The expected zoom is worked out before the clicks, because they change it. With limits 1
        // and 3 the halfway mark is 2, so a zoom of 1.3 should go to 3, and exactly 2 should go to
        // 1.
        var spot = new Vector2(w * 0.4f, h * 0.4f);
        // The second press comes four frames after the first, at the same spot, so that the two
        // count as one double click.
        for (var i = 0; i < 2; i++)
        {
            context.input.Press(Input.MouseLeftId, spot);
            yield return null;
            context.input.Release(Input.MouseLeftId);
            yield return context.Frames(3);
        }

        yield return context.Frames(60);
        context.Record("doubleClickZoom", controller.zoom);
        context.Check(MathF.Abs(controller.zoom - expected) < 0.001f, $"the double click went to {expected} ({controller.zoom:0.000})");
        yield return context.Screenshot("level-double-click.png");
    }
}
