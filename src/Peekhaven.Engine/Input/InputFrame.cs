using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>
/// Raw device state of one frame, filled by an input source: where the mouse is, which buttons and keys are
/// held, which touches exist, the wheel, and focus, plus the button and key transitions since the last
/// frame in the order they happened. <see cref="Input"/> walks the transitions from the last frame's state
/// and makes up any the source did not report, so a source that only knows states still works.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    /// <summary>Transitions kept per frame; more are dropped (the held state still ends right).</summary>
    public const int MaxEvents = 64;

    internal readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length];
    internal readonly bool[] mouseButtons = new bool[3];
    internal readonly int[] touchIds = new int[MaxTouches];
    internal readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    internal readonly bool[] padButtons = new bool[Enum.GetValues<PadButton>().Length];
    internal readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly InputEvent[] _events = new InputEvent[MaxEvents];

    public Vector2 mousePosition;
    public bool mousePresent = true;
    public Vector2 wheel;
    public bool focused = true;
    public int touchCount { get; private set; }

    /// <summary>A pad is plugged in; its buttons and axes below are the first pad's.</summary>
    public bool padConnected;

    public int eventCount { get; private set; }

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    public bool GetKey(KeyCode key) => keys[(int)key];

    public void SetMouseButton(PointerButton button, bool down) => mouseButtons[(int)button] = down;

    public bool GetMouseButton(PointerButton button) => mouseButtons[(int)button];

    public void ClearTouches() => touchCount = 0;

    public void SetPadButton(PadButton button, bool down) => padButtons[(int)button] = down;

    public bool GetPadButton(PadButton button) => padButtons[(int)button];

    public void SetPadAxis(PadAxis axis, float value) => padAxes[(int)axis] = value;

    public float GetPadAxis(PadAxis axis) => padAxes[(int)axis];

    /// <summary>No pad: every button up, every axis at rest.</summary>
    public void ClearPad()
    {
        padConnected = false;
        Array.Clear(padButtons);
        Array.Clear(padAxes);
    }

    public InputEvent GetEvent(int index)
    {
        if ((uint)index >= (uint)eventCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _events[index];
    }

    /// <summary>A mouse button went down or up at a screen position; false when the frame's list is full.</summary>
    public bool AddButtonEvent(PointerButton button, bool down, Vector2 position) =>
        AddEvent(new InputEvent(InputEventKind.Button, button, KeyCode.None, down, position));

    /// <summary>A key went down or up; false when the frame's list is full.</summary>
    public bool AddKeyEvent(KeyCode key, bool down) =>
        key != KeyCode.None && AddEvent(new InputEvent(InputEventKind.Key, PointerButton.Left, key, down, mousePosition));

    public void ClearEvents() => eventCount = 0;

    public void AddTouch(int fingerId, Vector2 position)
    {
        if (fingerId < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), "finger ids start at 0");
        }

        if (touchCount >= MaxTouches)
        {
            return;
        }

        touchIds[touchCount] = fingerId;
        touchPositions[touchCount] = position;
        touchCount++;
    }

    /// <summary>Copies the held state; the transitions belong to this frame only and are not carried over.</summary>
    internal void CopyTo(InputFrame other)
    {
        other.eventCount = 0;
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        Array.Copy(touchIds, other.touchIds, touchCount);
        Array.Copy(touchPositions, other.touchPositions, touchCount);
        other.touchCount = touchCount;
        other.mousePosition = mousePosition;
        other.mousePresent = mousePresent;
        other.wheel = wheel;
        other.focused = focused;
        other.padConnected = padConnected;
        Array.Copy(padButtons, other.padButtons, padButtons.Length);
        Array.Copy(padAxes, other.padAxes, padAxes.Length);
    }

    private bool AddEvent(in InputEvent e)
    {
        if (eventCount >= MaxEvents)
        {
            return false;
        }

        _events[eventCount++] = e;
        return true;
    }
}
