namespace Peekhaven.Engine.Text;

/// <summary>One character of parsed rich text with the style its tags gave it.</summary>
public struct StyledChar
{
    public int codepoint;

    /// <summary>Index of the character's first UTF-16 unit in the source string.</summary>
    public int sourceIndex;

    public Color color;

    /// <summary>Font size in pixels of the label's space.</summary>
    public float size;

    /// <summary>Fixed advance (0 = proportional); in pixels, or in ems of <see cref="size"/> when <see cref="monoSpaceEm"/>.</summary>
    public float monoSpace;

    public bool monoSpaceEm;

    public bool bold;

    public readonly float MonoAdvance => monoSpaceEm ? monoSpace * size : monoSpace;
}
