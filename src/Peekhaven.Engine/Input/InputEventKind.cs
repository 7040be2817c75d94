/*
 * Tags an InputEvent so readers know whether its button or key applies.
 */
namespace Peekhaven.Engine.Input;

public enum InputEventKind : byte
{
    Button = 0,
    Key = 1,
}
