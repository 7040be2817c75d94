using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>
/// An input source driven by code, for headless tests and autotests. Calls change the state the next
/// <see cref="Input.Update"/> reads; one-shot things (a tapped key, a wheel step) last one frame.
/// Pointer id <see cref="Input.MouseLeftId"/> / <see cref="Input.MouseRightId"/> drive the mouse, ids ≥ 0 touches.
/// Mouse buttons and held keys are also reported as ordered transitions, so a press and a release made
/// before the same frame count as a quick click, as a real mouse's do.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _touchOrder = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _tapped = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly InputEvent[] _events = new InputEvent[InputFrame.MaxEvents];
    private int _eventCount;
    private Vector2 _mouse;
    private Vector2 _wheel;
    private bool _focused = true;
    private bool _padConnected;
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padTapped = new();
    private readonly float[] _padAxes = new float[Enum.GetValues<PadAxis>().Length];

    public void Press(int pointerId, Vector2 position)
    {
        if (pointerId >= 0)
        {
            if (!_touches.ContainsKey(pointerId))
            {
                _touchOrder.Add(pointerId);
            }

            _touches[pointerId] = position;
            return;
        }

        _mouse = position;
        var button = ButtonOf(pointerId);
        _buttons[(int)button] = true;
        Report(new InputEvent(InputEventKind.Button, button, KeyCode.None, true, position));
    }

    public void Move(int pointerId, Vector2 position)
    {
        if (pointerId >= 0)
        {
            if (_touches.ContainsKey(pointerId))
            {
                _touches[pointerId] = position;
            }

            return;
        }

        _mouse = position;
    }

    public void Release(int pointerId)
    {
        if (pointerId >= 0)
        {
            _touches.Remove(pointerId);
            _touchOrder.Remove(pointerId);
            return;
        }

        var button = ButtonOf(pointerId);
        _buttons[(int)button] = false;
        Report(new InputEvent(InputEventKind.Button, button, KeyCode.None, false, _mouse));
    }

    /// <summary>A press and release at one point before the next frame: a quick click or tap of a touchpad.</summary>
    public void Click(int pointerId, Vector2 position)
    {
        Press(pointerId, position);
        Release(pointerId);
    }

    /// <summary>One wheel step at a screen position (the cursor moves there).</summary>
    public void Wheel(Vector2 position, Vector2 delta)
    {
        _mouse = position;
        _wheel += delta;
    }

    public void KeyDown(KeyCode key)
    {
        _held.Add(key);
        Report(new InputEvent(InputEventKind.Key, PointerButton.Left, key, true, _mouse));
    }

    public void KeyUp(KeyCode key)
    {
        _held.Remove(key);
        Report(new InputEvent(InputEventKind.Key, PointerButton.Left, key, false, _mouse));
    }

    /// <summary>Down for one frame, up the next.</summary>
    public void TapKey(KeyCode key) => _tapped.Add(key);

    public void SetFocus(bool focused) => _focused = focused;

    /// <summary>Plugs a pad in or out; pulling it releases everything on it.</summary>
    public void ConnectPad(bool connected)
    {
        _padConnected = connected;
        if (!connected)
        {
            _padHeld.Clear();
            _padTapped.Clear();
            Array.Clear(_padAxes);
        }
    }

    public void PadButtonDown(PadButton button)
    {
        _padConnected = true;
        _padHeld.Add(button);
    }

    public void PadButtonUp(PadButton button) => _padHeld.Remove(button);

    /// <summary>Down for one frame, up the next.</summary>
    public void TapPadButton(PadButton button)
    {
        _padConnected = true;
        _padTapped.Add(button);
    }

    /// <summary>Holds a stick or trigger where it is put until it is moved again.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        _padConnected = true;
        _padAxes[(int)axis] = value;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        foreach (var key in AllKeys)
        {
            frame.SetKey(key, _held.Contains(key) || _tapped.Contains(key));
        }

        _tapped.Clear();
        frame.mousePosition = _mouse;
        for (var b = 0; b < 3; b++)
        {
            frame.SetMouseButton((PointerButton)b, _buttons[b]);
        }

        frame.ClearTouches();
        foreach (var id in _touchOrder)
        {
            frame.AddTouch(id, _touches[id]);
        }

        frame.wheel = _wheel;
        _wheel = Vector2.Zero;
        frame.focused = _focused;
        frame.ClearPad();
        frame.padConnected = _padConnected;
        if (_padConnected)
        {
            foreach (var b in _padHeld)
            {
                frame.SetPadButton(b, true);
            }

            foreach (var b in _padTapped)
            {
                frame.SetPadButton(b, true);
            }

            for (var a = 0; a < _padAxes.Length; a++)
            {
                frame.SetPadAxis((PadAxis)a, _padAxes[a]);
            }
        }

        _padTapped.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            if (e.kind == InputEventKind.Button)
            {
                frame.AddButtonEvent(e.button, e.down, e.position);
            }
            else
            {
                frame.AddKeyEvent(e.key, e.down);
            }
        }

        _eventCount = 0;
    }

    private void Report(in InputEvent e)
    {
        if (_eventCount < _events.Length)
        {
            _events[_eventCount++] = e;
        }
    }

    private static PointerButton ButtonOf(int pointerId) => pointerId switch
    {
        Input.MouseLeftId => PointerButton.Left,
        Input.MouseRightId => PointerButton.Right,
        -3 => PointerButton.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(pointerId), "mouse pointers are -1, -2 and -3"),
    };
}
