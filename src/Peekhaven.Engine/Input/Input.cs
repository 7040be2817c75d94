using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>
/// Device state for the frame: mouse, touches, wheel, keys and focus, plus one merged list of pointers that
/// the event system walks. Mouse pointers use negative ids (<see cref="MouseLeftId"/>, <see cref="MouseRightId"/>),
/// touches their finger id. A right-drag, or a Ctrl+left-drag, adds a made-up finger
/// (<see cref="MirrorFingerId"/>) mirrored about the press point, so a pinch can be made with a mouse.
/// Button and key edges come from the source's ordered transitions, so a press and release that both fall
/// between two frames are still seen; the event system walks them as pointer steps in that order.
/// </summary>
public static class Input
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MirrorFingerId = -11;
    public const int MaxPointers = InputFrame.MaxTouches + 4;

    /// <summary>Pointer steps per frame: every pointer once, plus one per mouse transition.</summary>
    public const int MaxPointerSteps = MaxPointers + InputFrame.MaxEvents + 3;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private static InputFrame _current = new();
    private static InputFrame _previous = new();
    private static readonly PointerInput[] Pointers = new PointerInput[MaxPointers];
    private static readonly PointerInput[] LastPointers = new PointerInput[MaxPointers];
    private static readonly PointerInput[] Steps = new PointerInput[MaxPointerSteps];
    private static readonly bool[] KeyWentDown = new bool[KeyCount];
    private static readonly bool[] KeyWentUp = new bool[KeyCount];
    private static readonly bool[] KeyWalk = new bool[KeyCount];
    private static readonly bool[] ButtonWentDown = new bool[3];
    private static readonly bool[] ButtonWentUp = new bool[3];
    private static readonly bool[] ButtonWalk = new bool[3];
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly bool[] PadWentDown = new bool[PadButtonCount];
    private static readonly bool[] PadWentUp = new bool[PadButtonCount];
    private static readonly InputEvent[] Transitions = new InputEvent[InputFrame.MaxEvents + 3];
    private static int _transitionCount;
    private static int _lastPointerCount;
    private static bool _mirrorArmed;
    private static bool _mirrorActive;
    private static bool _mirrorFromRight;
    private static Vector2 _mirrorPress;
    private static bool _hasPolled;
    private static int _updatedFrame = -1;

    /// <summary>Where input comes from; the host sets a raylib source, tests a <see cref="ScriptedInput"/>.</summary>
    public static IInputSource? source { get; set; }

    /// <summary>How far the cursor must move from the press point before the mirrored finger appears.</summary>
    public static float mirrorStartDistance { get; set; } = 10f;

    /// <summary>One entry per pointer, as it ends the frame (see <see cref="GetPointer"/>).</summary>
    public static int pointerCount { get; private set; }

    /// <summary>
    /// This frame's pointer steps in the order they happened: a mouse pointer appears once per press or
    /// release it made (at the cursor position of that moment), then once more where it ends if it moved on.
    /// </summary>
    public static int pointerStepCount { get; private set; }

    /// <summary>Buttons and keys going down or up since the last frame, as the source reported them.</summary>
    public static int eventCount => _current.eventCount;

    public static Vector2 mousePosition => _current.mousePosition;

    public static bool mousePresent => _current.mousePresent;

    /// <summary>Wheel movement this frame; positive y is away from the user (zoom in).</summary>
    public static Vector2 mouseScrollDelta => _current.wheel;

    public static bool isFocused => _current.focused;

    public static bool focusLostThisFrame => _hasPolled && _previous.focused && !_current.focused;

    public static int touchCount => _current.touchCount;

    /// <summary>Esc is the back button on the desktop.</summary>
    public static bool backPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>A stick or trigger further than this from rest counts as the pad being used.</summary>
    public const float PadActivity = 0.35f;

    /// <summary>What the player used last: the mouse or a touch, a key, or the pad.</summary>
    public static InputDevice lastDevice { get; private set; }

    public static bool padConnected => _current.padConnected;

    public static bool GetPadButton(PadButton button) => _current.GetPadButton(button);

    /// <summary>The pad button went down this frame.</summary>
    public static bool GetPadButtonDown(PadButton button) => PadWentDown[(int)button];

    public static bool GetPadButtonUp(PadButton button) => PadWentUp[(int)button];

    /// <summary>Sticks −1…1 with y up, triggers 0…1; raw, without a dead zone.</summary>
    public static float GetPadAxis(PadAxis axis) => _current.GetPadAxis(axis);

    public static PointerInput GetPointer(int index)
    {
        if ((uint)index >= (uint)pointerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return Pointers[index];
    }

    public static PointerInput GetPointerStep(int index)
    {
        if ((uint)index >= (uint)pointerStepCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return Steps[index];
    }

    public static InputEvent GetEvent(int index) => _current.GetEvent(index);

    public static bool TryGetPointer(int id, out PointerInput pointer)
    {
        for (var i = 0; i < pointerCount; i++)
        {
            if (Pointers[i].id == id)
            {
                pointer = Pointers[i];
                return true;
            }
        }

        pointer = default;
        return false;
    }

    public static PointerInput GetTouch(int index)
    {
        var seen = 0;
        for (var i = 0; i < pointerCount; i++)
        {
            if (!Pointers[i].fromMouse && Pointers[i].isDown)
            {
                if (seen == index)
                {
                    return Pointers[i];
                }

                seen++;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public static bool GetKey(KeyCode key) => _current.GetKey(key);

    /// <summary>The key went down this frame (it may already be up again).</summary>
    public static bool GetKeyDown(KeyCode key) => KeyWentDown[(int)key];

    /// <summary>The key went up this frame (it may already be down again).</summary>
    public static bool GetKeyUp(KeyCode key) => KeyWentUp[(int)key];

    public static bool GetMouseButton(int button) => _current.GetMouseButton((PointerButton)button);

    public static bool GetMouseButtonDown(int button) => ButtonWentDown[button];

    public static bool GetMouseButtonUp(int button) => ButtonWentUp[button];

    public static bool ctrlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    /// <summary>
    /// Reads the source and rebuilds this frame's pointers. Runs first in the engine's input stage; a
    /// second call in the same frame does nothing, so the host and the event system can both hook it.
    /// </summary>
    public static void Update()
    {
        if (EngineLoop.InFrame)
        {
            if (_updatedFrame == Time.frameCount)
            {
                return;
            }

            _updatedFrame = Time.frameCount;
        }

        (_previous, _current) = (_current, _previous);
        _previous.CopyTo(_current);
        _current.wheel = Vector2.Zero;
        source?.Poll(_current);
        if (!_hasPolled)
        {
            _current.CopyTo(_previous);
            _previous.wheel = Vector2.Zero;
            _hasPolled = true;
            for (var b = 0; b < 3; b++)
            {
                _previous.mouseButtons[b] = false;
            }

            Array.Clear(_previous.keys);
            Array.Clear(_previous.padButtons);
            _previous.ClearTouches();
        }

        BuildKeyEdges();
        BuildButtonTransitions();
        BuildPadEdges();
        Array.Copy(Pointers, LastPointers, pointerCount);
        _lastPointerCount = pointerCount;
        pointerCount = 0;
        pointerStepCount = 0;
        BuildTouches();
        BuildMouse();
        NoteDevice();
    }

    /// <summary>Forgets all device state (tests and engine resets).</summary>
    public static void Reset()
    {
        _current = new InputFrame();
        _previous = new InputFrame();
        pointerCount = 0;
        pointerStepCount = 0;
        _lastPointerCount = 0;
        _transitionCount = 0;
        Array.Clear(KeyWentDown);
        Array.Clear(KeyWentUp);
        Array.Clear(ButtonWentDown);
        Array.Clear(ButtonWentUp);
        _mirrorArmed = false;
        _mirrorActive = false;
        _hasPolled = false;
        _updatedFrame = -1;
        Array.Clear(PadWentDown);
        Array.Clear(PadWentUp);
        lastDevice = InputDevice.Pointer;
        source = null;
        mirrorStartDistance = 10f;
    }

    // Walks the reported key transitions from last frame's state; a change the source did not report
    // (a state-only source) is made up at the end.
    private static void BuildKeyEdges()
    {
        Array.Clear(KeyWentDown);
        Array.Clear(KeyWentUp);
        Array.Copy(_previous.keys, KeyWalk, KeyCount);
        for (var i = 0; i < _current.eventCount; i++)
        {
            var e = _current.GetEvent(i);
            if (e.kind == InputEventKind.Key)
            {
                StepKey((int)e.key, e.down);
            }
        }

        for (var k = 0; k < KeyCount; k++)
        {
            StepKey(k, _current.keys[k]);
        }
    }

    // Pads are read as states once a frame, so their edges come from comparing with the last frame.
    private static void BuildPadEdges()
    {
        for (var b = 0; b < PadButtonCount; b++)
        {
            var now = _current.padButtons[b];
            var was = _previous.padButtons[b];
            PadWentDown[b] = now && !was;
            PadWentUp[b] = !now && was;
        }
    }

    // The last device is the one that did something this frame; a pad beats keys beats the pointer when
    // several did, since a resting mouse still reports a position every frame.
    private static void NoteDevice()
    {
        var pad = false;
        for (var b = 0; b < PadButtonCount && !pad; b++)
        {
            pad = PadWentDown[b];
        }

        for (var a = 0; a < _current.padAxes.Length && !pad; a++)
        {
            pad = MathF.Abs(_current.padAxes[a]) > PadActivity;
        }

        if (pad)
        {
            lastDevice = InputDevice.Gamepad;
            return;
        }

        for (var k = 1; k < KeyCount; k++)
        {
            if (KeyWentDown[k])
            {
                lastDevice = InputDevice.Keyboard;
                return;
            }
        }

        var pointer = _current.wheel != Vector2.Zero || _current.touchCount > 0
            || ButtonWentDown[0] || ButtonWentDown[1] || ButtonWentDown[2]
            || (_current.mousePresent && Vector2.DistanceSquared(_current.mousePosition, _previous.mousePosition) > 4f);
        if (pointer)
        {
            lastDevice = InputDevice.Pointer;
        }
    }

    private static void StepKey(int key, bool down)
    {
        if (KeyWalk[key] == down)
        {
            return;
        }

        KeyWalk[key] = down;
        (down ? KeyWentDown : KeyWentUp)[key] = true;
    }

    // Same for mouse buttons, keeping the order and where the cursor was, so the pointer steps can replay them.
    private static void BuildButtonTransitions()
    {
        Array.Clear(ButtonWentDown);
        Array.Clear(ButtonWentUp);
        Array.Copy(_previous.mouseButtons, ButtonWalk, ButtonWalk.Length);
        _transitionCount = 0;
        for (var i = 0; i < _current.eventCount; i++)
        {
            var e = _current.GetEvent(i);
            if (e.kind == InputEventKind.Button)
            {
                StepButton(e.button, e.down, e.position);
            }
        }

        for (var b = 0; b < ButtonWalk.Length; b++)
        {
            StepButton((PointerButton)b, _current.mouseButtons[b], _current.mousePosition);
        }
    }

    private static void StepButton(PointerButton button, bool down, Vector2 position)
    {
        var b = (int)button;
        if (ButtonWalk[b] == down)
        {
            return;
        }

        ButtonWalk[b] = down;
        (down ? ButtonWentDown : ButtonWentUp)[b] = true;
        Transitions[_transitionCount++] = new InputEvent(InputEventKind.Button, button, KeyCode.None, down, position);
    }

    private static void BuildTouches()
    {
        for (var i = 0; i < _current.touchCount; i++)
        {
            var id = _current.touchIds[i];
            var pos = _current.touchPositions[i];
            var had = FindLast(id, out var last) && last.isDown;
            AddBoth(new PointerInput
            {
                id = id,
                position = pos,
                delta = had ? pos - last.position : Vector2.Zero,
                isDown = true,
                pressedThisFrame = !had,
                button = PointerButton.Left,
            });
        }

        for (var i = 0; i < _lastPointerCount; i++)
        {
            var last = LastPointers[i];
            if (last.fromMouse || !last.isDown || HasTouch(last.id))
            {
                continue;
            }

            AddBoth(new PointerInput { id = last.id, position = last.position, releasedThisFrame = true, button = PointerButton.Left });
        }
    }

    private static void BuildMouse()
    {
        if (!_current.mousePresent)
        {
            return;
        }

        var pos = _current.mousePosition;
        var leftDown = _current.GetMouseButton(PointerButton.Left);
        var leftWas = _previous.GetMouseButton(PointerButton.Left);
        var rightDown = _current.GetMouseButton(PointerButton.Right);
        var rightWas = _previous.GetMouseButton(PointerButton.Right);
        var lastPos = FindLast(MouseLeftId, out var lastLeft) ? lastLeft.position : pos;
        var delta = pos - lastPos;
        var left = (int)PointerButton.Left;
        var right = (int)PointerButton.Right;

        Add(new PointerInput
        {
            id = MouseLeftId,
            position = pos,
            delta = delta,
            isDown = leftDown,
            pressedThisFrame = ButtonWentDown[left],
            releasedThisFrame = ButtonWentUp[left],
            button = PointerButton.Left,
            fromMouse = true,
        });

        var rightUsed = rightDown || rightWas || ButtonWentDown[right] || ButtonWentUp[right];
        if (rightUsed)
        {
            Add(new PointerInput
            {
                id = MouseRightId,
                position = pos,
                delta = delta,
                isDown = rightDown,
                pressedThisFrame = ButtonWentDown[right],
                releasedThisFrame = ButtonWentUp[right],
                button = PointerButton.Right,
                fromMouse = true,
            });
        }

        // Each press and release where it happened, in order; then where each pointer ends, if it moved on.
        Vector2 leftAt = lastPos, rightAt = lastPos;
        bool leftStepped = false, rightStepped = false;
        for (var i = 0; i < _transitionCount; i++)
        {
            var t = Transitions[i];
            if (t.button == PointerButton.Middle)
            {
                continue;
            }

            var isLeft = t.button == PointerButton.Left;
            ref var at = ref isLeft ? ref leftAt : ref rightAt;
            AddStep(new PointerInput
            {
                id = isLeft ? MouseLeftId : MouseRightId,
                position = t.position,
                delta = t.position - at,
                isDown = t.down,
                pressedThisFrame = t.down,
                releasedThisFrame = !t.down,
                button = t.button,
                fromMouse = true,
            });
            at = t.position;
            leftStepped |= isLeft;
            rightStepped |= !isLeft;
        }

        if (!leftStepped || leftAt != pos)
        {
            AddStep(new PointerInput { id = MouseLeftId, position = pos, delta = pos - leftAt, isDown = leftDown, button = PointerButton.Left, fromMouse = true });
        }

        if (rightDown && (!rightStepped || rightAt != pos))
        {
            AddStep(new PointerInput { id = MouseRightId, position = pos, delta = pos - rightAt, isDown = true, button = PointerButton.Right, fromMouse = true });
        }

        BuildMirror(pos, leftDown, leftWas, rightDown, rightWas);
    }

    private static void BuildMirror(Vector2 pos, bool leftDown, bool leftWas, bool rightDown, bool rightWas)
    {
        if (!_mirrorArmed)
        {
            if (rightDown && !rightWas)
            {
                _mirrorArmed = true;
                _mirrorFromRight = true;
                _mirrorPress = pos;
            }
            else if (leftDown && !leftWas && ctrlHeld)
            {
                _mirrorArmed = true;
                _mirrorFromRight = false;
                _mirrorPress = pos;
            }
        }

        if (!_mirrorArmed)
        {
            return;
        }

        var held = _mirrorFromRight ? rightDown : leftDown;
        var mirrored = (2f * _mirrorPress) - pos;
        if (!held)
        {
            _mirrorArmed = false;
            if (_mirrorActive)
            {
                _mirrorActive = false;
                AddBoth(new PointerInput { id = MirrorFingerId, position = mirrored, releasedThisFrame = true, fromMouse = true });
            }

            return;
        }

        if (!_mirrorActive && Vector2.Distance(pos, _mirrorPress) < mirrorStartDistance)
        {
            return;
        }

        var pressed = !_mirrorActive;
        _mirrorActive = true;
        var delta = !pressed && FindLast(MirrorFingerId, out var last) ? mirrored - last.position : Vector2.Zero;
        AddBoth(new PointerInput
        {
            id = MirrorFingerId,
            position = mirrored,
            delta = delta,
            isDown = true,
            pressedThisFrame = pressed,
            fromMouse = true,
        });
    }

    private static bool HasTouch(int id)
    {
        for (var i = 0; i < _current.touchCount; i++)
        {
            if (_current.touchIds[i] == id)
            {
                return true;
            }
        }

        return false;
    }

    private static bool FindLast(int id, out PointerInput pointer)
    {
        for (var i = 0; i < _lastPointerCount; i++)
        {
            if (LastPointers[i].id == id)
            {
                pointer = LastPointers[i];
                return true;
            }
        }

        pointer = default;
        return false;
    }

    private static void Add(in PointerInput pointer)
    {
        if (pointerCount < MaxPointers)
        {
            Pointers[pointerCount++] = pointer;
        }
    }

    private static void AddStep(in PointerInput step)
    {
        if (pointerStepCount < MaxPointerSteps)
        {
            Steps[pointerStepCount++] = step;
        }
    }

    private static void AddBoth(in PointerInput pointer)
    {
        Add(pointer);
        AddStep(pointer);
    }
}
