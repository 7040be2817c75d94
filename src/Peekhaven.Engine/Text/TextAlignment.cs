/*
 * Names nine anchor positions, each pairing a vertical row with a horizontal column.
 */
namespace Peekhaven.Engine.Text;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
