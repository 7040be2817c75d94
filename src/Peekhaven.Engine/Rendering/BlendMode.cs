namespace Peekhaven.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Straight alpha: src × a + dst × (1 − a).</summary>
    Alpha,

    /// <summary>Colours already multiplied by alpha (render textures, captures).</summary>
    Premultiplied,
    Additive,
    Multiply,
}
