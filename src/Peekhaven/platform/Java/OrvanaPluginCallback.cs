/*
 * Passes event text from Java to OrvanaEventSenderImpl, which only queues it here; the game's
 * receiver runs later, at dispatch. Null text becomes an empty JSON object.
 */
namespace Peekhaven.Platform.Java;

/// <summary>Receives the platform's events ("onOvEvent") on the platform's thread.</summary>
public sealed class OrvanaPluginCallback : JavaProxy
{
    public OrvanaPluginCallback()
        : base("com.orvana.gamesdk.OrvanaCallback")
    {
    }

    public override object? Invoke(string method, object?[] args)
    {
        if (method != "onOvEvent")
        {
            throw new MissingMethodException(JavaInterface, method);
        }

        OrvanaEventSenderImpl.OnOvEvent(JavaBridge.AsText(args[0]) ?? "{}");
        return null;
    }
}
