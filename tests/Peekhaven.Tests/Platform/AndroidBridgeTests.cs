using System.Text;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Platform.Java;
using Tarnwick.Orvana.CloudSave;
using Tarnwick.TarnwickCode.Serialization;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Platform;

public class AndroidBridgeTests : IDisposable
{
    private readonly JavaSdkStandIn _java = new();
    /// <summary>
    /// Answers only getApplicationContext; the table lookup throws for other method names, so an
    /// unexpected call on the activity fails the test.
    /// </summary>
    private readonly JavaSdkStandIn.Fields _activity = new(new() { ["getApplicationContext"] = "app-context" });
    private readonly OrvanaSdkAndroidImpl _impl = new();
    /// <summary>
    /// As a field initialiser this starts capturing before the constructor body runs, so messages
    /// written during set-up are in the list too.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public AndroidBridgeTests()
    {
        // The reset goes first because the provider's state is static; run after the assignment
        // below, it could drop the implementation just installed.
        SdkProvider.ResetAll();
        // Asking for a Java class other than the entry class throws with that class name, which
        // shows at once which lookup was unexpected.
        JavaBridge.runtime = new FakeJavaRuntime(name => name == OrvanaSdkAndroidImpl.EntryClass ? _java : throw new InvalidOperationException(name), _activity);
        SdkProvider.sdkImpl = _impl;
    }

    public void Dispose()
    {
        _log.Dispose();
        JavaBridge.runtime = null;
        SdkProvider.ResetAll();
    }

    /// <summary>
    /// Answers come from another thread, so a callback that never arrives would hang the test;
    /// after five seconds this raises a TimeoutException instead.
    /// </summary>
    private static Task<T> Within<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromSeconds(5));

    /// <summary>
    /// Two UI calls produce four Java calls: init and registerOrvanaCallback come once, before the
    /// first UI call, and the second UI call goes straight through. The Java side depends on that
    /// order, since it can only send events once a callback is registered.
    /// </summary>
    [Fact]
    public void First_use_initialises_the_entry_object_once_and_ui_calls_pass_the_activity()
    {
        _impl.ShowOrvanaMenu(OrvanaSdk.CENTER_RIGHT);
        _impl.HideOrvanaAccessButton();

        var calls = _java.Calls.ToArray();
        Assert.Equal(new[] { "init", "registerOrvanaCallback", "showOrvanaMenu", "hideOrvanaAccessButton" }, calls.Select(c => c.method));
        Assert.Equal("app-context", calls[0].args[0]);
        // The activity goes first and the position second; CENTER_RIGHT reaches Java as the plain
        // number 5.
        Assert.Equal(new object?[] { _activity, 5 }, calls[2].args);
        var lines = _log.Messages.ToList();
        Assert.True(lines.IndexOf("SdkBridge calling init") < lines.IndexOf("SdkBridge init called"));
        Assert.Contains("OrvanaSdkAndroidImpl ShowOrvanaMenu", lines);
    }

    [Fact]
    public async Task Slot_bytes_cross_the_bridge_as_base64_and_come_back_on_another_thread()
    {
        // The text is 10 bytes long, and Base64 turns every started group of 3 bytes into 4
        // characters, so 4 groups give the 16 shown in the log line below.
        var bytes = Encoding.UTF8.GetBytes("{\"gold\":7}");
        var saved = await Within(_impl.SaveSlot("Slot0", new OrvanaCloudSave.SlotInfo(bytes)));
        var read = await Within(_impl.ReadSlot("Slot0"));
        var ids = await Within(_impl.GetSlotIds());

        Assert.Equal(CloudSaveStatus.Ok, saved.status);
        Assert.Equal(Convert.ToBase64String(bytes), _java.Slots["Slot0"]);
        Assert.Equal(bytes, read.slotInfo!.GetDataBytes());
        Assert.Equal(new[] { "Slot0" }, ids.slotIds);
        Assert.All(_java.CallbackThreads, t => Assert.NotEqual(t.caller, t.answer));

        var lines = _log.Messages.ToList();
        Assert.Contains("SaveSlot id: Slot0", lines);
        Assert.Contains("  base64String :" + Convert.ToBase64String(bytes), lines);
        Assert.Contains("ReadSlot id: Slot0", lines);
        Assert.Contains("GetSlotIds:", lines);
        // The slot list logs its status as the raw number 0, while the slot results below log the
        // enum name Ok.
        Assert.Contains("onResult status : 0         slotIds: Slot0, ", lines);
        Assert.Contains(" LogBase64String onResult status : Ok\n data: (16) " + Convert.ToBase64String(bytes) + "\n remoteData   : ", lines);
        // Decoded data is logged as its byte count and dash-separated hex: 7B is the opening brace
        // and 7D the closing one. A missing remote copy shows as a zero count and null.
        Assert.Contains(" LogAndSendResult onResult status : Ok\n local: (10) 7B-22-67-6F-6C-64-22-3A-37-7D\n remote: (0) null", lines);
    }

    [Fact]
    public async Task Empty_slot_data_logs_the_empty_text_form()
    {
        _java.Slots["Slot0"] = string.Empty;
        var read = await Within(_impl.ReadSlot("Slot0"));

        Assert.Empty(read.slotInfo!.GetDataBytes()!);
        Assert.Contains(" LogBase64String onResult status : Ok\n data   : \n remoteData   : ", _log.Messages);
    }

    [Fact]
    public async Task Long_previews_are_cut_to_a_hundred_characters()
    {
        // 300 zero bytes become 400 Base64 characters, all of them A, so both previews exceed the
        // limit while their counts still give the full length.
        var bytes = new byte[300];
        await Within(_impl.SaveSlot("Slot0", new OrvanaCloudSave.SlotInfo(bytes)));
        await Within(_impl.ReadSlot("Slot0"));

        // Picks the newest matching line, which belongs to the read. Its first row holds the
        // status, so index 1 is the local preview.
        var line = _log.Messages.Last(m => m.StartsWith(" LogAndSendResult", StringComparison.Ordinal));
        var local = line.Split('\n')[1];
        // 34 bytes in dash-separated hex take 34 * 2 + 33 = 101 characters, the smallest number of
        // whole bytes that fills the 100-character preview.
        Assert.Equal(" local: (300) " + string.Join("-", Enumerable.Repeat("00", 34))[..100], local);
        Assert.Contains(_log.Messages, m => m.Contains("\n data: (400) " + new string('A', 100) + "\n", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Conflict_reply_carries_both_decoded_copies_and_resolution_sends_its_number()
    {
        var remote = Encoding.UTF8.GetBytes("remote");
        _java.ConflictRemote = Convert.ToBase64String(remote);
        _java.StatusScript.Enqueue(1);

        var saved = await Within(_impl.SaveSlot("Slot0", new OrvanaCloudSave.SlotInfo(Encoding.UTF8.GetBytes("local"))));
        var resolved = await Within(_impl.ResolveConflict("Slot0", CloudSaveResolution.KeepRemote));

        Assert.Equal(CloudSaveStatus.SlotConflict, saved.status);
        Assert.Equal("local", Encoding.UTF8.GetString(saved.conflictResolution!.local.data!));
        Assert.Equal(remote, saved.conflictResolution.remote.data);
        Assert.Equal(CloudSaveStatus.Ok, resolved.status);
        // The Java arguments are slot id, resolution and callback, so index 1 holds KeepRemote,
        // sent as the number 1.
        Assert.Equal(1, _java.Calls.Last().args[1]);
        Assert.Contains("ResolveConflict id: Slot0, resolution: KeepRemote", _log.Messages);
    }

    [Fact]
    public async Task Cloud_source_merges_a_conflict_through_the_bridge()
    {
        var source = OrvanaCloudSaveSource<SaveData>.Source;
        source.Initialize(new OrvanaDataSourceParameters<SaveData>("Slot0", () => new SaveData(), new MergeHandler()));
        _java.ConflictRemote = Convert.ToBase64String(PlayerDataJson.ToBytes(new SaveData { gold = 900 }));
        // Only the first save is told of a conflict; the script is used up after that, so the
        // write of the merged record succeeds.
        _java.StatusScript.Enqueue(1);

        var result = await Within(source.SaveDataAsync("p", new SaveData { gold = 10, piecePosition = 3 }));

        Assert.True(result.WasSuccessful);
        // Gold 900 comes from the remote copy and piece position 3 from the local one, so neither
        // copy was taken whole.
        Assert.Equal((900, 3), (result.Data!.gold, result.Data.piecePosition));
        Assert.Equal(900, PlayerDataJson.FromBytes<SaveData>(Convert.FromBase64String(_java.Slots["Slot0"]!)).gold);
    }

    [Fact]
    public async Task Identity_replies_keep_an_identity_only_for_found_players()
    {
        // The reply has a status of its own and one per player. Player b has status 1 and a null
        // handle, so b stays in the result under its id but carries no identity object.
        _java.IdentitiesReply = new JavaSdkStandIn.Fields(new()
        {
            ["status"] = 0, ["description"] = "fine",
            ["playerIdentities"] = new JavaSdkStandIn.JavaList(
                new JavaSdkStandIn.Fields(new() { ["status"] = 0, ["playerId"] = "a", ["handle"] = "Ann" }),
                new JavaSdkStandIn.Fields(new() { ["status"] = 1, ["playerId"] = "b", ["handle"] = null })),
        });

        var result = await Within(_impl.GetPlayerIdentities(new[] { "a", "b" }));

        Assert.Equal("Ann", result.identities!["a"].playerIdentity!.handle);
        Assert.Equal(PlayerIdentityStatus.NotFound, result.identities["b"].status);
        Assert.Null(result.identities["b"].playerIdentity);
        Assert.Contains("calling GetPlayerIdentities a, b", _log.Messages);
        Assert.Contains("[1] status=NotFound ,playerId=b, handle=", _log.Messages);

        // With a failed request the player list is null, and the result keeps that as null
        // identities instead of an empty dictionary.
        _java.IdentitiesReply = new JavaSdkStandIn.Fields(new() { ["status"] = 1003, ["description"] = "offline", ["playerIdentities"] = null });
        var empty = await Within(_impl.GetPlayerIdentities(new[] { "a" }));
        Assert.Equal(RequestStatus.ErrorNetwork, empty.status);
        Assert.Null(empty.identities);
    }

    [Fact]
    public void Crash_reporter_set_up_reads_the_platform_config_and_never_logs_push_tokens()
    {
        _impl.SetupCrashReporter();
        _impl.OnPushToken("secret-token-value");

        Assert.Equal("project-from-platform", CrashReporter.Current!.ProjectKey);
        Assert.Equal((7, 2), _impl.CrashConfig!.abTests.Single());
        Assert.DoesNotContain(_log.Messages, m => m.Contains("secret-token-value", StringComparison.Ordinal));
        // The token must still reach Java unchanged; without this check, dropping it altogether
        // would satisfy the log assertion above.
        Assert.Equal("secret-token-value", _java.Calls.Last().args[0]);
    }

    [Fact]
    public async Task Sign_in_check_event_arrives_in_the_queue_from_the_platform_thread()
    {
        _impl.CheckUserAuth();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (OrvanaEventSenderImpl.eventQueue.IsEmpty && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.True(OrvanaEventSenderImpl.eventQueue.TryPeek(out var ev));
        Assert.Equal(Event.ON_USER_STATE_CHANGE, ev!.eventId);
        Assert.Equal(_activity, _java.Calls.Single(c => c.method == "checkUserAuth").args[0]);
    }
}
