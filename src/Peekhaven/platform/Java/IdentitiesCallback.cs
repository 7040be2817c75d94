/*
 * Reads the platform's reply object field by field through JavaBridge and builds a
 * GetPlayerIdentitiesResult from it. Invoke walks the Java list by calling its "size" and "get",
 * then hands the finished result to the delegate given at construction, on the thread that Java
 * called from.
 */
namespace Peekhaven.Platform.Java;

/// <summary>The answer to "getPlayerIdentities", turned into a map by player id.</summary>
public sealed class IdentitiesCallback : JavaProxy
{
    private readonly Action<GetPlayerIdentitiesResult> _complete;

    public IdentitiesCallback(Action<GetPlayerIdentitiesResult> complete)
        : base("com.orvana.gamesdk.PlayerIdentitiesCallback")
    {
        _complete = complete;
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method != "onGetPlayerIdentities")
        {
            throw new MissingMethodException(JavaInterface, method);
        }

        var reply = (IJavaObject)args[0]!;
        var status = (RequestStatus)JavaBridge.AsInt(reply.Get("status"));
        var description = JavaBridge.AsText(reply.Get("description"));
        OvLog.Log("status=" + status + ", description=" + description);
        var result = new GetPlayerIdentitiesResult { status = status, description = description };
        // Without a list, identities stays null; an empty list gives an empty dictionary, so
        // callers can tell the two apart.
        if (reply.Get("playerIdentities") is IJavaObject list)
        {
            result.identities = new Dictionary<string, PlayerIdentityResult>();
            var size = JavaBridge.AsInt(list.Call("size"));
            for (var i = 0; i < size; i++)
            {
                var element = (IJavaObject)list.Call("get", i)!;
                var elementStatus = (PlayerIdentityStatus)JavaBridge.AsInt(element.Get("status"));
                var playerId = JavaBridge.AsText(element.Get("playerId")) ?? string.Empty;
                var handle = JavaBridge.AsText(element.Get("handle"));
                OvLog.Log("[" + i + "] status=" + elementStatus + " ,playerId=" + playerId + ", handle=" + handle);
                // The indexer lets a later entry with the same player id replace an earlier one,
                // where Add would throw. An entry whose status is not Ok still gets a result, but
                // with a null identity, so check the status before using it.
                result.identities[playerId] = new PlayerIdentityResult
                {
                    status = elementStatus,
                    playerIdentity = elementStatus == PlayerIdentityStatus.Ok ? new PlayerIdentity { playerId = playerId, handle = handle } : null,
                };
            }
        }

        _complete(result);
        return null;
    }
}
