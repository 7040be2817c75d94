namespace Peekhaven.Platform;

/// <summary>The bridge's own log helper, so its lines are easy to find and to silence.</summary>
public static class OvLog
{
    public static void Log(string message) => Peekhaven.Engine.Log.Info(message);
}
