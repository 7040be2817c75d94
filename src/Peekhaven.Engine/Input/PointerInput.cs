using System.Numerics;

namespace Peekhaven.Engine.Input;

/// <summary>One pointer as the input stage saw it this frame. Positions are screen pixels, y up.</summary>
public struct PointerInput
{
    public int id;
    public Vector2 position;
    public Vector2 delta;
    public bool isDown;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
    public PointerButton button;

    /// <summary>True for the mouse and the fingers made up from it; false for real touches.</summary>
    public bool fromMouse;
}
