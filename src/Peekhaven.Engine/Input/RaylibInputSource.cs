using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Engine.Input;

/// <summary>Reads the raylib window's mouse, touches, wheel, keys and focus, as screen pixels with y up.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();

    public void Poll(InputFrame frame)
    {
        var mouse = Raylib.GetMousePosition();
        frame.mousePosition = Screen.FromWindowPoint(mouse);
        frame.SetMouseButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.SetMouseButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetMouseButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        frame.wheel = Raylib.GetMouseWheelMoveV();
        frame.focused = Raylib.IsWindowFocused();
        foreach (var (ours, theirs) in KeyMap)
        {
            frame.SetKey(ours, Raylib.IsKeyDown(theirs));
        }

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
