namespace Peekhaven.Engine.Input;

/// <summary>The buttons of a standard pad, named by where they sit (A is the bottom face button).</summary>
public enum PadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
