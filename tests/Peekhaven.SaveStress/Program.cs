using System.Diagnostics;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.SaveStress;

/// <summary>
/// Kills a process that saves in a loop at random moments, and after every kill checks that the slot still
/// loads as the last acknowledged record or the one after it.
///   Peekhaven.SaveStress [--kills N] [--dir FOLDER] [--seed S]
/// </summary>
public static class Program
{
    private const string Profile = "stress";

    public static int Main(string[] args)
    {
        Peekhaven.Shell.GameEngineSettings.Apply();
        var child = Value(args, "--child");
        return child != null ? Saver(child) : Driver(args);
    }

    private static int Driver(string[] args)
    {
        var kills = int.Parse(Value(args, "--kills") ?? "120", System.Globalization.CultureInfo.InvariantCulture);
        var seed = int.Parse(Value(args, "--seed") ?? "7", System.Globalization.CultureInfo.InvariantCulture);
        var dir = Value(args, "--dir") ?? Directory.CreateTempSubdirectory("peekhaven-stress-").FullName;
        var random = new Random(seed);
        var loaded = 0;
        var failures = 0;
        var lastAcked = -1L;
        var totalSaves = 0L;

        for (var round = 1; round <= kills; round++)
        {
            var (acked, saves) = RunAndKill(dir, random);
            totalSaves += saves;
            lastAcked = Math.Max(lastAcked, acked);

            var verdict = Check(dir, lastAcked, out var value);
            if (verdict == null)
            {
                loaded++;
                lastAcked = Math.Max(lastAcked, value);
            }
            else
            {
                failures++;
                Console.WriteLine($"round {round}: {verdict}");
            }
        }

        Console.WriteLine($"kills: {kills}, slot loaded after kill: {loaded}, failures: {failures}, saves acknowledged: {totalSaves}, last record: {lastAcked}");
        Console.WriteLine("folder: " + dir);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Starts the saver, lets it save for a random while, kills it. Returns the last acknowledged counter.</summary>
    private static (long acked, long saves) RunAndKill(string dir, Random random)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        var self = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.FileName = self;
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }
        else
        {
            start.FileName = self;
        }

        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(dir);

        using var process = Process.Start(start)!;
        long acked = -1;
        long saves = 0;
        var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                Interlocked.Exchange(ref acked, long.Parse(e.Data[6..], System.Globalization.CultureInfo.InvariantCulture));
                Interlocked.Increment(ref saves);
                firstSave.Set();
            }
        };
        process.BeginOutputReadLine();

        // Kill while saves are going on: after the first one, at a random moment within the next ~60 ms.
        firstSave.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(random.Next(0, 60));
        Thread.SpinWait(random.Next(0, 200_000));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (Interlocked.Read(ref acked), Interlocked.Read(ref saves));
    }

    /// <summary>Null when the slot loads as the acknowledged record or a later one; otherwise what went wrong.</summary>
    private static string? Check(string dir, long acked, out long value)
    {
        value = -1;
        var store = new DesktopSlotStore(SlotDir(dir), CloudDir(dir));
        var read = store.ReadSlot(SaveManager.SlotId);
        if (read.status != CloudSaveStatus.Ok)
        {
            return "slot read answered " + read.status;
        }

        SaveData record;
        try
        {
            record = PlayerDataJson.FromBytes<SaveData>(read.slotInfo!.data!);
        }
        catch (Exception e)
        {
            return "slot does not parse: " + e.Message;
        }

        value = record.dailySeed;
        if (value < acked || value > acked + 1)
        {
            return $"slot holds record {value}, last acknowledged {acked}";
        }

        return Directory.GetFiles(SlotDir(dir), "*.unreadable-*").Length > 0 ? "an unreadable copy was set aside" : null;
    }

    /// <summary>The killed process: the real save manager on the desktop platform, saving as fast as it can.</summary>
    private static int Saver(string dir)
    {
        Log.EchoToConsole = false;
        AppFolders.persistentDataPath = Path.Combine(dir, "data");
        AppFolders.configPath = Path.Combine(dir, "config");
        EngineLoop.Reset();
        using var host = new HeadlessHost();
        SdkProvider.sdkImpl = new OrvanaSdkDesktopImpl(
            new DesktopPlatformOptions { ProfileName = Profile, CloudDir = CloudRoot(dir) }, AppFolders.configPath, AppFolders.persistentDataPath);

        var managers = new SceneObject("Managers");
        managers.AddComponent<BrimloPlayerModel>();
        var save = managers.AddComponent<SaveManager>();
        var routine = save.StartRoutine(save.SetCurrentRecordID("stress-player"));
        while (routine.isRunning)
        {
            host.Step();
            Thread.Sleep(1);
        }

        var record = save.currentRecordData;
        if (record.levelsData.Count == 0)
        {
            // A record of realistic size, so a kill often lands inside a write.
            for (var i = 0; i < 40; i++)
            {
                record.levelsData.Add(new LevelSaveData { identifier = "level_" + i, targetsFound = new bool[30], duration = i });
            }
        }

        while (true)
        {
            record = save.currentRecordData;
            // The counter rides in a field nothing else in the save path touches.
            record.dailySeed += 1;
            var counter = record.dailySeed;
            record.gold = (int)(counter % 100000);
            record.levelsData[(int)(counter % record.levelsData.Count)].targetsFound[counter % 30] ^= true;
            save.Save();
            while (save.isSaving)
            {
                host.Step(1, 0f);
            }

            Console.Out.WriteLine("saved " + counter);
            Console.Out.Flush();
        }
    }

    private static string CloudRoot(string dir) => Path.Combine(dir, "cloud");

    private static string CloudDir(string dir) => Path.Combine(CloudRoot(dir), Profile);

    private static string SlotDir(string dir) => Path.Combine(dir, "data", "profiles", Profile, "slots");

    private static string? Value(string[] args, string flag)
    {
        var i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
