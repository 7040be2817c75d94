using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Engine.Input;

/// <summary>
/// Reads the raylib window's mouse, touches, wheel, keys and focus, as screen pixels with y up, and every
/// button and key transition since the last frame in order (through <see cref="WindowEventHook"/>). When
/// the hook cannot be placed, key presses still come from raylib's own queue; mouse buttons are then only
/// seen as per-frame states.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();

    // raylib's key values are the window library's key codes.
    private static readonly KeyCode[] KeyOfCode = BuildKeyOfCode();

    /// <summary>True when every button and key transition is caught, not just per-frame states.</summary>
    public static bool catchesEveryEvent => WindowEventHook.installed;

    public void Poll(InputFrame frame)
    {
        var hooked = WindowEventHook.EnsureInstalled();
        var mouse = Raylib.GetMousePosition();
        frame.mousePosition = Screen.FromWindowPoint(mouse);
        frame.SetMouseButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.SetMouseButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        frame.focused = Raylib.IsWindowFocused();
        foreach (var (ours, theirs) in KeyMap)
        {
            frame.SetKey(ours, Raylib.IsKeyDown(theirs));
        }

        if (hooked)
        {
            frame.wheel = WindowEventHook.Drain(frame, KeyOfCode);
        }
        else
        {
            frame.wheel = Raylib.GetMouseWheelMoveV();

            // raylib queues key presses, so a key tapped within one frame is still seen going down.
            for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            {
                if ((uint)key < (uint)KeyOfCode.Length)
                {
                    frame.AddKeyEvent(KeyOfCode[key], true);
                }
            }
        }

        PollPad(frame);
        frame.ClearTouches();

        // On the desktop raylib reports the mouse as touch 0; only take touches when there are several
        // or they really differ from the cursor, so the mouse is not seen twice.
        var touches = Raylib.GetTouchPointCount();
        if (touches > 1)
        {
            for (var i = 0; i < touches && i < InputFrame.MaxTouches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                frame.AddTouch(Raylib.GetTouchPointId(i) & int.MaxValue, Screen.FromWindowPoint(p));
            }
        }
    }

    private const int MaxPads = 4;

    private static readonly (PadButton Ours, GamepadButton Theirs)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    // The first pad plugged in; raylib's y points down and its triggers rest at −1.
    private static void PollPad(InputFrame frame)
    {
        frame.ClearPad();
        var pad = -1;
        for (var i = 0; i < MaxPads && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
            }
        }

        if (pad < 0)
        {
            return;
        }

        frame.padConnected = true;
        foreach (var (ours, theirs) in PadMap)
        {
            frame.SetPadButton(ours, Raylib.IsGamepadButtonDown(pad, theirs));
        }

        frame.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        frame.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        frame.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        frame.SetPadAxis(PadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        frame.SetPadAxis(PadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static KeyCode[] BuildKeyOfCode()
    {
        var table = new KeyCode[512];
        foreach (var (ours, theirs) in KeyMap)
        {
            table[(int)theirs] = ours;
        }

        return table;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Plus, KeyboardKey.Equal),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        };
        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        return map.ToArray();
    }
}
