/*
 * Forwards player identity queries to the implementation SdkProvider holds at the moment of each
 * call, and throws InvalidOperationException while there is none.
 */
namespace Peekhaven.Platform;

public static class OrvanaPlayerIdentity
{
    public static PlayerIdentity? GetCurrentPlayer() => Impl.GetCurrentPlayer();

    public static Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds) => Impl.GetPlayerIdentities(playerIds);

    private static SdkApi Impl => SdkProvider.sdkImpl ?? throw new InvalidOperationException("platform SDK not started");
}
