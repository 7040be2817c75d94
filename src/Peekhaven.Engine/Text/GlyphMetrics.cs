namespace Peekhaven.Engine.Text;

/// <summary>A glyph's box at the font's base size: offsets from the pen and the line's top edge (y down), advance.</summary>
public struct GlyphMetrics
{
    public float offsetX;
    public float offsetY;
    public float width;
    public float height;
    public float advance;
}
