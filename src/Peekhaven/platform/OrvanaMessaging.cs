/*
 * Passes push tokens, notification events and deep links to the platform implementation held by
 * SdkProvider, logging a line before each call. Nothing is stored or queued here, so the SDK must
 * be started first.
 */
namespace Peekhaven.Platform;

/// <summary>Push messaging and deep links forwarded to the platform. Token values are never logged.</summary>
public static class OrvanaMessaging
{
    public enum MessagingEventType
    {
        PushNotificationReceived = 0,
        PushNotificationPresented = 1,
        PushNotificationAcknowledged = 2,
        PushNotificationDismissed = 3,
        PushNotificationIgnored = 4,
        LocalNotificationScheduled = 5,
    }

    public static void OnPushToken(string token)
    {
        OvLog.Log("OnPushToken received");
        Impl.OnPushToken(token);
    }

    public static void OnMessagingEvent(MessagingEventType eventType, string jsonString)
    {
        // Logs the event type only; the JSON is handed on without being parsed here.
        OvLog.Log("onMessagingEvent " + eventType);
        Impl.OnMessagingEvent(eventType, jsonString);
    }

    public static void OnDeeplinkReceived(string deepLinkURL, bool processedByGame)
    {
        OvLog.Log("OnDeeplinkReceived deepLinkURL=" + deepLinkURL + " processedByGame=" + (processedByGame ? "True" : "False"));
        Impl.OnDeeplinkReceived(deepLinkURL, processedByGame);
    }

    /// <summary>
    /// Throws when the SDK is not started, after the caller's log line is already written.
    /// </summary>
    private static SdkApi Impl => SdkProvider.sdkImpl ?? throw new InvalidOperationException("platform SDK not started");
}
