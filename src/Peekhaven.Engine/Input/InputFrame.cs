using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>
/// Raw device state of one frame, filled by an input source: where the mouse is, which buttons and keys are
/// held, which touches exist, the wheel, and focus. <see cref="Input"/> turns two of these into edges.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;

    internal readonly bool[] keys = new bool[Enum.GetValues<KeyCode>().Length];
    internal readonly bool[] mouseButtons = new bool[3];
    internal readonly int[] touchIds = new int[MaxTouches];
    internal readonly Vector2[] touchPositions = new Vector2[MaxTouches];

    public Vector2 mousePosition;
    public bool mousePresent = true;
    public Vector2 wheel;
    public bool focused = true;
    public int touchCount { get; private set; }

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    public bool GetKey(KeyCode key) => keys[(int)key];

    public void SetMouseButton(PointerButton button, bool down) => mouseButtons[(int)button] = down;

    public bool GetMouseButton(PointerButton button) => mouseButtons[(int)button];

    public void ClearTouches() => touchCount = 0;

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

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(mouseButtons, other.mouseButtons, mouseButtons.Length);
        Array.Copy(touchIds, other.touchIds, touchCount);
        Array.Copy(touchPositions, other.touchPositions, touchCount);
        other.touchCount = touchCount;
        other.mousePosition = mousePosition;
        other.mousePresent = mousePresent;
        other.wheel = wheel;
        other.focused = focused;
    }
}
