namespace Peekhaven.Engine.Text;

/// <summary>Box and rules for one layout pass.</summary>
public struct TextSettings
{
    public float width;
    public float height;
    public TextAlignment alignment;
    public bool wrap;
    public TextOverflow overflow;

    /// <summary>Multiplies the natural line height (1 = the font's own).</summary>
    public float lineSpacing;
}
