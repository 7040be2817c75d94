/*
 * Drives SaveManager through record switches, saves and legacy imports against a ScriptedCloud,
 * whose slots, queued statuses and call log the tests set and read. The constructor installs that
 * cloud in SdkProvider before it creates the managers. A test then seeds Slot0 or game.dat,
 * switches to a record and checks the record in memory, the slot calls and the log. Legacy tests
 * call LoadRecords before the switch, because the switch is what imports the matching record.
 */
using System.Text;
using System.Text.Json.Nodes;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Tests.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

public class SaveManagerTests : HeadlessTest
{
    private readonly ScriptedCloud _cloud = new();
    private readonly SaveManager _save;

    public SaveManagerTests()
    {
        SdkProvider.sdkImpl = _cloud;
        _save = CreateManagers();
    }

    /// <summary>
    /// With no stored record, Slot0 stays as the test prepared it, so a test can fill the slot
    /// itself or leave it missing.
    /// </summary>
    private void SwitchTo(string id, SaveData? stored = null)
    {
        if (stored != null)
        {
            _cloud.Slots["Slot0"] = PlayerDataJson.ToBytes(stored);
        }

        Run(_save, _save.SetCurrentRecordID(id));
    }

    /// <summary>
    /// The cloud logs a call when the save begins, not when it is released, so this count already
    /// includes a save that is being held.
    /// </summary>
    private int SlotSaves => _cloud.Calls.Count(c => c == "SaveSlot Slot0");

    private string LegacyPath => Path.Combine(DataDir, "game.dat");

    /// <summary>
    /// Replaces the whole legacy file. The manager learns of the records only when LoadRecords runs
    /// afterwards.
    /// </summary>
    private void WriteLegacy(params (string id, SaveData data)[] records) =>
        File.WriteAllBytes(LegacyPath, LegacyRecordsJson.ToBytes(new SavesContainer
        {
            records = records.Select(r => new SaveContainer { recordID = r.id, data = r.data }).ToArray(),
        }));

    /// <summary>
    /// Builds a version 0 record, the kind that the migration changes. Each array becomes one
    /// level, named l0, l1 and so on in order, and an empty array gives a level without targets.
    /// </summary>
    private static SaveData PreMigration(int gold, int highest, params bool[][] levels)
    {
        var record = new SaveData { saveVersion = 0, gold = gold, highestUnlockedLevel = highest };
        for (var i = 0; i < levels.Length; i++)
        {
            record.levelsData.Add(new LevelSaveData { identifier = "l" + i, targetsFound = levels[i] });
        }

        return record;
    }

    [Fact]
    public void Three_saves_during_a_save_give_exactly_one_more()
    {
        SwitchTo("p1", new SaveData { saveVersion = 1 });
        _cloud.HoldSaves = true;

        // The first call starts a save that the cloud holds open. The other three arrive while it
        // runs and must collapse into one queued save.
        _save.Save();
        _save.Save();
        _save.Save();
        _save.Save();
        Assert.Equal(1, SlotSaves);

        // HoldSaves is still on, so the queued save is held in its turn and needs its own release.
        // The count staying at 2 after that shows that nothing else was waiting.
        _cloud.ReleaseSave();
        Host.Step(3);
        Assert.Equal(2, SlotSaves);
        _cloud.ReleaseSave();
        Host.Step(3);
        Assert.Equal(2, SlotSaves);
        Assert.False(_save.isSaving);
    }

    [Fact]
    public void Cancelling_the_queued_save_leaves_only_the_running_one()
    {
        SwitchTo("p1", new SaveData { saveVersion = 1 });
        _cloud.HoldSaves = true;
        _save.Save();
        _save.Save();

        // Only the waiting save is dropped. The running one still has to be released before
        // isSaving can clear.
        _save.CancelQueuedSave();
        _cloud.ReleaseSave();
        Host.Step(3);

        Assert.Equal(1, SlotSaves);
        Assert.False(_save.isSaving);
    }

    [Fact]
    public void Switch_waits_for_a_running_save()
    {
        SwitchTo("p1", new SaveData { saveVersion = 1, gold = 1 });
        _cloud.HoldSaves = true;
        _save.Save();
        // Started without waiting for its end, since the switch cannot finish while the save is
        // held. The current ID must stay p1 until then.
        var routine = _save.StartRoutine(_save.SetCurrentRecordID("p2"));
        Host.Step(3);
        Assert.True(routine.isRunning);
        Assert.Equal("p1", _save.currentRecordID);

        _cloud.ReleaseSave();
        Assert.True(Host.RunUntil(() => !routine.isRunning, 2));
        Assert.Equal("p2", _save.currentRecordID);
    }

    [Fact]
    public void Legacy_record_is_imported_migrated_saved_and_removed_while_other_records_stay()
    {
        WriteLegacy(
            ("other", new SaveData { saveVersion = 1, gold = 5 }),
            ("p1", PreMigration(100, 2, new[] { true, true }, new[] { true, false }, new[] { true, true, true })));
        _save.LoadRecords();
        Assert.Equal(2, _save.legacyRecordCount);

        // The slot holds 7777 gold, yet none of it appears in the result: the legacy record wins
        // over the slot.
        SwitchTo("p1", new SaveData { saveVersion = 1, gold = 7777 });

        // 100 + 700 for the third level (the first is skipped, the second is unfinished) + 2 × 300.
        Assert.Equal(1400, _save.currentRecordData.gold);
        Assert.Equal(1, _save.currentRecordData.saveVersion);
        // The last saved bytes still hold 100 gold while memory holds 1400, so the import is saved
        // before the migration adds its coins.
        Assert.Equal(100, PlayerDataJson.FromBytes<SaveData>(_cloud.Saved.Last()!).gold);

        var file = JsonNode.Parse(File.ReadAllText(LegacyPath))!;
        Assert.Equal("other", file["records"]!.AsArray().Single()!["recordID"]!.GetValue<string>());
        Assert.Equal(1, _save.legacyRecordCount);
    }

    [Fact]
    public void Legacy_record_stays_in_the_file_until_a_save_of_it_succeeds()
    {
        WriteLegacy(("p1", new SaveData { saveVersion = 1, gold = 300 }));
        _save.LoadRecords();
        _cloud.Slots["Slot0"] = PlayerDataJson.ToBytes(new SaveData { saveVersion = 1 });
        // One queued status fails only the save made by the import. The later Save call finds the
        // queue empty and succeeds, and only then may the record leave the file.
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.ErrorNetwork);
        using var log = Log.Capture();

        SwitchTo("p1");

        Assert.Contains("SAVE DATA p1 - False - ErrorNetwork", log.Messages);
        Assert.Equal(300, _save.currentRecordData.gold);
        Assert.Equal(1, _save.legacyRecordCount);

        _save.Save();
        Host.Step();
        Assert.Equal(0, _save.legacyRecordCount);
        Assert.DoesNotContain("p1", File.ReadAllText(LegacyPath));
    }

    /// <summary>
    /// The second level is finished because it has no targets, so it earns 700. The first row gives
    /// 99,500 + 700 + 300 = 100,500, cut to 100,000; the last gives 0 + 700 + 0 = 700.
    /// </summary>
    [Theory]
    [InlineData(99_500, 1, 100_000)]
    [InlineData(100_000, 0, 100_000)]
    [InlineData(0, 0, 700)]
    public void Migration_adds_coins_and_never_passes_the_cap(int gold, int highest, int expected)
    {
        SwitchTo("p1", PreMigration(gold, highest, Array.Empty<bool>(), Array.Empty<bool>()));
        Assert.Equal(expected, _save.currentRecordData.gold);
    }

    [Fact]
    public void Version_one_records_are_left_alone()
    {
        // At version 0 this record would gain 700 for its second level and 3 × 300 for the highest
        // level, ending at 1610.
        var record = PreMigration(10, 3, new[] { true }, new[] { true });
        record.saveVersion = 1;
        SwitchTo("p1", record);
        Assert.Equal(10, _save.currentRecordData.gold);
    }

    [Fact]
    public void Played_grows_by_whole_seconds_counted_from_the_switch()
    {
        // Time spent before the switch must not count, or the first check would be five seconds
        // too high.
        Host.RunFor(5f);
        SwitchTo("p1", new SaveData { saveVersion = 1, played = 100 });

        Host.RunFor(2.5f);
        _save.Save();
        Assert.Equal(102, _save.currentRecordData.played);

        // 2.5 s gave 2 whole seconds and left 0.5. Now 0.5 + 1.0 gives one more and leaves 0.5,
        // and then 0.5 + 0.6 gives the last.
        Host.RunFor(1f);
        _save.Save();
        Assert.Equal(103, _save.currentRecordData.played);
        Host.RunFor(0.6f);
        _save.Save();
        // The half seconds left over add up instead of being dropped at every save.
        Assert.Equal(104, _save.currentRecordData.played);
        Assert.InRange(PlayerDataJson.FromBytes<SaveData>(_cloud.Saved.Last()!).timestamp,
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void Failed_load_logs_and_keeps_a_fresh_record_then_a_failed_save_logs()
    {
        // Listing the slots fails, so the switch still ends, with a new version 1 record in place
        // of the stored one.
        _cloud.SlotIdsStatus = CloudSaveStatus.ErrorNetwork;
        using var log = Log.Capture();

        SwitchTo("p1");

        Assert.Contains("LOAD DATA p1 - False - ErrorNetwork", log.Messages);
        Assert.Equal(1, _save.currentRecordData.saveVersion);
        Assert.Equal(0, _save.currentRecordData.gold);

        // A failed save must neither undo the gold set in memory nor leave isSaving on, which
        // would block later saves.
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.ErrorIO);
        _save.currentRecordData.gold = 9;
        _save.Save();
        Assert.Contains("SAVE DATA False - ErrorIO", log.Messages);
        Assert.Equal(9, _save.currentRecordData.gold);
        Assert.False(_save.isSaving);
    }

    [Fact]
    public void Save_before_any_profile_only_warns()
    {
        using var log = Log.Capture();
        _save.Save();
        Assert.Single(log.Warnings);
        Assert.False(_save.isSaving);
    }

    [Fact]
    public void Unreadable_legacy_file_counts_as_no_records()
    {
        File.WriteAllText(LegacyPath, "{ not json", Encoding.UTF8);
        _save.LoadRecords();
        Assert.Equal(0, _save.legacyRecordCount);
    }

    [Fact]
    public void Created_records_are_version_one_and_stamped_now()
    {
        var record = _save.CreateSaveData();
        Assert.Equal((1, 0L), (record.saveVersion, record.played));
        Assert.InRange(record.timestamp, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }
}
