/*
 * Moves platform events from the thread they arrive on to the game. OnOvEvent parses the JSON and
 * queues the event; DispatchEventsToGameApp, run on the main thread, empties the queue in arrival
 * order and calls the registered receiver. With no receiver the events are still taken off the
 * queue and are not replayed later.
 */
using System.Collections.Concurrent;

namespace Peekhaven.Platform;

/// <summary>Platform events: queued from any thread, handed to the receiver on the main thread.</summary>
public static class OrvanaEventSenderImpl
{
    public static readonly ConcurrentQueue<OrvanaEvent> eventQueue = new();
    public static OrvanaEventReceiver? gameAppEventReceiver;

    /// <summary>Any thread. Text that is not JSON throws here and queues nothing.</summary>
    public static void OnOvEvent(string json)
    {
        OvLog.Log("OrvanaEventSenderImpl event received");
        eventQueue.Enqueue(PlatformJson.Parse<OrvanaEvent>(json));
    }

    public static void DispatchEventsToGameApp()
    {
        // Also picks up events queued while earlier ones are being handled.
        while (eventQueue.TryDequeue(out var ev))
        {
            OvLog.Log("OrvanaEventSenderImpl " + ev.eventId);
            switch (ev.eventId)
            {
                case Event.ON_ORVANA_UI_HIDDEN:
                    OvLog.Log("OrvanaEventSenderImpl ON_ORVANA_UI_HIDDEN");
                    gameAppEventReceiver?.OnOrvanaUIHidden();
                    break;
                case Event.ON_USER_STATE_CHANGE:
                    OvLog.Log("OrvanaEventSenderImpl ON_USER_STATE_CHANGE");
                    var state = PlatformJson.Parse<OrvanaSdkState>(ev.eventMsg ?? "{}");
                    // A profile object without an id counts as no profile, so the comparison below
                    // and the receiver need only test for null.
                    state.currentProfile = PresentOrNull(state.currentProfile);
                    state.previousProfile = PresentOrNull(state.previousProfile);
                    // True only when a profile appears or disappears: from none to A updates the
                    // crash reporter's config, from A to B does not. The update comes before the
                    // receiver is told.
                    if ((state.currentProfile == null) != (state.previousProfile == null))
                    {
                        SdkProvider.sdkImpl?.UpdateCrashReporterConfig();
                    }

                    gameAppEventReceiver?.OnUserStateChange(state);
                    break;
                case Event.ON_ORVANA_UI_VISIBLE:
                    OvLog.Log("OrvanaEventSenderImpl ON_ORVANA_UI_VISIBLE");
                    gameAppEventReceiver?.OnOrvanaUIVisible();
                    break;
                default:
                    // Stops this frame's dispatch; what is still queued goes next frame.
                    throw new NotImplementedException("unknown platform event " + ev.eventId);
            }
        }
    }

    private static OrvanaProfile? PresentOrNull(OrvanaProfile? profile) =>
        profile == null || string.IsNullOrEmpty(profile.gamerProfileId) ? null : profile;

    /// <summary>
    /// Drops waiting events and the receiver together, so neither carries over into a later start.
    /// </summary>
    internal static void Clear()
    {
        eventQueue.Clear();
        gameAppEventReceiver = null;
    }
}
