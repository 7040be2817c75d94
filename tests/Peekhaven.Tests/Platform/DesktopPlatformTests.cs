/*
 * Exercises the desktop platform on real files in a temporary folder: options, profiles, crash
 * log, and slot storage with an optional shared cloud folder. Slot tests either drive the store
 * directly or go through the save managers, in which case the device must be set as the current
 * implementation before the managers are created. Saves and loads then advance as frames are
 * stepped. Two devices are simulated by separate config and data folders that use the same cloud
 * folder.
 */
using System.Text;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Tests.Persistence;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Platform;

public class DesktopPlatformTests : HeadlessTest
{
    private string Cloud => Path.Combine(Dir, "cloud");

    /// <summary>
    /// The device name picks the private folders, while the profile defaults to ann. Devices a and
    /// b therefore hold separate local copies of one player's slots and meet only in the cloud
    /// folder.
    /// </summary>
    private OrvanaSdkDesktopImpl Device(string name, string profile = "ann", bool withCloud = true) =>
        new(new DesktopPlatformOptions { ProfileName = profile, CloudDir = withCloud ? Cloud : null },
            Path.Combine(Dir, name, "config"), Path.Combine(Dir, name, "data"));

    private static byte[] Bytes(SaveData record) => PlayerDataJson.ToBytes(record);

    private static SaveData Parse(byte[]? bytes) => PlayerDataJson.FromBytes<SaveData>(bytes!);

    /// <summary>
    /// The rows cover flags this parser does not know, which are skipped, the form with an equals
    /// sign, and a missing or empty profile value, which falls back to default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "default", null, false)]
    [InlineData(new[] { "--profile", "anna", "--editor-platform" }, "anna", null, true)]
    [InlineData(new[] { "--width", "800", "--profile=../../etc/passwd" }, "../../etc/passwd", null, false)]
    [InlineData(new[] { "--profile", "..", "--cloud-dir", "/tmp/x" }, "..", "/tmp/x", false)]
    [InlineData(new[] { "--profile", "" }, "default", null, false)]
    [InlineData(new[] { "--profile" }, "default", null, false)]
    public void Options_read_their_flags_and_keep_the_profile_name_as_given(string[] args, string profile, string? cloud, bool editor)
    {
        var options = DesktopPlatformOptions.Parse(args);
        Assert.Equal((profile, cloud, editor), (options.ProfileName, options.CloudDir, options.EditorPlatform));
        // The profile name is kept as typed, even with path separators in it, so the file name
        // derived from it must be a single path component. GetFileName would return something
        // shorter if a separator were left.
        var file = DesktopProfileStore.UniqueFileName(options.ProfileName);
        Assert.Equal(file, Path.GetFileName(Path.Combine("/base", file)));
    }

    [Fact]
    public void Profile_id_is_made_once_and_kept_per_profile_name()
    {
        var config = Path.Combine(Dir, "cfg");
        // The first load creates the id and stores it under the profiles folder; the second must
        // read the same one back, while another name gets its own.
        var first = DesktopProfileStore.LoadOrCreate(config, "ann");
        var again = DesktopProfileStore.LoadOrCreate(config, "ann");
        var other = DesktopProfileStore.LoadOrCreate(config, "bob");

        Assert.False(string.IsNullOrEmpty(first.gamerProfileId));
        Assert.Equal(first.gamerProfileId, again.gamerProfileId);
        Assert.NotEqual(first.gamerProfileId, other.gamerProfileId);
        Assert.True(File.Exists(Path.Combine(config, "profiles", DesktopProfileStore.UniqueFileName("ann") + ".json")));
        Assert.Null(first.orvanaAccessToken);
    }

    /// <summary>
    /// The encoding after the dot is dropped. For Chinese the region also decides the script, so TW
    /// gives zh-Hant and CN gives zh-Hans; without a region the country is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt", "BR")]
    [InlineData("zh_TW.UTF-8", "zh-Hant", "TW")]
    [InlineData("zh_CN", "zh-Hans", "CN")]
    [InlineData("fr", "fr", "")]
    public void Locale_comes_from_the_environment(string lang, string language, string country)
    {
        var locale = DesktopProfileStore.LocaleFromEnvironment(name => name == "LANG" ? lang : null);
        Assert.Equal((language, country), (locale.language, locale.country));
    }

    [Theory]
    [InlineData(true, typeof(OrvanaSdkDummyImpl))]
    [InlineData(false, typeof(OrvanaSdkDesktopImpl))]
    public void Desktop_builds_get_the_local_profile_unless_the_editor_platform_is_asked_for(bool editor, Type expected) =>
        Assert.IsType(expected, SdkProvider.CreateForPlatform(new DesktopPlatformOptions { EditorPlatform = editor }));

    [Fact]
    public void Handled_exceptions_go_to_the_crash_log_with_the_latest_breadcrumbs()
    {
        var device = Device("a");
        device.SetupCrashReporter();
        // Plain log lines count as breadcrumbs too. These 120 lines plus the explicit one exceed
        // the limit, so the oldest fall out and the latest stay.
        for (var i = 0; i < 120; i++)
        {
            Log.Info("step " + i);
        }

        device.LeaveBreadcrumb("opened the map");
        device.LogHandledException(new InvalidOperationException("lost the loupe"));

        var report = File.ReadAllText(Path.Combine(Dir, "a", "data", "crash.log"));
        Assert.Contains("lost the loupe", report);
        Assert.Contains("guid: " + device.Profile.loggingId, report);
        Assert.Contains("  opened the map\n", report);
        // The line break after the number matters: without it, the search would also match step 50
        // to step 59.
        Assert.DoesNotContain("  step 5\n", report);
        Assert.Equal(OrvanaSdkImpl.MaxBreadcrumbs, CrashReporter.Current!.Breadcrumbs.Count);
    }

    [Fact]
    public void Sign_in_check_queues_the_local_profile()
    {
        var device = Device("a");
        device.CheckUserAuth();
        // No waiting is needed here, as the desktop implementation has queued the event by the
        // time CheckUserAuth returns. The event's message is itself JSON text and needs a second
        // parse.
        Assert.True(OrvanaEventSenderImpl.eventQueue.TryDequeue(out var ev));
        var state = PlatformJson.Parse<OrvanaSdkState>(ev!.eventMsg!);
        Assert.Equal(device.Profile.gamerProfileId, state.currentProfile!.gamerProfileId);
    }

    [Fact]
    public void Slots_persist_and_keep_the_previous_copy()
    {
        var store = new DesktopSlotStore(Path.Combine(Dir, "slots"), null);
        Assert.Equal(CloudSaveStatus.ErrorUnknownSlotId, store.ReadSlot("Slot0").status);
        store.SaveSlot("Slot0", new byte[] { 1 });
        store.SaveSlot("Slot0", new byte[] { 2 });

        // A second store over the same folder has seen none of the saves, so its answers must come
        // from the files.
        var again = new DesktopSlotStore(Path.Combine(Dir, "slots"), null);
        Assert.Equal(new byte[] { 2 }, again.ReadSlot("Slot0").slotInfo!.data);
        // The second save moved the value 1 into the .prev file; recovery from a damaged slot
        // relies on that copy.
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(Path.Combine(Dir, "slots", "Slot0.slot.prev")));
        Assert.Equal(new[] { "Slot0" }, again.GetSlotIds().slotIds);
        // A finished save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(Dir, "slots"), "*.tmp"));
    }

    [Fact]
    public void Copies_that_both_changed_since_they_agreed_conflict_and_one_sided_changes_sync()
    {
        var a = new DesktopSlotStore(Path.Combine(Dir, "a"), Cloud);
        var b = new DesktopSlotStore(Path.Combine(Dir, "b"), Cloud);
        a.SaveSlot("Slot0", new byte[] { 1 });
        // This read is the point where both devices agree on the value 1. Later changes are judged
        // against it, so without the read there would be no common base.
        Assert.Equal(new byte[] { 1 }, b.ReadSlot("Slot0").slotInfo!.data);

        a.SaveSlot("Slot0", new byte[] { 2 });
        // Since agreeing on 1, a has written 2 to the cloud and b now writes 3. Both sides
        // changed, so b gets both copies back instead of overwriting the 2.
        var conflict = b.SaveSlot("Slot0", new byte[] { 3 });
        Assert.Equal(CloudSaveStatus.SlotConflict, conflict.status);
        Assert.Equal(new byte[] { 3 }, conflict.conflictResolution!.local.data);
        Assert.Equal(new byte[] { 2 }, conflict.conflictResolution.remote.data);
        // The conflict lasts until it is resolved; merely reading again does not pick a side.
        Assert.Equal(CloudSaveStatus.SlotConflict, b.ReadSlot("Slot0").status);

        Assert.Equal(CloudSaveStatus.Ok, b.ResolveConflict("Slot0", CloudSaveResolution.KeepRemote).status);
        Assert.Equal(new byte[] { 2 }, b.ReadSlot("Slot0").slotInfo!.data);
        // After the resolution both sides agree on 2 and only b changes, so 4 goes through and a's
        // next read picks it up without a conflict.
        b.SaveSlot("Slot0", new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, a.ReadSlot("Slot0").slotInfo!.data);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("")]
    [InlineData("a/b")]
    public void Slot_ids_that_are_not_plain_names_are_refused(string slotId)
    {
        var store = new DesktopSlotStore(Path.Combine(Dir, "slots"), null);
        Assert.Equal(CloudSaveStatus.ErrorValidation, store.SaveSlot(slotId, new byte[] { 1 }).status);
        // The id is checked before the disk is touched: a refused save does not even create the
        // slot folder.
        Assert.False(Directory.Exists(Path.Combine(Dir, "slots")));
    }

    [Fact]
    public void File_errors_answer_error_io()
    {
        var blocked = Path.Combine(Dir, "blocked");
        // A plain file occupies the path of the slot folder, so the folder cannot be created. The
        // store must turn that failure into a status and not let the exception out.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = Log.Capture();
        var store = new DesktopSlotStore(blocked, null);
        Assert.Equal(CloudSaveStatus.ErrorIO, store.SaveSlot("Slot0", new byte[] { 1 }).status);
    }

    [Fact]
    public void Two_devices_sharing_a_cloud_folder_merge_their_progress()
    {
        var a = Device("a");
        var b = Device("b");
        // The managers work through device a. Device b is driven only through its slot store,
        // which lets the test place its writes exactly.
        SdkProvider.sdkImpl = a;
        var save = CreateManagers();
        Run(save, save.SetCurrentRecordID("ann"));
        // Loading the record on a has already put a first copy in the cloud folder. b's read
        // fetches it and sets the common base for the conflict that follows.
        Assert.Equal(CloudSaveStatus.Ok, b.Slots.ReadSlot("Slot0").status);

        // The other device moves on and reaches the server first.
        var other = Parse(b.Slots.ReadSlot("Slot0").slotInfo!.data);
        other.gold = 50;
        other.collectiblesUnlocked.Add("card_b");
        other.levelsData.Add(new LevelSaveData { identifier = "l1", targetsFound = new[] { false, true }, unlockCount = 1 });
        Assert.Equal(CloudSaveStatus.Ok, b.Slots.SaveSlot("Slot0", Bytes(other)).status);

        var mine = save.currentRecordData;
        mine.gold = 100;
        mine.levelsData.Add(new LevelSaveData { identifier = "l1", targetsFound = new[] { true, false }, unlockCount = 1 });
        using var log = Log.Capture();
        // a has not seen b's write, so this save meets a conflict, which the managers merge and
        // save again while frames are stepped.
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));

        Assert.Contains("RESOLVE CONFLICT", log.Messages);
        var merged = save.currentRecordData;
        // Gold is 100 on this device and 50 on the other. The merge keeps the 100 and does not add
        // them up to 150.
        Assert.Equal(100, merged.gold);
        Assert.Equal(new[] { "card_b" }, merged.collectiblesUnlocked);
        // Found targets are united position by position: true, false here and false, true there
        // give true, true.
        Assert.Equal(new[] { true, true }, merged.LevelDataForIdentifier("l1")!.targetsFound);
        // Reading through b shows that the merged record reached the cloud and did not stay in a's
        // memory only.
        var onOther = Parse(b.Slots.ReadSlot("Slot0").slotInfo!.data);
        Assert.Equal(new[] { true, true }, onOther.LevelDataForIdentifier("l1")!.targetsFound);
        Assert.Equal(100, onOther.gold);
    }

    [Fact]
    public void Progress_survives_a_restart_with_the_same_profile()
    {
        SdkProvider.sdkImpl = Device("a");
        var save = CreateManagers();
        Run(save, save.SetCurrentRecordID(((OrvanaSdkDesktopImpl)SdkProvider.sdkImpl).Profile.gamerProfileId!));
        save.currentRecordData.levelsData.Add(new LevelSaveData { identifier = "level_01", targetsFound = new[] { true, false, true }, unlockCount = 2, duration = 41.5f });
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));

        // A new run: the engine, the platform and the managers all start from nothing but the folders.
        EngineLoop.Reset();
        SdkProvider.ResetAll();
        using var host = new HeadlessHost();
        // The same device name leads to the same folders, so the stored profile, and with it the
        // record id used for loading, is the one from the first run.
        var device = Device("a");
        SdkProvider.sdkImpl = device;
        save = CreateManagers();
        var routine = save.StartRoutine(save.SetCurrentRecordID(device.Profile.gamerProfileId!));
        Assert.True(StepUntil(() => !routine.isRunning));

        var level = save.currentRecordData.LevelDataForIdentifier("level_01")!;
        Assert.Equal(new[] { true, false, true }, level.targetsFound);
        Assert.Equal((2, 41.5f), (level.unlockCount, level.duration));
    }

    [Fact]
    public void Corrupted_slot_file_is_kept_aside_and_the_previous_copy_recovered()
    {
        // Without a cloud folder there is no server copy to fall back on, so recovery can only
        // come from the previous local copy.
        var device = Device("a", withCloud: false);
        SdkProvider.sdkImpl = device;
        var save = CreateManagers();
        Run(save, save.SetCurrentRecordID("ann"));
        save.currentRecordData.gold = 10;
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));
        // Two saves are needed: the second makes 20 the current copy and leaves 10 as the previous
        // one.
        save.currentRecordData.gold = 20;
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));

        var slotDir = device.Slots.LocalDir;
        // The JSON is cut off in the middle, as after an interrupted write, so parsing must fail.
        var broken = Encoding.UTF8.GetBytes("{\"gold\":2");
        File.WriteAllBytes(Path.Combine(slotDir, "Slot0.slot"), broken);
        using var log = Log.Capture();

        Run(save, save.SetCurrentRecordID("ann"));

        // The answer is 10, not 20: the newest save is lost with the damaged file and play resumes
        // from the one before it.
        Assert.Equal(10, save.currentRecordData.gold);
        var aside = Assert.Single(Directory.GetFiles(slotDir, "Slot0.unreadable-*"));
        Assert.Equal(broken, File.ReadAllBytes(aside));
        Assert.Contains(log.Warnings, w => w.Contains("kept as " + aside, StringComparison.Ordinal));
        // Recovery also rewrites the slot file, so the next load finds a readable record there.
        Assert.Equal(10, Parse(File.ReadAllBytes(Path.Combine(slotDir, "Slot0.slot"))).gold);

        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));
        // Another save must not touch the file kept aside, which is the only remaining copy of the
        // damaged bytes.
        Assert.Equal(broken, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Corrupted_server_copy_is_kept_aside_and_replaced_by_the_device_copy()
    {
        var device = Device("a");
        SdkProvider.sdkImpl = device;
        var save = CreateManagers();
        Run(save, save.SetCurrentRecordID("ann"));
        save.currentRecordData.gold = 33;
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));

        var remote = Path.Combine(device.Slots.RemoteDir!, "Slot0.slot");
        // Only the cloud copy is damaged; the device's own file still holds gold 33, and loading
        // must use it.
        File.WriteAllBytes(remote, Encoding.UTF8.GetBytes("\u0000garbage"));
        Run(save, save.SetCurrentRecordID("ann"));
        Assert.Equal(33, save.currentRecordData.gold);

        save.Save();
        Assert.True(StepUntil(() => !save.isSaving));
        Assert.Equal(33, Parse(File.ReadAllBytes(remote)).gold);
        // The damaged server bytes are kept in the device's local folder, not in the shared one.
        var aside = Assert.Single(Directory.GetFiles(device.Slots.LocalDir, "Slot0.unreadable-*"));
        Assert.Equal("\u0000garbage", File.ReadAllText(aside));
    }

    [Fact]
    public void Unreadable_slot_on_a_platform_without_copies_is_written_to_the_data_folder()
    {
        var cloud = new Peekhaven.Tests.CloudSave.ScriptedCloud();
        var broken = Encoding.UTF8.GetBytes("not a record");
        // This implementation only hands over bytes and offers no earlier copy, so loading fails
        // with ErrorValidation and the save manager itself keeps the unreadable data.
        cloud.Slots["Slot0"] = broken;
        SdkProvider.sdkImpl = cloud;
        var save = CreateManagers();
        using var log = Log.Capture();

        Run(save, save.SetCurrentRecordID("id/../x"));

        Assert.Contains("LOAD DATA id/../x - False - ErrorValidation", log.Messages);
        var kept = Assert.Single(Directory.GetFiles(save.unreadableFolder));
        // Characters unfit for a file name each become an underscore: the four in /../ turn into
        // four underscores, so the id cannot lead out of the folder.
        Assert.StartsWith("id____x-Slot0-", Path.GetFileName(kept), StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllBytes(kept));
    }
}
