/*
 * Exercises the static Prefs store against real files: typed round trips, saving on change,
 * deletion, unreadable content, a moved or removed config folder, and a folder that cannot be
 * written. Both classes hold a TempFolders, which points AppFolders at a fresh folder and reloads
 * Prefs when xUnit builds the test instance, then restores auto save and the folders on disposal.
 * Prefs, AppFolders and Log are process-wide, so tests that touch them must not overlap.
 * Prefs.Reload plays the part of a restart: a value still there afterwards must have come from
 * disk.
 */
namespace Peekhaven.Engine.Tests.Common;

public class PrefsTests : IDisposable
{
    private readonly TempFolders _folders = new();

    /// <summary>
    /// Worked out on each read, so it follows AppFolders.configPath instead of keeping the folder
    /// seen at construction.
    /// </summary>
    private string FilePath => Path.Combine(AppFolders.configPath, Prefs.FileName);

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Values_survive_a_save_and_reload()
    {
        Prefs.SetInt("SettingsMusicEnabled", 0);
        Prefs.SetFloat("Volume", 0.35f);
        // JSON has no literal for NaN, so this value needs special handling in the file, as do the
        // quotes and the non-ASCII letter in the string below.
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetString("LastRequestedAppStoreVersion", "1.2 \"beta\" ü");
        Assert.True(Prefs.Save());
        // A .tmp file left here would mean that a save wrote beside the real file and did not
        // clean up.
        Assert.Empty(Directory.GetFiles(AppFolders.configPath, "*.tmp"));

        Prefs.Reload();

        // The default passed is 1 while 0 was stored, so a lost entry cannot pass for a saved one.
        Assert.Equal(0, Prefs.GetInt("SettingsMusicEnabled", 1));
        Assert.Equal(0.35f, Prefs.GetFloat("Volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        Assert.Equal("1.2 \"beta\" ü", Prefs.GetString("LastRequestedAppStoreVersion"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_unless_auto_save_is_off()
    {
        Prefs.SetInt("SettingsMusicEnabled", 0);
        Prefs.Reload(); // as after a restart, with no explicit save
        Assert.Equal(0, Prefs.GetInt("SettingsMusicEnabled", 1));

        Prefs.autoSave = false;
        // With auto save off the value is only in memory, so Reload drops it and the caller's
        // default of -1 comes back. TempFolders.Dispose turns auto save on again for later tests.
        Prefs.SetInt("TargetsFound", 3);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("TargetsFound"));
        Assert.Equal(-1, Prefs.GetInt("TargetsFound", -1));
    }

    [Fact]
    public void A_type_mismatch_reads_as_the_default()
    {
        Prefs.SetString("Key", "text");
        // Reading with the wrong getter gives the caller's default but leaves the entry alone,
        // which is why HasKey still holds below.
        Assert.Equal(7, Prefs.GetInt("Key", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("Key", 1.5f));
        Assert.True(Prefs.HasKey("Key"));

        Prefs.SetInt("Key", 2); // a set replaces the type
        Assert.Equal(2, Prefs.GetInt("Key"));
        Assert.Equal("none", Prefs.GetString("Key", "none"));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_saved_too()
    {
        Prefs.SetInt("A", 1);
        Prefs.SetInt("B", 2);
        Prefs.SetInt("C", 3);
        Prefs.Save();

        Prefs.DeleteKey("A");
        Prefs.Save();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("A"));
        Assert.True(Prefs.HasKey("B"));

        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("B"));
        Assert.False(Prefs.HasKey("C"));
    }

    /// <summary>
    /// The contents are, in order: invalid JSON, a root that is not an object, text in an int
    /// field, a number above int.MaxValue (2147483647), and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"entries\": {\"A\": {\"int\": \"seven\"}}}")]
    [InlineData("{\"entries\": {\"A\": {\"int\": 99999999999}}}")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_and_one_warning(string content)
    {
        // The Reload in TempFolders ran before this file was written and none follows, so the test
        // passes only if the file is read at the first Get.
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        try
        {
            Assert.Equal(1, Prefs.GetInt("SettingsSFXEnabled", 1));
            Assert.False(Prefs.HasKey("A"));
            Assert.Equal("x", Prefs.GetString("A", "x"));

            // The next save writes a sound file again.
            Prefs.SetInt("A", 5);
            Assert.True(Prefs.Save());
            Prefs.Reload();
            Assert.Equal(5, Prefs.GetInt("A"));
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        // Three reads, a save and a reload have happened by now, yet the bad file may be reported
        // only once.
        Assert.Single(log.Warnings);
        Assert.True(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void Moving_the_config_folder_reads_the_preferences_there()
    {
        Prefs.SetInt("Where", 1);
        Prefs.Save();

        var other = Path.Combine(_folders.Root, "other");
        // No Reload is called here: changing the path alone must make Prefs drop the old folder's
        // values and read the new one.
        AppFolders.configPath = other;
        Assert.False(Prefs.HasKey("Where"));
        Prefs.SetInt("Where", 2);
        Prefs.Save();
        Assert.True(File.Exists(Path.Combine(other, Prefs.FileName)));

        AppFolders.configPath = Path.Combine(_folders.Root, "config");
        // The 2 was written to the other folder, so returning here must bring back the 1 saved
        // first.
        Assert.Equal(1, Prefs.GetInt("Where"));
    }

    [Fact]
    public void A_config_folder_removed_after_a_save_is_made_again_by_the_next_change()
    {
        Prefs.SetInt("Where", 1);
        Directory.Delete(AppFolders.configPath, recursive: true);
        using var log = Log.Capture();

        // Auto save writes inside SetInt, so the folder has to be made again there and without a
        // warning. The Reload below proves that the 2 reached the disk.
        Prefs.SetInt("Where", 2);

        Assert.Empty(log.Warnings);
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("Where"));
    }
}

public class PrefsWriteFailureTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_warns_once()
    {
        // The "folder" is a file, so nothing can be written below it.
        var blocked = Path.Combine(_folders.Root, "blocked");
        File.WriteAllText(blocked, "");
        using var log = Log.Capture();
        Log.EchoToConsole = false;
        try
        {
            AppFolders.configPath = blocked;
            Prefs.SetInt("A", 1);
            Prefs.SetInt("B", 2);
            Assert.False(Prefs.Save());
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        Assert.Equal(1, Prefs.GetInt("A"));
        // Saving is tried three times, by auto save in both SetInt calls and by Save itself, but
        // only one warning may come out.
        Assert.Single(log.Warnings, w => w.StartsWith("Could not save preferences", StringComparison.Ordinal));
    }
}
