/*
 * Tells the device how to upload a value: one float, four floats or a texture unit.
 */
namespace Peekhaven.Engine.Rendering;

public enum MaterialPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}
