/*
 * Drives the cloud save source against a scripted platform and checks what a load or save returns,
 * which platform calls it made and in what order. A test queues statuses or sets a conflict on the
 * cloud, calls LoadDataAsync or SaveDataAsync once, then reads the result and the call list. The
 * source comes from a static member, so the constructor resets the SDK provider, installs a new
 * cloud and initializes the source again before each test. xUnit builds a new class instance per
 * test, so the cloud and the default counter start empty.
 */
using System.Text;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Tarnwick.Orvana.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.CloudSave;

public class OrvanaCloudSaveSourceTests : IDisposable
{
    private readonly ScriptedCloud _cloud = new();
    private readonly OrvanaCloudSaveSource<SaveData> _source = OrvanaCloudSaveSource<SaveData>.Source;
    /// <summary>
    /// Counts runs of the default factory, which lets a test tell one shared default record from
    /// two separate ones.
    /// </summary>
    private int _defaultsMade;

    public OrvanaCloudSaveSourceTests()
    {
        SdkProvider.ResetAll();
        SdkProvider.sdkImpl = _cloud;
        Init(new MergeHandler());
    }

    public void Dispose() => SdkProvider.ResetAll();

    /// <summary>
    /// Tests call this a second time to replace the constructor's MergeHandler or to add a keeper.
    /// With a null resolver the source chooses between conflict copies by their save time.
    /// </summary>
    private void Init(IConflictResolver<SaveData>? resolver, IUnreadableSlotKeeper? keeper = null) =>
        _source.Initialize(new OrvanaDataSourceParameters<SaveData>("Slot0", () =>
        {
            _defaultsMade++;
            // Gold 5 marks a record as made here; tests that store a slot use other amounts, so
            // the source of a result can be told from its gold.
            return new SaveData { saveVersion = 1, gold = 5 };
        }, resolver) { UnreadableKeeper = keeper });

    private static byte[] Bytes(SaveData record) => PlayerDataJson.ToBytes(record);

    [Fact]
    public async Task First_run_saves_one_default_record_and_answers_another()
    {
        var result = await _source.LoadDataAsync("p");

        Assert.True(result.WasSuccessful);
        // With no slot ids listed the source goes straight to saving a default and does not try to
        // read the slot.
        Assert.Equal(new[] { "GetSlotIds", "SaveSlot Slot0" }, _cloud.Calls);
        Assert.Equal(5, result.Data!.gold);
        Assert.Equal(2, _defaultsMade);
    }

    [Fact]
    public async Task Stored_slot_loads_as_its_record()
    {
        _cloud.Slots["Slot0"] = Bytes(new SaveData { gold = 321 });
        var result = await _source.LoadDataAsync("p");
        Assert.Equal(321, result.Data!.gold);
        Assert.Equal(new[] { "GetSlotIds", "ReadSlot Slot0" }, _cloud.Calls);
    }

    /// <summary>
    /// A network error on the read is returned as it is. An unknown slot makes the source save a
    /// default instead: if that save fails, its ErrorIO becomes the result, and if it works, the
    /// default with gold 5 is returned.
    /// </summary>
    [Theory]
    [InlineData(CloudSaveStatus.ErrorNetwork, CloudSaveStatus.Ok, null, "ErrorNetwork")]
    [InlineData(CloudSaveStatus.ErrorUnknownSlotId, CloudSaveStatus.ErrorIO, null, "ErrorIO")]
    [InlineData(CloudSaveStatus.ErrorUnknownSlotId, CloudSaveStatus.Ok, 5, null)]
    public async Task Read_failures_give_the_status_or_the_save_of_a_default(
        CloudSaveStatus read, CloudSaveStatus save, int? gold, string? error)
    {
        // The slot must exist so that its id is listed and the source goes on to read it. Its gold
        // of 1 would show up if stored bytes were used in spite of the failed status.
        _cloud.Slots["Slot0"] = Bytes(new SaveData { gold = 1 });
        _cloud.ReadStatuses.Enqueue(read);
        _cloud.SaveStatuses.Enqueue(save);

        var result = await _source.LoadDataAsync("p");

        Assert.Equal(error == null, result.WasSuccessful);
        Assert.Equal(error, result.ErrorCode);
        Assert.Equal(gold, result.Data?.gold);
    }

    [Fact]
    public async Task Slot_id_list_failure_ends_the_load()
    {
        // The id list is empty here as well, so the source has to look at the status first;
        // otherwise this would pass for a first run and save a default.
        _cloud.SlotIdsStatus = CloudSaveStatus.ErrorUserProfileNotSelected;
        var result = await _source.LoadDataAsync("p");
        Assert.Equal("ErrorUserProfileNotSelected", result.ErrorCode);
        Assert.Single(_cloud.Calls);
    }

    /// <summary>
    /// The first copy is the device's and the second the server's. The conflict stays set until
    /// replaced, so each SlotConflict answer carries it.
    /// </summary>
    private void ConflictOf(SaveData local, SaveData remote) =>
        _cloud.Conflict = new OrvanaCloudSave.ConflictResolution(new OrvanaCloudSave.SlotInfo(Bytes(local)), new OrvanaCloudSave.SlotInfo(Bytes(remote)));

    [Fact]
    public async Task Conflict_on_save_writes_the_merge_before_anything_keeps_a_copy()
    {
        var local = new SaveData { gold = 50, lastPlayedLevel = 2 };
        ConflictOf(local, new SaveData { gold = 80, lastPlayedLevel = 9 });
        // Only the first save conflicts. The queue is then empty, so the save of the merged record
        // gets Ok.
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.SlotConflict);

        using var log = Log.Capture();
        var result = await _source.SaveDataAsync("p", local);

        Assert.True(result.WasSuccessful);
        Assert.NotSame(local, result.Data);
        // The merge takes gold 80 from the remote copy but keeps level 2 from the local one, so
        // neither input alone would pass.
        Assert.Equal((80, 2), (result.Data!.gold, result.Data.lastPlayedLevel));
        Assert.Equal(new[] { "SaveSlot Slot0", "SaveSlot Slot0" }, _cloud.Calls);
        // The cloud stores nothing for a conflicting save, so the single stored entry is the
        // merge.
        Assert.Equal(80, PlayerDataJson.FromBytes<SaveData>(_cloud.Saved.Single()!).gold);
        Assert.Contains("RESOLVE CONFLICT", log.Messages);
    }

    /// <summary>
    /// Both saves are answered with a conflict. When the device copy already equals the merge, the
    /// source sends KeepLocal and the status of that call decides the result; when it still holds
    /// gold 50, nothing is resolved and SlotConflict is returned. KeepRemote would drop the merge,
    /// so it must not be sent in any row.
    /// </summary>
    [Theory]
    [InlineData(true, CloudSaveStatus.Ok, null)]
    [InlineData(true, CloudSaveStatus.ErrorNetwork, "ErrorNetwork")]
    [InlineData(false, CloudSaveStatus.Ok, "SlotConflict")]
    public async Task Device_copy_is_kept_only_once_it_holds_the_merge(bool deviceHoldsMerge, CloudSaveStatus resolve, string? error)
    {
        ConflictOf(new SaveData { gold = 50 }, new SaveData { gold = 80 });
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.SlotConflict);
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.SlotConflict);
        _cloud.ResolveStatuses.Enqueue(resolve);
        // OnSave runs before the answer is built. The first save leaves the device copy at gold
        // 50; the save of the merge turns it into 80, so the conflict in that same answer already
        // holds the merge.
        if (deviceHoldsMerge)
        {
            // The platform answers the merged save with the conflict still open: device merged, server behind.
            _cloud.OnSave = bytes => ConflictOf(PlayerDataJson.FromBytes<SaveData>(bytes!), new SaveData { gold = 80 });
        }

        var result = await _source.SaveDataAsync("p", new SaveData { gold = 50 });

        Assert.Equal(error, result.ErrorCode);
        Assert.Equal(error == null ? 80 : null, result.Data?.gold);
        Assert.Equal(deviceHoldsMerge, _cloud.Calls.Contains("ResolveConflict Slot0 KeepLocal"));
        Assert.DoesNotContain(_cloud.Calls, c => c.Contains("KeepRemote", StringComparison.Ordinal));
    }

    /// <summary>
    /// The remote copy carries the base stamp. A local copy one hour older loses to gold 80, and
    /// one an hour newer wins with gold 50.
    /// </summary>
    [Theory]
    [InlineData(-1, "KeepRemote", 80)]
    [InlineData(1, "KeepLocal", 50)]
    public async Task Date_stamp_resolver_keeps_one_copy_on_a_read_conflict(int localHours, string sent, int gold)
    {
        Init(resolver: null);
        var stamp = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // The slot only has to be listed for the read to happen; the records compared come from
        // the conflict, not from these bytes.
        _cloud.Slots["Slot0"] = Bytes(new SaveData());
        _cloud.Conflict = new OrvanaCloudSave.ConflictResolution(
            new OrvanaCloudSave.SlotInfo(Bytes(new SaveData { gold = 50, SaveTime = stamp.AddHours(localHours) })),
            new OrvanaCloudSave.SlotInfo(Bytes(new SaveData { gold = 80, SaveTime = stamp })));
        _cloud.ReadStatuses.Enqueue(CloudSaveStatus.SlotConflict);

        var result = await _source.LoadDataAsync("p");

        Assert.Equal(gold, result.Data!.gold);
        Assert.Equal("ResolveConflict Slot0 " + sent, _cloud.Calls.Last());
    }

    [Fact]
    public async Task Unreadable_slot_without_a_keeper_ends_the_load_with_an_exception()
    {
        // The constructor passed no keeper, so the parse error reaches the caller instead of
        // becoming an error code. ThrowsAnyAsync also accepts exception types derived from
        // JsonException.
        _cloud.Slots["Slot0"] = Encoding.UTF8.GetBytes("{broken");
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => _source.LoadDataAsync("p"));
    }

    /// <summary>
    /// Whatever KeepAside returns takes the place of the broken slot: earlier bytes load as gold
    /// 44, while null ends the load with ErrorValidation and no exception.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Unreadable_slot_goes_to_the_keeper_and_the_previous_copy_is_used(bool hasPrevious)
    {
        var keeper = new RecordingKeeper(hasPrevious ? Bytes(new SaveData { gold = 44 }) : null);
        Init(new MergeHandler(), keeper);
        var broken = Encoding.UTF8.GetBytes("{\"gold\":");
        _cloud.Slots["Slot0"] = broken;

        var result = await _source.LoadDataAsync("p");

        Assert.Equal(broken, keeper.Kept);
        Assert.Equal(hasPrevious, result.WasSuccessful);
        Assert.Equal(hasPrevious ? 44 : null, result.Data?.gold);
        Assert.Equal(hasPrevious ? null : "ErrorValidation", result.ErrorCode);
    }

    /// <summary>
    /// One broken copy makes the other one win without a merge, and the platform is told which side
    /// to keep. With both broken there is nothing to keep, so no resolve is sent and the first save
    /// stays the last call.
    /// </summary>
    [Theory]
    [InlineData(true, false, "KeepRemote", 80)]
    [InlineData(false, true, "KeepLocal", 50)]
    [InlineData(true, true, null, null)]
    public async Task Conflict_copy_that_does_not_parse_is_kept_and_the_readable_one_wins(bool localBroken, bool remoteBroken, string? sent, int? gold)
    {
        var keeper = new RecordingKeeper(null);
        Init(new MergeHandler(), keeper);
        var broken = Encoding.UTF8.GetBytes("[1,");
        _cloud.Conflict = new OrvanaCloudSave.ConflictResolution(
            new OrvanaCloudSave.SlotInfo(localBroken ? broken : Bytes(new SaveData { gold = 50 })),
            new OrvanaCloudSave.SlotInfo(remoteBroken ? broken : Bytes(new SaveData { gold = 80 })));
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.SlotConflict);

        var result = await _source.SaveDataAsync("p", new SaveData());

        Assert.Equal(gold, result.Data?.gold);
        Assert.Equal(gold == null ? "ErrorValidation" : null, result.ErrorCode);
        // Each broken copy is handed over once, so the last row expects two.
        Assert.Equal((localBroken ? 1 : 0) + (remoteBroken ? 1 : 0), keeper.ConflictCopies.Count);
        Assert.All(keeper.ConflictCopies, c => Assert.Equal(broken, c));
        Assert.Equal(sent == null ? "SaveSlot Slot0" : "ResolveConflict Slot0 " + sent, _cloud.Calls.Last());
    }

    /// <summary>
    /// Remembers the bytes it is handed and answers with a previous copy fixed at construction,
    /// where null means there is none.
    /// </summary>
    private sealed class RecordingKeeper : IUnreadableSlotKeeper
    {
        public readonly List<byte[]?> ConflictCopies = new();

        private readonly byte[]? _previous;

        public RecordingKeeper(byte[]? previous) => _previous = previous;

        public byte[]? Kept { get; private set; }

        public byte[]? KeepAside(string slotId, byte[]? bytes, Exception error)
        {
            Kept = bytes;
            return _previous;
        }

        public void KeepConflictCopy(string slotId, string which, byte[]? bytes, Exception error) => ConflictCopies.Add(bytes);

        public void LoadFailed(string slotId, string reason)
        {
        }

        /// <summary>
        /// Answers true at once, so saves are not held back by the keeper.
        /// </summary>
        public Task<bool> ReadyToSave(string slotId) => Task.FromResult(true);
    }
}
