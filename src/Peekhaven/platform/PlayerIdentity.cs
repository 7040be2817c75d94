/*
 * Holds a player's id and handle, either of which may be null.
 */
namespace Peekhaven.Platform;

public sealed class PlayerIdentity
{
    public string? playerId;
    public string? handle;
}
