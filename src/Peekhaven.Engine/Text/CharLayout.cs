using System.Numerics;

namespace Peekhaven.Engine.Text;

/// <summary>
/// One laid-out character: its quad relative to the rectangle's top-left corner (y up, so y is ≤ 0 inside),
/// colour and the line it sits on. Invisible characters (spaces, line breaks, truncated lines) keep a place.
/// </summary>
public struct CharLayout
{
    public int codepoint;
    public int sourceIndex;
    public bool isVisible;
    public bool bold;
    public int line;
    public float size;
    public Vector2 min;
    public Vector2 max;
    public Color color;

    /// <summary>Pen position on the baseline where the character starts.</summary>
    public Vector2 origin;
    public float advance;
}
