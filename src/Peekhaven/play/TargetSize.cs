/*
 * Lists the target sizes with explicit numbers; an unset field reads as Normal.
 */
namespace Peekhaven.Play;

public enum TargetSize
{
    Normal = 0,
    Medium = 1,
    Small = 2,
}
