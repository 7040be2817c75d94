/*
 * Feeds scripted input into the static input state and checks the pointers, keys and mouse steps
 * it derives. Changes queued on the script become visible only after InputState.Update, and each
 * call counts as one frame, so edge flags are read between two updates. The state is shared by the
 * whole process, so it is reset before and after each test. FrameSource replaces the script where
 * a test must fill the raw frame itself.
 */
using System.Numerics;
using Peekhaven.Engine.Input;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Engine.Tests.Input;

public class InputTests : IDisposable
{
    private readonly ScriptedInput _script = new();

    public InputTests()
    {
        InputState.Reset();
        InputState.source = _script;
    }

    public void Dispose() => InputState.Reset();

    /// <summary>
    /// Copies the current pointers into a list so that assertions can search them by id; the result
    /// is a snapshot, to be taken again after each update.
    /// </summary>
    private static List<PointerInput> Pointers()
    {
        var list = new List<PointerInput>();
        for (var i = 0; i < InputState.pointerCount; i++)
        {
            list.Add(InputState.GetPointer(i));
        }

        return list;
    }

    [Fact]
    public void Touches_get_press_and_release_edges_and_deltas()
    {
        _script.Press(3, new Vector2(10, 10));
        InputState.Update();
        var p = Assert.Single(Pointers(), x => x.id == 3);
        Assert.True(p.pressedThisFrame && p.isDown);

        _script.Move(3, new Vector2(15, 12));
        InputState.Update();
        p = Assert.Single(Pointers(), x => x.id == 3);
        Assert.False(p.pressedThisFrame);
        // The delta is the movement since the previous update: (15, 12) - (10, 10) = (5, 2).
        Assert.Equal(new Vector2(5, 2), p.delta);
        Assert.Equal(1, InputState.touchCount);

        _script.Release(3);
        InputState.Update();
        p = Assert.Single(Pointers(), x => x.id == 3);
        Assert.True(p.releasedThisFrame);
        Assert.False(p.isDown);
        // A released touch is still listed for one frame at its last position, so that readers can
        // see the release; the next update removes it.
        Assert.Equal(new Vector2(15, 12), p.position);

        InputState.Update();
        Assert.DoesNotContain(Pointers(), x => x.id == 3);
    }

    [Fact]
    public void Mouse_is_always_a_pointer_and_right_button_only_while_used()
    {
        _script.Move(InputState.MouseLeftId, new Vector2(5, 6));
        InputState.Update();
        // The mouse is listed even with no button down, while the right button gets its own
        // pointer only once it is pressed.
        var only = Assert.Single(Pointers());
        Assert.Equal(InputState.MouseLeftId, only.id);
        Assert.False(only.isDown);

        _script.Press(InputState.MouseRightId, new Vector2(5, 6));
        InputState.Update();
        Assert.Contains(Pointers(), x => x.id == InputState.MouseRightId && x.pressedThisFrame && x.button == PointerButton.Right);
        Assert.True(InputState.GetMouseButtonDown(1));
    }

    [Fact]
    public void Right_drag_adds_a_finger_mirrored_about_the_press_point()
    {
        _script.Press(InputState.MouseRightId, new Vector2(100, 100));
        InputState.Update();
        // Four units of travel are too few to count as a drag, so no mirror finger appears yet.
        _script.Move(InputState.MouseRightId, new Vector2(104, 100)); // below the start distance
        InputState.Update();
        Assert.DoesNotContain(Pointers(), x => x.id == InputState.MirrorFingerId);

        _script.Move(InputState.MouseRightId, new Vector2(130, 120));
        InputState.Update();
        var mirror = Assert.Single(Pointers(), x => x.id == InputState.MirrorFingerId);
        Assert.True(mirror.pressedThisFrame);
        // The mirror is twice the press point minus the cursor: (200 - 130, 200 - 120) = (70, 80).
        // It counts as a fresh left press in the frame where it first appears.
        Assert.Equal(new Vector2(70, 80), mirror.position);
        Assert.Equal(PointerButton.Left, mirror.button);

        _script.Move(InputState.MouseRightId, new Vector2(140, 120));
        InputState.Update();
        mirror = Assert.Single(Pointers(), x => x.id == InputState.MirrorFingerId);
        // The cursor moved 10 to the right, so the mirrored finger moves 10 to the left.
        Assert.Equal(new Vector2(-10, 0), mirror.delta);

        _script.Release(InputState.MouseRightId);
        InputState.Update();
        // The mirror finger ends like a real touch: one frame with the release edge, then gone.
        mirror = Assert.Single(Pointers(), x => x.id == InputState.MirrorFingerId);
        Assert.True(mirror.releasedThisFrame);
        InputState.Update();
        Assert.DoesNotContain(Pointers(), x => x.id == InputState.MirrorFingerId);
    }

    [Fact]
    public void Ctrl_left_drag_mirrors_too_but_a_plain_left_drag_does_not()
    {
        _script.Press(InputState.MouseLeftId, new Vector2(0, 0));
        InputState.Update();
        _script.Move(InputState.MouseLeftId, new Vector2(50, 0));
        InputState.Update();
        Assert.DoesNotContain(Pointers(), x => x.id == InputState.MirrorFingerId);
        // The plain drag must end first, so that the next press starts a new drag with Ctrl
        // already held.
        _script.Release(InputState.MouseLeftId);
        InputState.Update();

        _script.KeyDown(KeyCode.LeftControl);
        _script.Press(InputState.MouseLeftId, new Vector2(0, 0));
        InputState.Update();
        _script.Move(InputState.MouseLeftId, new Vector2(50, 0));
        InputState.Update();
        // Mirroring about a press at the origin simply negates the position.
        Assert.Equal(new Vector2(-50, 0), Assert.Single(Pointers(), x => x.id == InputState.MirrorFingerId).position);
    }

    [Fact]
    public void Keys_wheel_and_focus_edges()
    {
        _script.TapKey(KeyCode.Escape);
        _script.Wheel(new Vector2(30, 40), new Vector2(0, 2));
        InputState.Update();
        Assert.True(InputState.backPressed);
        Assert.Equal(new Vector2(0, 2), InputState.mouseScrollDelta);
        Assert.Equal(new Vector2(30, 40), InputState.mousePosition);

        _script.SetFocus(false);
        InputState.Update();
        Assert.False(InputState.GetKey(KeyCode.Escape));
        Assert.True(InputState.GetKeyUp(KeyCode.Escape));
        // The wheel delta belongs to a single frame; nothing new was scrolled, so it is back to
        // zero.
        Assert.Equal(Vector2.Zero, InputState.mouseScrollDelta);
        Assert.True(InputState.focusLostThisFrame);
        // Losing focus is an edge seen for one frame, while isFocused stays false until focus
        // returns.
        InputState.Update();
        Assert.False(InputState.focusLostThisFrame);
        Assert.False(InputState.isFocused);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_is_seen_going_down_and_up()
    {
        // Both changes arrive before one update. Comparing only the held state at the two ends
        // would show no change, so the key events themselves must be kept.
        _script.KeyDown(KeyCode.Escape);
        _script.KeyUp(KeyCode.Escape);
        InputState.Update();
        Assert.True(InputState.GetKeyDown(KeyCode.Escape) && InputState.GetKeyUp(KeyCode.Escape));
        Assert.False(InputState.GetKey(KeyCode.Escape));
        Assert.True(InputState.backPressed);

        InputState.Update();
        Assert.False(InputState.GetKeyDown(KeyCode.Escape) || InputState.GetKeyUp(KeyCode.Escape));
    }

    // Each case: left held last frame, the events reported, left held at the end -> the steps of the left mouse.
    [Theory]
    [InlineData(false, "", true, "down@9")] // a source that only knows states
    [InlineData(true, "", false, "up@9")]
    [InlineData(false, "down@1 up@2", false, "down@1 up@2 hover@9")]
    [InlineData(false, "down@1 down@2 up@3", false, "down@1 up@3 hover@9")] // a repeated press is no new press
    [InlineData(false, "down@1", false, "down@1 up@9")] // the lost release is made up where the cursor ends
    [InlineData(true, "up@1 down@1", true, "up@1 down@1 hold@9")]
    [InlineData(false, "down@9 up@9 down@9 up@9", false, "down@9 up@9 down@9 up@9")]
    public void Mouse_steps_follow_the_reported_transitions_and_end_on_the_held_state(bool wasDown, string events, bool isDown, string expected)
    {
        var source = new FrameSource();
        InputState.source = source;
        // The first update sets the held state from last frame without any events, giving the
        // second one something to compare with.
        source.fill = f => { f.mousePosition = new Vector2(9, 0); f.SetMouseButton(PointerButton.Left, wasDown); };
        InputState.Update();

        source.fill = f =>
        {
            // An empty event string yields no entries here, which leaves only the final held state
            // to go by.
            foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = e.Split('@');
                f.AddButtonEvent(PointerButton.Left, parts[0] == "down", new Vector2(float.Parse(parts[1]), 0));
            }

            f.mousePosition = new Vector2(9, 0);
            f.SetMouseButton(PointerButton.Left, isDown);
        };
        InputState.Update();

        var steps = new List<string>();
        // For "down@1 down@2 up@3" the second down is dropped, and the cursor's move from 3 to 9
        // adds a closing hover@9. When the last event already lies at 9, as in the final case, no
        // closing step follows.
        for (var i = 0; i < InputState.pointerStepCount; i++)
        {
            var p = InputState.GetPointerStep(i);
            Assert.Equal(InputState.MouseLeftId, p.id);
            // The edges are tested before the held state, since a press step may also be down and
            // would otherwise read as "hold".
            var kind = p.pressedThisFrame ? "down" : p.releasedThisFrame ? "up" : p.isDown ? "hold" : "hover";
            steps.Add($"{kind}@{p.position.X}");
        }

        Assert.Equal(expected, string.Join(" ", steps));
        // However many steps the frame held, the pointer list has one entry for the mouse, showing
        // its state at the end.
        var summary = Assert.Single(Pointers());
        Assert.Equal(isDown, summary.isDown);
        Assert.Equal(new Vector2(9, 0), summary.position);
    }

    [Fact]
    public void The_window_library_functions_are_found_in_the_shipped_raylib()
    {
        // Searches the test output folder and takes the linux-x64 build; First throws if that
        // library is not there.
        var lib = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories)
            .First(p => p.Contains("linux-x64", StringComparison.Ordinal));
        var names = new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "NoSuchFunction" };
        var found = WindowEventHook.ElfFunctions(File.ReadAllBytes(lib), names);
        // The last name does not exist, so just the first four may be found. Both sides are sorted
        // because dictionary order means nothing here.
        Assert.Equal(names.Take(4).Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        // Zeroed bytes carry no ELF signature, and the lookup must answer with an empty result
        // instead of throwing.
        Assert.Empty(WindowEventHook.ElfFunctions(new byte[128], names));
    }

    private sealed class FrameSource : IInputSource
    {
        /// <summary>
        /// Called at each poll. Tests swap it between updates to describe the next frame; the
        /// default leaves the frame untouched.
        /// </summary>
        public Action<InputFrame> fill = _ => { };

        public void Poll(InputFrame frame) => fill(frame);
    }
}
