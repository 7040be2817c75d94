using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>
/// One button or key going down or up, as the device reported it. A frame keeps these in the order they
/// happened, so a press and release between two frames still count.
/// </summary>
public readonly struct InputEvent
{
    public InputEvent(InputEventKind kind, PointerButton button, KeyCode key, bool down, Vector2 position)
    {
        this.kind = kind;
        this.button = button;
        this.key = key;
        this.down = down;
        this.position = position;
    }

    public InputEventKind kind { get; }

    /// <summary>The mouse button, for <see cref="InputEventKind.Button"/>.</summary>
    public PointerButton button { get; }

    /// <summary>The key, for <see cref="InputEventKind.Key"/>.</summary>
    public KeyCode key { get; }

    /// <summary>True for a press, false for a release.</summary>
    public bool down { get; }

    /// <summary>Where the cursor was when it happened (screen pixels, y up).</summary>
    public Vector2 position { get; }

    public override string ToString() => kind == InputEventKind.Button
        ? $"{button} {(down ? "down" : "up")} at {position}"
        : $"{key} {(down ? "down" : "up")}";
}
