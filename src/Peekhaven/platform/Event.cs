/*
 * Holds the ids that OrvanaEventSenderImpl compares incoming events with, and sets the receiver it
 * calls. Registering again replaces the earlier receiver.
 */
namespace Peekhaven.Platform;

/// <summary>Platform event ids and the receiver registration.</summary>
public static class Event
{
    public const string ON_USER_STATE_CHANGE = "onUserStateChange";
    public const string ON_ORVANA_UI_VISIBLE = "onOrvanaUiVisible";
    public const string ON_ORVANA_UI_HIDDEN = "onOrvanaUiHidden";

    public static void RegisterEventReceiver(OrvanaEventReceiver receiver) =>
        OrvanaEventSenderImpl.gameAppEventReceiver = receiver;
}
