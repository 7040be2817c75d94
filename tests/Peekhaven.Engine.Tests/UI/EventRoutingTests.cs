/*
 * Checks which object receives a pointer event, and in what order, as scripted input passes
 * through hit testing to the handlers. Recorder components and the small handlers at the end
 * append entries such as "down:Front" to the shared Calls list, which the tests compare or clear
 * between phases. Press, Move, Release and Tap also advance the host, whereas calls on Script only
 * queue input until Host.Step, which lets several changes land in one frame. Positions are in
 * screen units with Y pointing up.
 */
using System.Numerics;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.UI;

public class EventRoutingTests : UiTest
{
    private const int Mouse = InputState.MouseLeftId;

    /// <summary>
    /// Front spans 75 to 125 inside Back's 0 to 200 and is created later, so it lies on top. Enter
    /// and exit entries are filtered out because only the press sequence matters here.
    /// </summary>
    [Fact]
    public void Tap_sends_down_up_click_to_the_top_most_graphic()
    {
        var back = Record(Box(Root, "Back", new Vector2(100, 100), new Vector2(200, 200)));
        Record(Box(Root, "Front", new Vector2(100, 100), new Vector2(50, 50)));
        Tap(0, new Vector2(100, 100));
        Assert.Equal(new[] { "down:Front", "up:Front", "click:Front" }, Calls.Where(c => !c.StartsWith("enter") && !c.StartsWith("exit")));

        Calls.Clear();
        Tap(0, new Vector2(180, 180)); // outside Front
        Assert.Contains("click:Back", Calls);
        Assert.DoesNotContain("click:Front", Calls);
        _ = back;
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_pass_through_non_targets()
    {
        var parent = Box(Root, "Parent", new Vector2(100, 100), new Vector2(200, 200));
        Record(parent);
        // Box measures a position from the parent's lower left corner. Parent starts at (0, 0), so
        // the child is centred on (100, 100) on screen, right under the tap.
        var child = Box(parent, "Child", new Vector2(100, 100), new Vector2(50, 50));
        With<Image>(child); // no handler: the parent gets the events
        var cover = Box(Root, "Cover", new Vector2(100, 100), new Vector2(50, 50));
        With<Image>(cover).raycastTarget = false; // on top, but pointers pass through it
        Tap(0, new Vector2(100, 100));
        Assert.Contains("click:Parent", Calls);
    }

    /// <summary>
    /// The two distances pin the boundary: a move of exactly 10 units already counts as a drag, 9
    /// is still a tap. A drag replaces the click, and a single move delivers both begin and drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void Moving_past_the_drag_threshold_turns_a_tap_into_a_drag(float distance, bool drags)
    {
        Record(Box(Root, "Map", new Vector2(200, 200), new Vector2(400, 400)));
        Press(0, new Vector2(100, 100));
        Move(0, new Vector2(100 + distance, 100));
        Release(0);
        // Map handles both the press and the drag, so it keeps the press until the finger lifts:
        // "up" comes after "drag" and just before "end". A finger also leaves the object when it
        // lifts, hence the closing "exit".
        var expected = drags
            ? new[] { "down:Map", "begin:Map", "drag:Map", "up:Map", "end:Map", "exit:Map" }
            : new[] { "down:Map", "up:Map", "click:Map", "exit:Map" };
        Assert.Equal(expected, Calls.Where(c => !c.StartsWith("enter")));
    }

    /// <summary>
    /// The press goes to Item, but the search for a drag handler climbs to List. Because these are
    /// two different objects, Item gets its "up" as soon as the drag begins, between "begin" and
    /// the first "drag". The later release therefore brings only "end:List", with no second "up"
    /// and no click.
    /// </summary>
    [Fact]
    public void A_drag_handler_above_the_pressed_object_takes_the_drag_and_the_press_is_released_without_click()
    {
        var list = Box(Root, "List", new Vector2(200, 200), new Vector2(400, 400));
        list.sceneObject.AddComponent<Image>();
        // The press and drag handlers are split over two components because a Recorder on either
        // object would take both kinds of event.
        var dragger = list.sceneObject.AddComponent<DragOnly>();
        dragger.calls = Calls;
        var item = Box(list, "Item", new Vector2(200, 200), new Vector2(100, 100));
        With<Image>(item);
        With<PressOnly>(item).calls = Calls;
        Press(0, new Vector2(200, 200));
        Move(0, new Vector2(200, 260));
        Release(0);
        Assert.Equal(new[] { "down:Item", "begin:List", "up:Item", "drag:List", "end:List" },
            Calls.Where(c => !c.StartsWith("enter") && !c.StartsWith("exit")));
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_a_consumer_may_ignore_a_third()
    {
        var map = Box(Root, "Map", new Vector2(400, 300), new Vector2(800, 600));
        map.sceneObject.AddComponent<Image>();
        var pinch = map.sceneObject.AddComponent<TwoFingerDrag>();
        Press(0, new Vector2(100, 100));
        Press(1, new Vector2(300, 100));
        Press(2, new Vector2(500, 100));
        // The moves go through Script so that all three fingers pass the threshold in the same
        // frame.
        Script.Move(0, new Vector2(100, 150));
        Script.Move(1, new Vector2(300, 150));
        Script.Move(2, new Vector2(500, 150));
        Host.Step();
        Assert.Equal(new[] { 0, 1 }, pinch.fingers);
        // The third finger was offered a drag as well; it is the handler that declined it.
        Assert.Equal(3, pinch.offered);
        Release(1);
        Assert.Equal(new[] { 0 }, pinch.fingers);
        // Finger 2 was never taken, so ending its drag removes nothing from the list.
        Release(2);
        Release(0);
        Assert.Empty(pinch.fingers);
    }

    /// <summary>
    /// Finger 0 only presses A, while finger 1 has moved 50 units and is dragging B, so losing
    /// focus has to end both a plain press and a drag. Lifting finger 0 in the normal way would
    /// have clicked A.
    /// </summary>
    [Fact]
    public void Focus_loss_releases_every_pointer_with_up_and_end_drag_but_no_click()
    {
        var a = Record(Box(Root, "A", new Vector2(100, 100), new Vector2(100, 100)));
        var b = Record(Box(Root, "B", new Vector2(400, 100), new Vector2(100, 100)));
        // With ids switched on, entries end in the pointer id, as in "up:A:0", which shows which
        // finger caused them.
        a.withIds = b.withIds = true;
        Press(0, new Vector2(100, 100));
        Press(1, new Vector2(400, 100));
        Move(1, new Vector2(450, 100)); // finger 1 drags
        // Clears the presses and the start of the drag, so the checks below see only what the
        // focus loss sent.
        Calls.Clear();
        Script.SetFocus(false);
        Host.Step();
        Assert.Contains("up:A:0", Calls);
        Assert.Contains("up:B:1", Calls);
        Assert.Contains("end:B:1", Calls);
        Assert.DoesNotContain(Calls, c => c.StartsWith("click"));

        // Nothing is left pressed: lifting the fingers later sends nothing more.
        Calls.Clear();
        Script.Release(0);
        Script.Release(1);
        Script.SetFocus(true);
        Host.Step();
        Assert.DoesNotContain(Calls, c => c.StartsWith("up") || c.StartsWith("click"));
    }

    /// <summary>
    /// The second tap comes 0.1 s after the first and counts as 2; the third comes after a 0.5 s
    /// pause and starts again at 1. The finger's first tap follows the mouse's last one without a
    /// pause and still counts as 1, so the count is not carried from one pointer to another.
    /// </summary>
    [Fact]
    public void Presses_within_the_multi_click_time_count_up()
    {
        var r = Record(Box(Root, "Cell", new Vector2(100, 100), new Vector2(100, 100)));
        foreach (var id in new[] { Mouse, 0 })
        {
            r.clickCounts.Clear();
            Tap(id, new Vector2(100, 100));
            Host.RunFor(0.1f);
            Tap(id, new Vector2(100, 100));
            Host.RunFor(0.5f);
            Tap(id, new Vector2(100, 100));
            Assert.Equal(new[] { 1, 2, 1 }, r.clickCounts);
        }
    }

    /// <summary>
    /// Outer spans 50 to 350 and Inner 175 to 225. Moving from (100, 100) to (200, 200) enters
    /// Inner without leaving Outer, because the pointer is still inside Outer's hierarchy. Leaving
    /// both at once sends the exits from the inside out.
    /// </summary>
    [Fact]
    public void Mouse_hover_enters_and_exits_through_the_hierarchy()
    {
        var outer = Box(Root, "Outer", new Vector2(200, 200), new Vector2(300, 300));
        Record(outer);
        Record(Box(outer, "Inner", new Vector2(150, 150), new Vector2(50, 50)));
        Move(Mouse, new Vector2(100, 100));
        Move(Mouse, new Vector2(200, 200));
        Move(Mouse, new Vector2(900, 600));
        Assert.Equal(new[] { "enter:Outer", "enter:Inner", "exit:Inner", "exit:Outer" }, Calls);
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_cursor()
    {
        Record(Box(Root, "List", new Vector2(100, 100), new Vector2(100, 100)));
        Script.Wheel(new Vector2(100, 100), new Vector2(0, 1));
        Host.Step();
        Assert.Contains("scroll:List", Calls);
        // The raw wheel delta stays readable through the input state even though a handler has
        // received the scroll.
        Assert.Equal(new Vector2(0, 1), InputState.mouseScrollDelta);
    }

    [Fact]
    public void Touches_come_before_the_mouse()
    {
        var r = Record(Box(Root, "Btn", new Vector2(100, 100), new Vector2(100, 100)));
        r.withIds = true;
        // Both presses are queued before the single step, so the router sees mouse and finger down
        // in the same frame and has to choose.
        Script.Press(Mouse, new Vector2(100, 100));
        Script.Press(0, new Vector2(100, 100));
        Host.Step();
        Assert.Contains("down:Btn:0", Calls);
        Assert.DoesNotContain("down:Btn:-1", Calls);
    }

    [Fact]
    public void Fade_groups_and_masks_stop_pointers()
    {
        var panel = Box(Root, "Panel", new Vector2(300, 300), new Vector2(200, 200));
        var group = With<FadeGroup>(panel);
        Record(Box(panel, "Inside", new Vector2(100, 100), new Vector2(100, 100)));
        var back = Record(Box(Root, "Back", new Vector2(640, 360), new Vector2(1280, 720)));
        // Back fills the whole screen and is created last, so it would cover the panel; as first
        // sibling it lies underneath and catches what Panel lets through.
        back.transform.SetAsFirstSibling();

        // The group is on Panel, yet it decides for the child as well: Inside spans 250 to 350 and
        // is under the tap, but the click falls through to Back.
        group.blocksRaycasts = false;
        Tap(0, new Vector2(300, 300));
        Assert.Contains("click:Back", Calls);

        Calls.Clear();
        group.blocksRaycasts = true;
        Tap(0, new Vector2(300, 300));
        Assert.Contains("click:Inside", Calls);

        // A 40×40 mask around the panel's centre hides the child's edges.
        Calls.Clear();
        panel.sizeDelta = new Vector2(40, 40);
        With<RectMask>(panel);
        // The mask spans 280 to 320, so the point at 345 lies outside it. Inside is cut off there
        // for pointers too, and Back gets the click.
        Tap(0, new Vector2(345, 345));
        Assert.Contains("click:Back", Calls);
        Assert.DoesNotContain("click:Inside", Calls);
    }

    [Fact]
    public void Pointers_reach_colliders_through_a_camera_only_where_no_interface_is_hit()
    {
        var cam = new SceneObject("MapCamera").AddComponent<Physics2DRaycaster>();
        // The tap at pixel (500, 300) becomes map point (5, 3), which is where the door stands.
        cam.screenToWorld = p => p / 100f; // 100 pixels per map unit
        var door = new SceneObject("Door");
        door.transform.localPosition = new Vector3(5, 3, 0);
        door.AddComponent<Peekhaven.Engine.Physics2D.BoxCollider2D>();
        // The door is no interface element, so its recorder is added by hand and pointed at the
        // shared list.
        var rec = door.AddComponent<Recorder>();
        rec.calls = Calls;
        Record(Box(Root, "Bar", new Vector2(640, 50), new Vector2(1280, 100)));

        Tap(0, new Vector2(500, 300));
        Assert.Contains("click:Door", Calls);
        Calls.Clear();
        // At Y 0.5 the door sits at pixel Y 50, inside the bar's 0 to 100. The camera still has a
        // collider under the pointer, but the interface comes first.
        door.transform.localPosition = new Vector3(5, 0.5f, 0); // now under the bar
        Tap(0, new Vector2(500, 50));
        Assert.Contains("click:Bar", Calls);
        Assert.DoesNotContain("click:Door", Calls);
    }

    /// <summary>
    /// The second finger is the pointer's position reflected about the press point. After five
    /// moves of 8 units the pointer is at x = 640, 40 to the right of the press at 600, so the
    /// mirrored finger is at 560. One release ends both drags.
    /// </summary>
    [Fact]
    public void Right_drag_gives_a_handler_two_fingers_mirrored_about_the_press()
    {
        var map = Box(Root, "Map", new Vector2(640, 360), new Vector2(1280, 720));
        map.sceneObject.AddComponent<Image>();
        var pinch = map.sceneObject.AddComponent<TwoFingerDrag>();
        Press(InputState.MouseRightId, new Vector2(600, 300));
        // One move of 8 units stays below the drag threshold; the second one, at 16, starts the
        // drag for both fingers.
        for (var i = 1; i <= 5; i++)
        {
            Move(InputState.MouseRightId, new Vector2(600 + (i * 8), 300));
        }

        Assert.Equal(new[] { InputState.MouseRightId, InputState.MirrorFingerId }, pinch.fingers);
        Assert.Equal(new Vector2(560, 300), pinch.last[InputState.MirrorFingerId]);
        Release(InputState.MouseRightId);
        Assert.Empty(pinch.fingers);
    }

    [Fact]
    public void Round_shape_mask_lets_pointers_through_its_transparent_corners()
    {
        var image = new Peekhaven.Engine.Rendering.PixelImage(20, 20);
        for (var y = 0; y < 20; y++)
        {
            for (var x = 0; x < 20; x++)
            {
                // Pixels within 10 of the centre (9.5, 9.5) are opaque and the rest have alpha 0.
                // Pixel (1, 1) gives 72.25 + 72.25 = 144.5, which is more than 100, so the corner
                // is transparent.
                var inside = ((x - 9.5f) * (x - 9.5f)) + ((y - 9.5f) * (y - 9.5f)) <= 100f;
                image.SetPixel(x, y, inside ? new Peekhaven.Engine.Rendering.Color32(255, 255, 255, 255) : default);
            }
        }

        var circle = Peekhaven.Engine.Rendering.Sprite.FromTexture(Peekhaven.Engine.Rendering.Texture.FromImage(image, keepPixels: true));
        Record(Box(Root, "Map", new Vector2(640, 360), new Vector2(1280, 720)));
        var window = Box(Root, "Window", new Vector2(300, 300), new Vector2(200, 200));
        With<Image>(window).sprite = circle;
        With<ShapeMask>(window);
        // The picture fills the window's full square, so only the mask's shape can keep a pointer
        // from reaching it.
        var picture = Box(window, "Picture", new Vector2(100, 100), new Vector2(200, 200));
        Record(picture);
        Tap(0, new Vector2(300, 300));
        Assert.Contains("click:Picture", Calls);
        Calls.Clear();
        // The window starts at 200 and shows each sprite pixel 10 units wide, so 215 falls on
        // pixel (1, 1).
        Tap(0, new Vector2(215, 215)); // inside the square, outside the circle
        Assert.Contains("click:Map", Calls);
        Assert.DoesNotContain("click:Picture", Calls);
    }

    [Fact]
    public void Canvas_on_top_takes_the_pointer_first()
    {
        Record(Box(Root, "Low", new Vector2(100, 100), new Vector2(100, 100)));
        var second = new SceneObject("Second", true);
        var canvas = second.AddComponent<Canvas>();
        Record(Box(second.rectTransform!, "High", new Vector2(100, 100), new Vector2(100, 100)));
        Tap(0, new Vector2(100, 100)); // equal sorting order: the later canvas draws on top
        Assert.Contains("click:High", Calls);
        Calls.Clear();
        // A lower sorting order outweighs creation order and puts the second canvas below the
        // first.
        canvas.sortingOrder = -1;
        Tap(0, new Vector2(100, 100));
        Assert.Contains("click:Low", Calls);
        Assert.DoesNotContain("click:High", Calls);
    }

    /// <summary>
    /// Handles presses and clicks but no drags, so a drag that starts on it has to look for a
    /// handler further up. Tests swap calls for the shared list to keep the entries of several
    /// objects in one order.
    /// </summary>
    private sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> calls = new();

        public void OnPointerDown(PointerEventData e) => calls.Add("down:" + name);

        public void OnPointerUp(PointerEventData e) => calls.Add("up:" + name);

        public void OnPointerClick(PointerEventData e) => calls.Add("click:" + name);
    }

    /// <summary>
    /// The counterpart of PressOnly: it takes drags only, so a press on it alone records nothing.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> calls = new();

        public void OnBeginDrag(PointerEventData e) => calls.Add("begin:" + name);

        public void OnDrag(PointerEventData e) => calls.Add("drag:" + name);

        public void OnEndDrag(PointerEventData e) => calls.Add("end:" + name);
    }

    /// <summary>Takes at most two fingers, like a pinch view.</summary>
    private sealed class TwoFingerDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<int> fingers = new();
        public readonly Dictionary<int, Vector2> last = new();
        /// <summary>
        /// Counts every drag that begins here, including those turned down because two fingers are
        /// already held.
        /// </summary>
        public int offered;

        public void OnBeginDrag(PointerEventData e)
        {
            offered++;
            if (fingers.Count < 2)
            {
                fingers.Add(e.pointerId);
            }
        }

        /// <summary>
        /// Positions are stored by pointer id for any drag that arrives, whether or not the finger
        /// was accepted.
        /// </summary>
        public void OnDrag(PointerEventData e) => last[e.pointerId] = e.position;

        /// <summary>
        /// Removing an id that was never accepted leaves the list as it is, so a refused finger can
        /// end its drag without disturbing the two that are held.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => fingers.Remove(e.pointerId);
    }
}
