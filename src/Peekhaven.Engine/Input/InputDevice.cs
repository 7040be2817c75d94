namespace Peekhaven.Engine.Input;

/// <summary>What the player touched last; hints and the focus ring follow it.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard,
    Gamepad,
}
