/*
 * Feeds several input events into a single frame and checks that the event system replays them one
 * by one instead of looking only at the final state. The tests queue events on Script directly and
 * then call Host.Step once, unlike the Press, Move and Release helpers of UiTest, which run a
 * frame per event. Those helpers serve only to set the starting state, after which Calls is
 * cleared so the expected lists hold just the frame under test.
 */
using System.Numerics;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.UI;

/// <summary>Presses and releases that all fall between two frames, as a quick click or a touchpad tap does.</summary>
public class QuickClickTests : UiTest
{
    private const int Mouse = InputState.MouseLeftId;

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks_the_button()
    {
        var rt = Box(Root, "Play", new Vector2(300, 200), new Vector2(160, 60));
        With<Image>(rt);
        var button = With<Button>(rt);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The box already has its Image, so the recorder is added without a second one.
        Record(rt, image: false);
        // Parks the pointer outside the button, which spans 220–380 by 170–230, so that the press
        // itself has to produce the enter event.
        Move(Mouse, new Vector2(5, 5));
        Calls.Clear();

        Script.Press(Mouse, new Vector2(300, 200));
        Script.Release(Mouse);
        Host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "enter:Play", "down:Play", "up:Play", "click:Play" }, Calls);
        // Ends the frame not held, yet both edges are reported for that frame: polling code can
        // still notice a click that began and ended between two frames.
        Assert.False(InputState.GetMouseButton(0));
        Assert.True(InputState.GetMouseButtonDown(0) && InputState.GetMouseButtonUp(0));
    }

    [Fact]
    public void Two_clicks_inside_one_frame_keep_their_order_and_make_a_double_click()
    {
        var r = Record(Box(Root, "Cell", new Vector2(300, 200), new Vector2(100, 100)));
        // The pointer already rests on the cell, so its enter event is cleared here and must not
        // come again with the clicks.
        Move(Mouse, new Vector2(300, 200));
        Calls.Clear();

        Script.Click(Mouse, new Vector2(300, 200));
        Script.Click(Mouse, new Vector2(300, 200));
        Script.Wheel(new Vector2(300, 200), new Vector2(0, 1));
        Host.Step();

        Assert.Equal(new[] { "down:Cell", "up:Cell", "click:Cell", "down:Cell", "up:Cell", "click:Cell", "scroll:Cell" }, Calls);
        // The second click counts 2 although both arrive in the same frame, so the count cannot
        // depend on a frame passing between them.
        Assert.Equal(new[] { 1, 2 }, r.clickCounts);
    }

    [Fact]
    public void A_release_and_new_press_inside_one_frame_end_the_old_press_before_the_new_one()
    {
        var left = Record(Box(Root, "Left", new Vector2(100, 100), new Vector2(100, 100)));
        var right = Record(Box(Root, "Right", new Vector2(400, 100), new Vector2(100, 100)));
        // This helper runs a frame, so the button is already held on Left when the release and the
        // new press are queued together.
        Press(Mouse, new Vector2(100, 100));
        Calls.Clear();

        Script.Release(Mouse);
        Script.Press(Mouse, new Vector2(400, 100));
        Host.Step();

        // The release is handled where the pointer still was, hence the click on Left; only then
        // does the pointer jump to Right, giving exit and enter before the new down.
        Assert.Equal(new[] { "up:Left", "click:Left", "exit:Left", "enter:Right", "down:Right" }, Calls);
        Assert.True(InputState.GetMouseButton(0));
        _ = (left, right);
    }

    [Fact]
    public void A_press_and_release_far_apart_inside_one_frame_is_a_drag_and_no_click()
    {
        Record(Box(Root, "Map", new Vector2(300, 300), new Vector2(600, 600)));
        Move(Mouse, new Vector2(100, 100));
        Calls.Clear();

        Script.Press(Mouse, new Vector2(100, 100));
        Script.Move(Mouse, new Vector2(200, 100));
        Script.Release(Mouse);
        Host.Step();

        // The 100-unit move turns the press into a drag, which suppresses the click although press
        // and release hit the same object. The up event comes before the end of the drag.
        Assert.Equal(new[] { "down:Map", "begin:Map", "drag:Map", "up:Map", "end:Map" }, Calls);
        Assert.Equal(new Vector2(200, 100), InputState.mousePosition);
    }
}
