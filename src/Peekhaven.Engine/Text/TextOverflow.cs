namespace Peekhaven.Engine.Text;

public enum TextOverflow
{
    /// <summary>Lines below the rectangle are still drawn.</summary>
    Overflow,

    /// <summary>Lines that do not fit in the rectangle's height are hidden.</summary>
    Truncate,
}
