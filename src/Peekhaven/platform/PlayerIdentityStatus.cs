/*
 * Tells one player's outcome within an identities reply.
 */
namespace Peekhaven.Platform;

public enum PlayerIdentityStatus
{
    /// <summary>
    /// Zero is the default, so an unset status reads as Ok.
    /// </summary>
    Ok = 0,
    NotFound = 1,
    Unavailable = 2,
}
