namespace Peekhaven.Engine.Input;

/// <summary>A pad's sticks (−1…1, y up) and triggers (0 released … 1 pulled).</summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
