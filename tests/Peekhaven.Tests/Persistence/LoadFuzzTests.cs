/*
 * Feeds damaged slot, legacy and preferences files to their loaders and checks that the load goes
 * through and the data is kept. Files turns one valid sample into a generator of broken variants,
 * and each test draws from it in CsCheck's Sample loop. Each case calls NewCase before it writes
 * its file, because that call points the static AppFolders paths at an unused folder. The slot and
 * legacy tests then switch record and save through SwitchAndSave and search the data folder for
 * the input bytes, while the preferences test compares values and looks for a kept copy.
 */
using System.Text;
using CsCheck;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Peekhaven.Tests.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

/// <summary>
/// Random, truncated and mutated files fed to every load path: nothing may throw out of it, and the bytes
/// it was given must still be on disk somewhere afterwards. Deterministic unless PEEKHAVEN_FUZZ_SEED names
/// a seed; PEEKHAVEN_FUZZ_ITER raises the number of cases.
/// </summary>
public class LoadFuzzTests : HeadlessTest
{
    private const string DefaultSeed = "00000001DB17";
    private static readonly string Seed = Environment.GetEnvironmentVariable("PEEKHAVEN_FUZZ_SEED") ?? DefaultSeed;
    /// <summary>
    /// A missing or non-numeric value falls back to 60 cases per test.
    /// </summary>
    private static readonly long Iterations = long.TryParse(Environment.GetEnvironmentVariable("PEEKHAVEN_FUZZ_ITER"), out var n) ? n : 60;
    /// <summary>
    /// Numbers the case folders, so a file left by one case cannot satisfy the survival check of
    /// the next.
    /// </summary>
    private int _case;

    /// <summary>
    /// Built with the serializer itself, so the undamaged variant matches the slot format the
    /// loader reads.
    /// </summary>
    private static readonly byte[] ValidSlot = PlayerDataJson.ToBytes(new SaveData
    {
        saveVersion = 1, gold = 4321, languageOverrideCode = "fr",
        levelsData = { new LevelSaveData { identifier = "level_01", unlockCount = 2, targetsFound = new[] { true, false, true }, duration = 12.5f } },
        powerUpData = { new PowerUpSaveData { type = Peekhaven.PowerUps.PowerUpType.Arrow, count = 3 } },
        collectiblesUnlocked = { "card_a" },
    });

    /// <summary>
    /// Holds two records so that "p1", the one the test switches to, is not the first. It has
    /// saveVersion 0, while the other has 1.
    /// </summary>
    private static readonly byte[] ValidLegacy = Encoding.UTF8.GetBytes(
        """{"records":[{"recordID":"other","data":{"saveVersion":1,"gold":5}},{"recordID":"p1","data":{"saveVersion":0,"gold":100,"highestUnlockedLevel":2,"levelsData":[{"identifier":"a","unlockCount":1,"targetsFound":[true],"duration":1.5}]}}]}""");

    private static readonly byte[] ValidPrefs = Encoding.UTF8.GetBytes(
        """{"version":1,"entries":{"SettingsMusicEnabled":{"int":0},"Volume":{"float":0.5},"LastRequestedAppStoreVersion":{"string":"1.2"}}}""");

    // JSON punctuation, a byte-order mark, bytes that are never UTF-8.
    private static readonly byte[] Interesting = "{}\",:[9-"u8.ToArray().Concat(new byte[] { 0xEF, 0xBB, 0xBF, 0xFF, 0x00 }).ToArray();

    /// <summary>Random bytes, a valid file cut short, or a valid file with a few bytes changed, inserted or removed.</summary>
    private static Gen<byte[]> Files(byte[] valid)
    {
        var random = Gen.Byte.Array[0, 200];
        // Both bounds are inclusive: a cut of 0 gives an empty file and a cut of valid.Length
        // gives the whole file.
        var truncated = Gen.Int[0, valid.Length].Select(cut => valid[..cut]);
        // Kind 0 overwrites, 1 inserts and 2 removes. The position may equal the length, where
        // only an insert has an effect.
        var edit = Gen.Select(Gen.Int[0, 2], Gen.Int[0, valid.Length], Gen.Int[0, Interesting.Length - 1].Select(i => Interesting[i]));
        var mutated = edit.Array[1, 6].Select(edits =>
        {
            var bytes = new List<byte>(valid);
            foreach (var (kind, at, value) in edits)
            {
                // Earlier removals may have shortened the list, so the position is clamped. With
                // 10 bytes left, position 12 becomes 10: an insert appends there, and the other
                // kinds do nothing.
                var i = Math.Min(at, bytes.Count);
                if (kind == 0 && i < bytes.Count)
                {
                    bytes[i] = value;
                }
                else if (kind == 1)
                {
                    bytes.Insert(i, value);
                }
                else if (i < bytes.Count)
                {
                    bytes.RemoveAt(i);
                }
            }

            return bytes.ToArray();
        });
        return Gen.OneOf(random, truncated, mutated, Gen.Const(valid));
    }

    /// <summary>A fresh run in its own folders for each case.</summary>
    private string NewCase()
    {
        EngineLoop.Reset();
        SdkProvider.ResetAll();
        var root = Path.Combine(Dir, "case-" + _case++);
        AppFolders.persistentDataPath = Path.Combine(root, "data");
        AppFolders.configPath = Path.Combine(root, "config");
        return root;
    }

    /// <summary>
    /// Matches by content under any file name, so a renamed backup counts as well as the untouched
    /// file. The length is compared first, which avoids reading files that cannot match.
    /// </summary>
    private static bool SurvivesUnder(string folder, byte[] bytes) =>
        Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    /// <summary>
    /// Both steps run over several frames, so each is stepped to its end before the next starts.
    /// Raising gold makes the record differ from what was loaded before it is written.
    /// </summary>
    private void SwitchAndSave(SaveManager save, string id)
    {
        var routine = save.StartRoutine(save.SetCurrentRecordID(id));
        Assert.True(StepUntil(() => !routine.isRunning), "the record switch did not finish");
        save.currentRecordData.gold += 1;
        save.Save();
        Assert.True(StepUntil(() => !save.isSaving), "the save did not finish");
    }

    [Fact]
    public void Slot_bytes_never_break_the_load_and_are_never_lost()
    {
        // One thread only, because the cases share the static SdkProvider and AppFolders and the
        // case counter.
        Files(ValidSlot).Sample(bytes =>
        {
            NewCase();
            var device = new OrvanaSdkDesktopImpl(new DesktopPlatformOptions { ProfileName = "fuzz" }, AppFolders.configPath, AppFolders.persistentDataPath);
            SdkProvider.sdkImpl = device;
            Directory.CreateDirectory(device.Slots.LocalDir);
            // The file has to be in place before the managers are created and the record is
            // loaded.
            File.WriteAllBytes(Path.Combine(device.Slots.LocalDir, "Slot0.slot"), bytes);
            var save = CreateManagers();
            using var log = Log.Capture();

            SwitchAndSave(save, "p1");

            Assert.Empty(log.Errors);
            // The hex dump in the message is the complete failing input, so it can be replayed
            // without the generator.
            Assert.True(SurvivesUnder(AppFolders.persistentDataPath, bytes), "slot bytes lost: " + Convert.ToHexString(bytes));
        }, seed: Seed, iter: Iterations, threads: 1);
    }

    [Fact]
    public void Legacy_file_bytes_never_break_the_load_and_are_never_lost()
    {
        Files(ValidLegacy).Sample(bytes =>
        {
            NewCase();
            SdkProvider.sdkImpl = new ScriptedCloud();
            Directory.CreateDirectory(AppFolders.persistentDataPath);
            File.WriteAllBytes(Path.Combine(AppFolders.persistentDataPath, "game.dat"), bytes);
            var save = CreateManagers();
            using var log = Log.Capture();

            // Reads game.dat before the switch, so "p1" is looked up among whatever records could
            // be read.
            save.LoadRecords();
            SwitchAndSave(save, "p1");

            Assert.Empty(log.Errors);
            Assert.True(SurvivesUnder(AppFolders.persistentDataPath, bytes), "legacy bytes lost: " + Convert.ToHexString(bytes));
        }, seed: Seed, iter: Iterations, threads: 1);
    }

    [Fact]
    public void Preferences_bytes_never_break_the_load_and_are_never_lost()
    {
        Files(ValidPrefs).Sample(bytes =>
        {
            NewCase();
            Directory.CreateDirectory(AppFolders.configPath);
            var path = Path.Combine(AppFolders.configPath, Prefs.FileName);
            File.WriteAllBytes(path, bytes);
            // Prefs is static and may still hold the previous case's values; reloading makes it
            // read the file just written.
            Prefs.Reload();

            // The valid file stores 0 and the fallback is 1, so the result shows whether the
            // stored value was read.
            var music = Prefs.GetInt("SettingsMusicEnabled", 1);
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes), "reading changed the file");

            // No explicit save follows, so 7 can only come back after the reload if setting it
            // also stored it.
            Prefs.SetInt("TargetsFound", 7);
            Prefs.Reload();
            Assert.Equal(7, Prefs.GetInt("TargetsFound"));

            // A file that was read lives on in what was saved; one that was not is kept beside it.
            var keptAside = File.Exists(path + ".bad") && File.ReadAllBytes(path + ".bad").AsSpan().SequenceEqual(bytes);
            // With the valid file music is 0. After the save it must still be 0, or the exact
            // bytes must be in the .bad file.
            Assert.True(keptAside || Prefs.GetInt("SettingsMusicEnabled", 1) == music, "preferences lost: " + Convert.ToHexString(bytes));
        }, seed: Seed, iter: Iterations, threads: 1);
    }

    public override void Dispose()
    {
        Prefs.Reload();
        base.Dispose();
    }
}
