/*
 * Turns an alignment into the fractions of free space that TextLayout puts left of a line and
 * above the text block. UpperLeft and undefined values share the (0, 0) default arm.
 */
namespace Peekhaven.Engine.Text;

public static class TextAlignmentExtensions
{
    /// <summary>Where an alignment puts content: 0 = left/top, 0.5 = centre, 1 = right/bottom.</summary>
    public static (float H, float V) Factors(this TextAlignment a) => a switch
    {
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        TextAlignment.LowerRight => (1f, 1f),
        _ => (0f, 0f),
    };
}
