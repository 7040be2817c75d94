/*
 * Lists the target shapes with explicit numbers; an unset field reads as Circle.
 */
namespace Peekhaven.Play;

public enum TargetShape
{
    Circle = 0,
    Square = 1,
    I = 2,
    L = 3,
    T = 4,
    Z = 5,
    Cross = 6,
}
