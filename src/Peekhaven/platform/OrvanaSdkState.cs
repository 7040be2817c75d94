/*
 * Payload of the user state event; its field names become the JSON property names.
 */
namespace Peekhaven.Platform;

public sealed class OrvanaSdkState
{
    public OrvanaProfile? currentProfile;
    public OrvanaProfile? previousProfile;
}
