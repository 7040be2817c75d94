/*
 * Chooses how sampling treats texture coordinates outside 0 to 1; Texture defaults to Clamp.
 */
namespace Peekhaven.Engine.Rendering;

public enum TextureWrapMode
{
    Clamp,
    Repeat,
    Mirror,
}
