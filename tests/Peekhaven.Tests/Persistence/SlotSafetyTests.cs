/*
 * Runs SaveManager on real device and server folders, or on scripted and faulty platforms, breaks
 * storage at a chosen moment and reads the slot bytes back. Start plays a fresh launch, so
 * progress carries over only through the folders or the platform object passed in. SaveNow stores
 * a gold value that marks the save, which lets later checks tell which save reached which copy.
 * Devices with different names share one profile and one server folder but keep their own data, so
 * they act as two machines.
 */
using System.Text;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Tests.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

/// <summary>Progress must survive broken server folders, failed loads, a crash inside a merge and odd slot bytes.</summary>
public class SlotSafetyTests : HeadlessTest
{
    private const string Player = "ann";

    private string Cloud => Path.Combine(Dir, "cloud");

    private string ServerFolder => Path.Combine(Cloud, DesktopProfileStore.UniqueFileName(Player));

    private string ServerSlot => Path.Combine(ServerFolder, "Slot0.slot");

    /// <summary>
    /// Belongs to device "a", the default name in Device. The slots of device "b" lie in a separate
    /// data folder.
    /// </summary>
    private string DeviceSlots => Path.Combine(Dir, "a", "data", "profiles", DesktopProfileStore.UniqueFileName(Player), "slots");

    private string DeviceSlot => Path.Combine(DeviceSlots, "Slot0.slot");

    private OrvanaSdkDesktopImpl Device(string name = "a") =>
        new(new DesktopPlatformOptions { ProfileName = Player, CloudDir = Cloud }, Path.Combine(Dir, name, "config"), Path.Combine(Dir, name, "data"));

    private static SaveData Parse(byte[] bytes) => PlayerDataJson.FromBytes<SaveData>(bytes);

    private static byte[] Bytes(SaveData record) => PlayerDataJson.ToBytes(record);

    /// <summary>A new run: the engine, the platform and the managers start again from the folders alone.</summary>
    private SaveManager Start(SdkApi platform)
    {
        // The order matters: clear the old state, create the host, install the platform, and only
        // then create the managers that will use it.
        EngineLoop.Reset();
        SdkProvider.ResetAll();
        _ = new HeadlessHost();
        SdkProvider.sdkImpl = platform;
        var save = CreateManagers();
        var routine = save.StartRoutine(save.SetCurrentRecordID(Player));
        Assert.True(StepUntil(() => !routine.isRunning), "record switch did not finish");
        return save;
    }

    /// <summary>
    /// Waits for the save to end, not to succeed: isSaving also clears after a failure, so callers
    /// check the stored bytes or the log.
    /// </summary>
    private void SaveNow(SaveManager save, int gold)
    {
        save.currentRecordData.gold = gold;
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving), "save did not finish");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_folder_that_cannot_be_written_costs_no_device_progress(bool serverIsAFile)
    {
        var save = Start(Device());
        SaveNow(save, 1000);
        var serverBefore = File.ReadAllBytes(ServerSlot);

        // The server breaks: the folder becomes a file, or a folder that refuses every write.
        var block = Path.Combine(ServerFolder, "Slot0.slot.tmp");
        if (serverIsAFile)
        {
            // This removes the server's copy along with its folder, so the device copy is the only
            // one left.
            Directory.Delete(ServerFolder, recursive: true);
            File.WriteAllText(ServerFolder, "not a folder");
        }
        else
        {
            // A folder that occupies the temporary file's name stops the server write, while
            // Slot0.slot beside it stays readable.
            Directory.CreateDirectory(block);
        }

        SaveNow(save, 4321);
        Assert.Equal(4321, Parse(File.ReadAllBytes(DeviceSlot)).gold);

        using var log = Log.Capture();
        // The restart happens while the server is still broken. The load must come from the device
        // copy and must not be reported as failed.
        save = Start(Device());
        Assert.Equal(4321, save.currentRecordData.gold);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("LOAD DATA", StringComparison.Ordinal));

        // Two saves are needed to see the rotation: the second moves 4322 to the .prev file and
        // leaves 4323 in the slot.
        SaveNow(save, 4322);
        SaveNow(save, 4323);
        Assert.Equal(4323, Parse(File.ReadAllBytes(DeviceSlot)).gold);
        Assert.Equal(4322, Parse(File.ReadAllBytes(DeviceSlot + ".prev")).gold);
        // Only in this case does the server slot still exist, and it must hold the bytes of the
        // 1000 gold save unchanged.
        if (!serverIsAFile)
        {
            Assert.Equal(serverBefore, File.ReadAllBytes(ServerSlot));
        }

        // Once the server takes writes again, the next save reaches it.
        if (serverIsAFile)
        {
            File.Delete(ServerFolder);
        }
        else
        {
            Directory.Delete(block);
        }

        SaveNow(save, 4324);
        Assert.Equal(4324, Parse(File.ReadAllBytes(ServerSlot)).gold);
    }

    [Fact]
    public void A_failed_load_on_the_desktop_copies_the_slot_aside_before_the_next_save()
    {
        var save = Start(Device());
        SaveNow(save, 4321);
        var stored = File.ReadAllBytes(DeviceSlot);

        // Wraps a real device over the same folders. The single queued failure hits the read
        // during the switch, which leaves a fresh record with 0 gold in memory.
        var platform = new FaultyPlatform(Device());
        platform.ReadFailures.Enqueue(CloudSaveStatus.ErrorIO);
        save = Start(platform);
        Assert.Equal(0, save.currentRecordData.gold);

        SaveNow(save, 5);
        // The save of 5 gold does go through, so the earlier 4321 gold must survive, byte for
        // byte, in a file set aside next to the slot.
        var kept = Directory.GetFiles(DeviceSlots, "Slot0.unreadable-*").Select(File.ReadAllBytes).ToList();
        Assert.Contains(kept, k => k.AsSpan().SequenceEqual(stored));
        Assert.Equal(5, Parse(File.ReadAllBytes(DeviceSlot)).gold);
    }

    /// <summary>
    /// After a failed load the slot is read again before the first save. If that read works, its
    /// bytes are set aside and the save goes ahead; if it fails too, the save is refused.
    /// </summary>
    [Theory]
    [InlineData(CloudSaveStatus.Ok, true)]
    [InlineData(CloudSaveStatus.ErrorNetwork, false)]
    public void A_failed_load_keeps_the_slot_bytes_or_refuses_to_save_over_them(CloudSaveStatus secondRead, bool saved)
    {
        var cloud = new ScriptedCloud();
        var stored = Bytes(new SaveData { saveVersion = 1, gold = 4321 });
        cloud.Slots["Slot0"] = stored;
        // Statuses are used in order: the first for the load in Start, the second for the read
        // that comes before the save.
        cloud.ReadStatuses.Enqueue(CloudSaveStatus.ErrorIO);
        cloud.ReadStatuses.Enqueue(secondRead);
        var save = Start(cloud);
        using var log = Log.Capture();

        SaveNow(save, 5);

        var kept = Directory.Exists(save.unreadableFolder) ? Directory.GetFiles(save.unreadableFolder) : Array.Empty<string>();
        if (saved)
        {
            Assert.Equal(stored, File.ReadAllBytes(Assert.Single(kept)));
            Assert.Equal(5, Parse(cloud.Slots["Slot0"]!).gold);
        }
        else
        {
            Assert.Empty(kept);
            // Comparing references shows that the slot's array was never replaced, not even by an
            // equal one.
            Assert.Same(stored, cloud.Slots["Slot0"]);
            Assert.Contains(log.Warnings, w => w.Contains("not saved over", StringComparison.Ordinal));
            Assert.Contains("SAVE DATA False - ErrorIO", log.Messages);
        }
    }

    [Fact]
    public void A_crash_inside_the_merge_loses_neither_side_and_the_merge_finishes_at_the_next_start()
    {
        var save = Start(Device());
        SaveNow(save, 10);

        // Another device reaches the server first with a card this one never saw.
        var other = Device("b");
        // Device b reads the slot before it changes it, so its save builds on the server's current
        // state and meets no conflict.
        var theirs = Parse(other.Slots.ReadSlot("Slot0").slotInfo!.data!);
        theirs.gold = 50;
        theirs.collectiblesUnlocked.Add("card_b");
        Assert.Equal(CloudSaveStatus.Ok, other.Slots.SaveSlot("Slot0", Bytes(theirs)).status);

        // This device, not having read since, saves into the conflict and dies after the merge's first write.
        var dying = new FaultyPlatform(Device()) { DieWritesAfterConflict = 1 };
        // Swaps the platform under the running manager, which keeps its record in memory and does
        // not read b's changes first.
        SdkProvider.sdkImpl = dying;
        save.currentRecordData.levelsData.Add(new LevelSaveData { identifier = "l1", targetsFound = new[] { true }, unlockCount = 1 });
        save.currentRecordData.gold = 100;
        save.Save();
        // Waits for the platform to die rather than for the save to end, since the merge is cut
        // off at its second write.
        Assert.True(StepUntil(() => dying.Dead), "the merge never reached its second write");

        save = Start(Device());
        var record = save.currentRecordData;
        // The merge keeps 100 gold, neither the other side's 50 nor a sum of 150, and joins b's
        // card with this device's level.
        Assert.Equal(100, record.gold);
        Assert.Equal(new[] { "card_b" }, record.collectiblesUnlocked);
        Assert.NotNull(record.LevelDataForIdentifier("l1"));
        // The server copy is checked as well, because a merge finished only in memory or on the
        // device would pass the checks above.
        var server = Parse(File.ReadAllBytes(ServerSlot));
        Assert.Equal(100, server.gold);
        Assert.Equal(new[] { "card_b" }, server.collectiblesUnlocked);
        Assert.NotNull(server.LevelDataForIdentifier("l1"));
    }

    /// <summary>
    /// Each row holds a label, the slot bytes, the expected gold and flowers, and the text a
    /// warning must contain, or null when none is checked. A negative amount becomes 0 while the
    /// other amount is kept.
    /// </summary>
    public static TheoryData<string, byte[], int, int, string?> OddSlots => new()
    {
        { "byte-order mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"saveVersion\":1,\"gold\":7,\"powerUpCurrency\":3}")).ToArray(), 7, 3, null },
        { "negative gold", Encoding.UTF8.GetBytes("{\"saveVersion\":1,\"gold\":-40,\"powerUpCurrency\":3}"), 0, 3, "gold -40" },
        { "negative flowers", Encoding.UTF8.GetBytes("{\"saveVersion\":1,\"gold\":7,\"powerUpCurrency\":-2}"), 7, 0, "powerUpCurrency -2" },
    };

    [Theory]
    [MemberData(nameof(OddSlots))]
    public void Odd_but_honest_slots_load(string what, byte[] bytes, int gold, int flowers, string? logged)
    {
        var cloud = new ScriptedCloud();
        cloud.Slots["Slot0"] = bytes;
        using var log = Log.Capture();

        var save = Start(cloud);

        Assert.True((gold, flowers) == (save.currentRecordData.gold, save.currentRecordData.powerUpCurrency), what);
        // These slots must count as readable, so no copy may be set aside.
        Assert.False(Directory.Exists(save.unreadableFolder), what + " was set aside");
        if (logged != null)
        {
            Assert.Contains(log.Warnings, w => w.Contains(logged, StringComparison.Ordinal) && w.Contains("set to 0", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Callers ask for 40 levels, 1200 flags in all, which takes the record past their limit of
    /// 4096 bytes.
    /// </summary>
    private static SaveData Big(int levels)
    {
        var record = new SaveData { saveVersion = 1, gold = 77 };
        for (var i = 0; i < levels; i++)
        {
            record.levelsData.Add(new LevelSaveData { identifier = "level_" + i, targetsFound = new bool[30] });
        }

        return record;
    }

    [Fact]
    public void A_slot_above_the_size_limit_is_not_loaded_and_its_bytes_are_kept()
    {
        var cloud = new ScriptedCloud();
        var big = Bytes(Big(40));
        cloud.Slots["Slot0"] = big;
        // Start is not used here, because the limit has to be set after the managers exist and
        // before the switch loads the slot.
        SdkProvider.sdkImpl = cloud;
        var save = CreateManagers();
        save.maxRecordBytes = 4096;
        using var log = Log.Capture();

        Run(save, save.SetCurrentRecordID(Player));

        Assert.Equal(0, save.currentRecordData.gold);
        Assert.Contains(log.Warnings, w => w.Contains(big.Length + " bytes", StringComparison.Ordinal) && w.Contains("limit of 4096", StringComparison.Ordinal));
        // The copy is made during the switch itself; no save is needed to trigger it.
        Assert.Equal(big, File.ReadAllBytes(Assert.Single(Directory.GetFiles(save.unreadableFolder))));
    }

    [Fact]
    public void A_record_above_the_size_limit_is_not_saved()
    {
        var cloud = new ScriptedCloud();
        SdkProvider.sdkImpl = cloud;
        var save = CreateManagers();
        save.maxRecordBytes = 4096;
        Run(save, save.SetCurrentRecordID(Player));
        // Taken after the switch, so it is what the slot held just before the oversized save.
        var before = cloud.Slots["Slot0"];
        using var log = Log.Capture();

        save.currentRecordData.Copy(Big(40));
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));

        Assert.Same(before, cloud.Slots["Slot0"]);
        Assert.Contains("SAVE DATA False - ErrorSizeLimitExceeded", log.Messages);
        Assert.Contains(log.Warnings, w => w.Contains("over the limit of 4096", StringComparison.Ordinal));
        // Refusing the save must not trim or reset the record being played.
        Assert.Equal(40, save.currentRecordData.levelsData.Count);
    }
}
