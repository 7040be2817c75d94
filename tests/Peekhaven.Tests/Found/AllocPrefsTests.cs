/*
 * Checks what Prefs leaves on disk and what a save costs, using a fresh temporary root for every
 * test. The constructor aims AppFolders.configPath at a subfolder and reloads, so no earlier
 * entries remain in memory. With autoSave on, each SetInt or SetString reaches the file at once,
 * which lets ReadInts parse the JSON straight after a call.
 */
using System.Text.Json;
using Peekhaven.Engine;

namespace Peekhaven.Tests.Found;

// Every find writes the preferences file, so the save keeps its writer and buffer between writes.
public sealed class AllocPrefsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("peekhaven-prefs-alloc-").FullName;

    private string Folder(string name) => Path.Combine(_root, name);

    public AllocPrefsTests()
    {
        AppFolders.configPath = Folder("a");
        Prefs.Reload();
    }

    public void Dispose()
    {
        Prefs.autoSave = true;
        Prefs.Reload();
        AppFolders.Reset();
        Directory.Delete(_root, true);
    }

    private static Dictionary<string, int> ReadInts(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)));
        return doc.RootElement.GetProperty("entries").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_shorter_save_after_a_longer_one_leaves_no_stale_bytes_in_either_folder()
    {
        for (var i = 0; i < 40; i++)
        {
            Prefs.SetInt($"Key{i:00}", i);
        }

        var longSize = new FileInfo(Path.Combine(Folder("a"), Prefs.FileName)).Length;
        // Forty entries shrink to one. Bytes left over from the longer file would follow the
        // closing brace, and JsonDocument.Parse would throw on them.
        Prefs.DeleteAll();
        Prefs.SetInt(GameControllerKey, 7);
        Assert.True(new FileInfo(Path.Combine(Folder("a"), Prefs.FileName)).Length < longSize);
        Assert.Equal(new Dictionary<string, int> { [GameControllerKey] = 7 }, ReadInts(Folder("a")));

        // A moved config folder gets its own file and temporary name.
        AppFolders.configPath = Folder("b");
        // Folder b must hold "Other" alone, so the entry kept for folder a may not follow the path
        // change.
        Prefs.SetInt("Other", 2);
        Assert.Equal(new Dictionary<string, int> { ["Other"] = 2 }, ReadInts(Folder("b")));
        Assert.Equal(new Dictionary<string, int> { [GameControllerKey] = 7 }, ReadInts(Folder("a")));
        Assert.Empty(Directory.GetFiles(_root, "*.tmp", SearchOption.AllDirectories));

        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("Other"));
    }

    [Fact]
    public void A_warm_save_allocates_only_what_opening_the_file_costs()
    {
        for (var i = 0; i < 10; i++)
        {
            Prefs.SetString($"Setting{i}", new string('x', 40));
        }

        // Adds the key before measuring, so the loop below only changes an existing value and the
        // file keeps its set of entries.
        Prefs.SetInt(GameControllerKey, 0);
        const int saves = 20;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= saves; i++)
        {
            Prefs.SetInt(GameControllerKey, i);
        }

        var perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / saves;

        // A fresh serializer, key list and file buffer per save come to several kilobytes.
        Assert.True(perSave < 1500, $"{perSave} bytes per save");
        // Reloading drops the values in memory, so the last count, 20, and the long string must
        // come from the file.
        Prefs.Reload();
        Assert.Equal(saves, Prefs.GetInt(GameControllerKey));
        Assert.Equal(new string('x', 40), Prefs.GetString("Setting9"));
    }

    private const string GameControllerKey = Peekhaven.Play.GameController.targetsFoundKey;
}
