/*
 * Checks how platform events and replies reach game code through SdkProvider. Text handed to the
 * event sender is parsed and queued at once, but receivers hear of it only when a frame is
 * stepped; replies queued from other threads run in the same frame, ahead of events. The
 * constructor sets the factory, adds the provider component and registers a recording receiver,
 * whose call list shows what arrived and in which order.
 */
using Peekhaven.Engine;
using Peekhaven.Platform;
using Peekhaven.Tests.CloudSave;
using Peekhaven.Tests.Persistence;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Platform;

public class EventBridgeTests : HeadlessTest
{
    private readonly ScriptedCloud _impl = new();
    private readonly Receiver _receiver = new();

    public EventBridgeTests()
    {
        // The factory must be in place before the component is added, because the provider takes
        // its implementation from it while starting up.
        SdkProvider.factory = new FixedSdk(_impl);
        new SceneObject("Sdk").AddComponent<SdkProvider>();
        Event.RegisterEventReceiver(_receiver);
    }

    /// <summary>
    /// The message is a string inside the event's JSON, so a JSON payload is encoded twice: once by
    /// the caller and once here.
    /// </summary>
    private static void Send(string id, string message = "{}") =>
        OrvanaEventSenderImpl.OnOvEvent(PlatformJson.Write(new OrvanaEvent { eventId = id, eventMsg = message }));

    [Fact]
    public void Two_events_in_one_frame_arrive_in_that_frame_in_order()
    {
        Send(Event.ON_ORVANA_UI_VISIBLE);
        Send(Event.ON_ORVANA_UI_HIDDEN);
        Assert.Empty(_receiver.Calls);

        Host.Step();

        Assert.Equal(new[] { "visible", "hidden" }, _receiver.Calls);
    }

    [Fact]
    public void An_unknown_event_stops_the_frame_and_the_next_waits_for_the_next_frame()
    {
        Send(Event.ON_ORVANA_UI_VISIBLE);
        // An unknown id is taken off the queue but ends the event handling of that frame. Visible
        // arrives in the first step and hidden in the second; nothing is lost.
        Send("onSomethingNew");
        Send(Event.ON_ORVANA_UI_HIDDEN);

        Host.Step();
        Assert.Equal(new[] { "visible" }, _receiver.Calls);
        Host.Step();
        Assert.Equal(new[] { "visible", "hidden" }, _receiver.Calls);
    }

    /// <summary>
    /// A profile whose id is empty or null is passed on as null. The crash reporter config is
    /// refreshed once when a player appears (none to abc) and not when the id stays the same or
    /// nobody is signed in.
    /// </summary>
    [Theory]
    [InlineData("{\"currentProfile\":{\"gamerProfileId\":\"\"},\"previousProfile\":{\"gamerProfileId\":null}}", null, 0)]
    [InlineData("{\"currentProfile\":{\"gamerProfileId\":\"abc\"},\"previousProfile\":{}}", "abc", 1)]
    [InlineData("{\"currentProfile\":{\"gamerProfileId\":\"abc\"},\"previousProfile\":{\"gamerProfileId\":\"abc\"}}", "abc", 0)]
    public void User_state_profiles_without_an_id_become_absent(string message, string? current, int crashConfigRefreshes)
    {
        Send(Event.ON_USER_STATE_CHANGE, message);
        Host.Step();

        var state = _receiver.States.Single();
        Assert.Equal(current, state.currentProfile?.gamerProfileId);
        Assert.Equal(crashConfigRefreshes, _impl.UpdateCrashReporterConfigCalls);
        if (crashConfigRefreshes == 1)
        {
            Assert.Null(state.previousProfile);
        }
    }

    [Fact]
    public void Text_that_is_not_json_fails_on_the_delivering_thread_and_queues_nothing()
    {
        // Parsing happens on the delivering thread before anything is queued, so broken text
        // throws to the sender and cannot disturb a later frame.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => OrvanaEventSenderImpl.OnOvEvent("{oops"));
        Assert.True(OrvanaEventSenderImpl.eventQueue.IsEmpty);
    }

    [Fact]
    public void A_second_provider_keeps_the_first_implementation_and_sets_up_nothing_again()
    {
        // A different factory is set on purpose: had the second provider used it, the current
        // implementation would no longer be the first one.
        SdkProvider.factory = new FixedSdk(new ScriptedCloud());
        new SceneObject("Sdk2").AddComponent<SdkProvider>();

        Assert.Same(_impl, SdkProvider.sdkImpl);
        Assert.Equal(1, _impl.SetupCrashReporterCalls);
        Assert.True(OrvanaSdk.IsInitialized);
        OrvanaSdk.CheckUserAuth();
        Assert.Equal(1, _impl.CheckUserAuthCalls);
    }

    [Fact]
    public void Replies_queued_from_other_threads_run_on_the_frame_thread_before_events()
    {
        var order = new List<string>();
        var frameThread = Environment.CurrentManagedThreadId;
        _receiver.OnVisible = () => order.Add("event");
        // The event is queued before the replies, yet must be handled after them; the frame's
        // fixed order decides, not the time of arrival.
        Send(Event.ON_ORVANA_UI_VISIBLE);
        var workers = Enumerable.Range(0, 3).Select(i => Task.Run(() =>
            ResponseManager.AddNewResponseFromAnyThread(new Reply(() =>
            {
                // The plain list needs no lock because replies run on the frame thread, which this
                // line checks.
                Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
                order.Add("reply");
            })))).ToArray();
        // All three replies must be queued before the frame starts, or some could slip into a
        // later one.
        Task.WaitAll(workers);

        Host.Step();

        Assert.Equal(new[] { "reply", "reply", "reply", "event" }, order);
    }

    [Fact]
    public void Dummy_sign_in_reports_the_editor_profile_and_the_one_sent_before()
    {
        var dummy = new OrvanaSdkDummyImpl();
        dummy.CheckUserAuth();
        // The second call reports the profile sent by the first as the previous one; on the first
        // call there is none, so it is null.
        dummy.CheckUserAuth();
        Host.Step();

        Assert.Null(_receiver.States[0].previousProfile);
        Assert.Equal(OrvanaSdkDummyImpl.EditorCurrentProfile.gamerProfileId, _receiver.States[0].currentProfile!.gamerProfileId);
        Assert.Equal(OrvanaSdkDummyImpl.EditorCurrentProfile.gamerProfileId, _receiver.States[1].previousProfile!.gamerProfileId);
        // Blocking is possible here because the dummy's read does not need another frame to
        // finish. It answers Ok with a slot whose data is null.
        var read = dummy.ReadSlot("Slot0").GetAwaiter().GetResult();
        Assert.Equal((CloudSaveStatus.Ok, null), (read.status, read.slotInfo!.data));
    }

    private sealed class Reply : ResponseDispatcher
    {
        private readonly Action _action;

        public Reply(Action action) => _action = action;

        public void DispatchResponse() => _action();
    }

    private sealed class Receiver : OrvanaEventReceiver
    {
        public readonly List<string> Calls = new();
        public readonly List<OrvanaSdkState> States = new();
        /// <summary>
        /// Lets a test run code at the moment of delivery, after the call has been recorded.
        /// </summary>
        public Action? OnVisible;

        public void OnOrvanaUIVisible()
        {
            Calls.Add("visible");
            OnVisible?.Invoke();
        }

        public void OnOrvanaUIHidden() => Calls.Add("hidden");

        public void OnUserStateChange(OrvanaSdkState state)
        {
            Calls.Add("state");
            States.Add(state);
        }
    }
}
