/*
 * Checks that records from the old game.dat file are taken over into the cloud slot without losing
 * progress or other data. A test writes the file, calls Start to simulate a run of the game, and
 * calls Start again for the next run; the scripted cloud and the file outlive these runs, while
 * the managers are made anew. The cases cover a file that can't be rewritten, saves and loads that
 * fail, a merge that loses the import mark, and duplicate records. Some tests then read the file
 * again to see which records remain.
 */
using System.Text;
using System.Text.Json.Nodes;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Tests.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

public class LegacySafetyTests : HeadlessTest
{
    private readonly ScriptedCloud _cloud = new();
    private SaveManager _save;

    public LegacySafetyTests()
    {
        // The scripted cloud has to be in place before the managers are created, and the base
        // constructor has already reset the provider.
        SdkProvider.sdkImpl = _cloud;
        _save = CreateManagers();
    }

    private string LegacyPath => Path.Combine(DataDir, "game.dat");

    private void WriteLegacy(string json)
    {
        Directory.CreateDirectory(DataDir);
        // The data folder may not exist yet on a fresh test directory. The file is written as
        // UTF-8 without a byte order mark.
        File.WriteAllText(LegacyPath, json, new UTF8Encoding(false));
    }

    /// <summary>A new run of the game: fresh managers, the records file read again, the profile switched in.</summary>
    private void Start(string id = "p1")
    {
        // Only the engine and the managers start over. LoadRecords must come before the profile
        // switch, as that is where a record waiting for this id is imported.
        EngineLoop.Reset();
        _save = CreateManagers();
        _save.LoadRecords();
        Run(_save, _save.SetCurrentRecordID(id));
    }

    private void PlayAndSave(int gold)
    {
        // Waits until the save has ended, whether it succeeded or not, so the next Start does not
        // overlap with it.
        _save.currentRecordData.gold = gold;
        _save.Save();
        Assert.True(StepUntil(() => !_save.isSaving));
    }

    /// <summary>
    /// Two ways for an import to leave the old record in the file although its data has been taken
    /// over.
    /// </summary>
    public enum ImportTrouble
    {
        /// <summary>
        /// The imported record can't be removed from game.dat.
        /// </summary>
        RecordsFileCannotBeRewritten,
        /// <summary>
        /// The save reports an error although its data was stored.
        /// </summary>
        ServerHalfOfEverySaveFails,
    }

    [Theory]
    [InlineData(ImportTrouble.RecordsFileCannotBeRewritten)]
    [InlineData(ImportTrouble.ServerHalfOfEverySaveFails)]
    public void An_imported_record_is_never_imported_again_over_later_progress(ImportTrouble trouble)
    {
        WriteLegacy("""{"records":[{"recordID":"p1","data":{"saveVersion":1,"gold":300}}]}""");
        if (trouble == ImportTrouble.RecordsFileCannotBeRewritten)
        {
            // The rewrite goes through a temporary file beside it; a folder in its way makes every rewrite fail.
            Directory.CreateDirectory(LegacyPath + ".tmp");
        }
        else
        {
            // An older record is already in the slot, so the import has to win over existing cloud
            // data as well.
            _cloud.Slots["Slot0"] = PlayerDataJson.ToBytes(new SaveData { saveVersion = 1, timestamp = 10 });
            _cloud.StoreFailedSaves = true;
            // Ten failures are queued so that the import's save and the later ones all meet an
            // error.
            for (var i = 0; i < 10; i++)
            {
                _cloud.SaveStatuses.Enqueue(CloudSaveStatus.ErrorIO);
            }
        }

        Start();
        // The import worked in this run; 5000 is the later progress that the old 300 must not
        // replace.
        Assert.Equal(300, _save.currentRecordData.gold);
        PlayAndSave(5000);

        using var log = Log.Capture();
        // Two further runs, because the first of them could itself leave a state in which the
        // second imports again.
        Start();
        Start();
        Assert.Equal(5000, _save.currentRecordData.gold);
        // The message shows that the old record was still found and was turned down, so the test
        // did not pass merely because the record had gone.
        Assert.Contains(log.Messages, m => m.Contains("imported before", StringComparison.Ordinal));
    }

    [Fact]
    public void A_merge_that_drops_the_import_mark_still_does_not_bring_the_old_record_back()
    {
        WriteLegacy("""{"records":[{"recordID":"p1","data":{"saveVersion":1,"gold":300}}]}""");
        // With the rewrite blocked, the old record stays in the file and could be imported again
        // on the next start.
        Directory.CreateDirectory(LegacyPath + ".tmp");
        Start();

        // What a conflict merge leaves in the slot: later progress, none of the record's extra members.
        Host.RunFor(1.5f);
        var merged = PlayerDataJson.FromBytes<SaveData>(_cloud.Slots["Slot0"]!);
        // The import mark is kept among the extra members, so clearing them removes it. The next
        // start has to recognise the import some other way.
        merged.ExtraData = null;
        merged.gold = 800;
        // Two seconds ahead of the present, so the merged record is newer than the one the import
        // saved.
        merged.timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 2;
        _cloud.Slots["Slot0"] = PlayerDataJson.ToBytes(merged);

        Start();
        Assert.Equal(800, _save.currentRecordData.gold);
    }

    [Fact]
    public void An_import_whose_save_never_landed_is_tried_again()
    {
        WriteLegacy("""{"records":[{"recordID":"p1","data":{"saveVersion":1,"gold":300}}]}""");
        _cloud.Slots["Slot0"] = PlayerDataJson.ToBytes(new SaveData { saveVersion = 1, gold = 2, timestamp = 10 });
        // One failure, for the import's own save. The slot keeps its old record with 2 gold.
        _cloud.SaveStatuses.Enqueue(CloudSaveStatus.ErrorNetwork);
        Start();
        // The imported record is in use in this run even though saving it failed.
        Assert.Equal(300, _save.currentRecordData.gold);

        // Nothing reached the slot, so the next start imports it again, and this time it lands and leaves the file.
        Start();
        Assert.Equal(300, PlayerDataJson.FromBytes<SaveData>(_cloud.Slots["Slot0"]!).gold);
        // Once the save has landed, the record is gone both from the manager's count and from the
        // file.
        Assert.Equal(0, _save.legacyRecordCount);
        Assert.DoesNotContain("\"p1\"", File.ReadAllText(LegacyPath));
    }

    [Fact]
    public void A_failed_load_leaves_the_legacy_record_in_the_file()
    {
        WriteLegacy("""{"records":[{"recordID":"p1","data":{"saveVersion":1,"gold":300}}]}""");
        // The slots can't even be listed, so the game can't tell what the cloud holds. It must not
        // import or save anything then, and the player starts with 0 gold.
        _cloud.SlotIdsStatus = CloudSaveStatus.ErrorNetwork;
        Start();

        Assert.Equal(0, _save.currentRecordData.gold);
        Assert.Empty(_cloud.Saved);
        Assert.Contains("\"p1\"", File.ReadAllText(LegacyPath));
    }

    [Fact]
    public void The_rewrite_keeps_every_other_record_and_member_as_it_was()
    {
        // Records that must survive unchanged: one with unknown members, ones with an empty id or
        // with null, empty or mistyped data, an entry that is not an object, and a second record
        // for p1.
        var others = new[]
        {
            """{"recordID":"other","data":{"saveVersion":1,"gold":5,"fromLater":{"a":[1,2.50]}},"device":"tablet"}""",
            """{"recordID":"","data":{"gold":1}}""",
            """{"recordID":"empty","data":null}""",
            """{"recordID":"blank","data":{}}""",
            """{"recordID":"odd","data":{"gold":"lots"}}""",
            """17""",
            """{"recordID":"p1","data":{"saveVersion":1,"gold":999}}""",
        };
        // The record to import sits between the first and second of the others. Taking out just
        // that one leaves exactly the others array, in the same order.
        WriteLegacy("{\"format\":3,\"records\":[" + others[0] + ","
            + """{"recordID":"p1","data":{"saveVersion":1,"gold":300}}""" + ","
            + string.Join(",", others[1..]) + "],\"note\":\"Zoë\"}");
        using var log = Log.Capture();

        Start();

        Assert.Equal(300, _save.currentRecordData.gold);
        // The second p1 record is reported in the log and not dropped silently.
        Assert.Contains(log.Messages, m => m.Contains("p1", StringComparison.Ordinal) && m.Contains("twice", StringComparison.Ordinal));
        var file = JsonNode.Parse(File.ReadAllText(LegacyPath))!.AsObject();
        // Compares the member names as a sequence, so the order at the top level must be kept too.
        Assert.Equal(new[] { "format", "records", "note" }, file.Select(p => p.Key));
        Assert.Equal(3, file["format"]!.GetValue<int>());
        Assert.Equal("Zoë", file["note"]!.GetValue<string>());
        var kept = file["records"]!.AsArray();
        Assert.Equal(others.Length, kept.Count);
        for (var i = 0; i < others.Length; i++)
        {
            // Compares parsed values, so differences in spacing between the two texts do not
            // matter.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(others[i]), kept[i]), "record " + i + ": " + kept[i]?.ToJsonString());
        }
    }

    [Fact]
    public void The_second_record_of_an_id_is_never_imported_after_the_first()
    {
        WriteLegacy("""{"records":[{"recordID":"p1","data":{"saveVersion":1,"gold":300}},{"recordID":"p1","data":{"saveVersion":1,"gold":999}}]}""");
        Start();
        // Progress made after the first import; a later import of the second record would turn
        // 4000 into 999.
        PlayAndSave(4000);

        Start();
        Assert.Equal(4000, _save.currentRecordData.gold);
        // The second record is not used, but it is not deleted either.
        Assert.Contains("999", File.ReadAllText(LegacyPath));
    }
}
