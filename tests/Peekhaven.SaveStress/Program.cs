using System.Diagnostics;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Platform;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.SaveStress;

/// <summary>
/// Kills a process that saves in a loop at random moments, and after every kill checks that the slot still
/// loads as the last acknowledged record or the one after it. With --failing-cloud the server folder is
/// broken at random between runs (replaced by a file, or refusing every write) and mended again.
///   Peekhaven.SaveStress [--kills N] [--dir FOLDER] [--seed S] [--failing-cloud] [--max-seconds T]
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
        // The checks' own warnings (a broken server on purpose) would bury the figures.
        Log.EchoToConsole = false;
        var kills = int.Parse(Value(args, "--kills") ?? "120", System.Globalization.CultureInfo.InvariantCulture);
        var seed = int.Parse(Value(args, "--seed") ?? "7", System.Globalization.CultureInfo.InvariantCulture);
        var maxSeconds = int.Parse(Value(args, "--max-seconds") ?? "1200", System.Globalization.CultureInfo.InvariantCulture);
        var failingCloud = args.Contains("--failing-cloud");
        var dir = Value(args, "--dir") ?? Directory.CreateTempSubdirectory("peekhaven-stress-").FullName;
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var loaded = 0;
        var failures = 0;
        var lastAcked = -1L;
        var totalSaves = 0L;
        var serverRefused = 0L;
        var rounds = 0;
        var broken = new Dictionary<ServerState, int>();

        for (var round = 1; round <= kills; round++)
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds)
            {
                Console.WriteLine($"time limit of {maxSeconds} s reached after {rounds} kills");
                failures++;
                break;
            }

            rounds++;
            if (failingCloud)
            {
                var state = (ServerState)random.Next(3);
                SetServer(dir, state);
                broken[state] = broken.GetValueOrDefault(state) + 1;
            }

            var (acked, saves, refused) = RunAndKill(dir, random);
            totalSaves += saves;
            serverRefused += refused;
            lastAcked = Math.Max(lastAcked, acked);

            // Checked with the server as the run left it: a broken server must not hide the device copy.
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

        if (failingCloud)
        {
            // Mended for good: the next read must bring the server up to the device copy.
            SetServer(dir, ServerState.Healthy);
            var verdict = Check(dir, lastAcked, out _) ?? ServerMatchesDevice(dir);
            if (verdict != null)
            {
                failures++;
                Console.WriteLine("after mending the server: " + verdict);
            }

            Console.WriteLine("server states: " + string.Join(", ", broken.OrderBy(b => b.Key).Select(b => b.Key + " " + b.Value))
                + $"; saves the server refused: {serverRefused}; server caught up after mending: {(failures == 0 ? "yes" : "no")}");
        }

        Console.WriteLine($"kills: {rounds}, slot loaded after kill: {loaded}, failures: {failures}, saves acknowledged: {totalSaves}, last record: {lastAcked}, seconds: {clock.Elapsed.TotalSeconds:F0}");
        Console.WriteLine("folder: " + dir);
        return failures == 0 ? 0 : 1;
    }

    private enum ServerState
    {
        Healthy,
        ReplacedByAFile,
        RefusingWrites,
    }

    /// <summary>Mends whatever the last round broke, then breaks the server folder the way asked.</summary>
    private static void SetServer(string dir, ServerState state)
    {
        var server = CloudDir(dir);
        var away = server + ".away";
        Directory.CreateDirectory(CloudRoot(dir));
        if (File.Exists(server))
        {
            File.Delete(server);
        }

        if (Directory.Exists(away))
        {
            Directory.Move(away, server);
        }

        foreach (var block in WriteBlocks(dir))
        {
            if (Directory.Exists(block))
            {
                Directory.Delete(block);
            }
        }

        switch (state)
        {
            case ServerState.ReplacedByAFile:
                if (Directory.Exists(server))
                {
                    Directory.Move(server, away);
                }

                File.WriteAllText(server, "not a folder");
                break;
            case ServerState.RefusingWrites:
                // Every write goes through a temporary file beside the target: a folder in its place refuses it.
                foreach (var block in WriteBlocks(dir))
                {
                    Directory.CreateDirectory(block);
                }

                break;
        }
    }

    private static string[] WriteBlocks(string dir)
    {
        var slot = Path.Combine(CloudDir(dir), SaveManager.SlotId + ".slot");
        return new[] { slot + ".tmp", slot + ".prev.tmp" };
    }

    private static string? ServerMatchesDevice(string dir)
    {
        var device = PlayerDataJson.FromBytes<SaveData>(File.ReadAllBytes(Path.Combine(SlotDir(dir), SaveManager.SlotId + ".slot")));
        var server = PlayerDataJson.FromBytes<SaveData>(File.ReadAllBytes(Path.Combine(CloudDir(dir), SaveManager.SlotId + ".slot")));
        return device.dailySeed == server.dailySeed ? null : $"server holds record {server.dailySeed}, device {device.dailySeed}";
    }

    /// <summary>Starts the saver, lets it save for a random while, kills it. Returns the last acknowledged counter.</summary>
    private static (long acked, long saves, long refused) RunAndKill(string dir, Random random)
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
        long refused = 0;
        var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                var parts = e.Data.Split(' ');
                Interlocked.Exchange(ref acked, long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                Interlocked.Increment(ref saves);
                if (parts.Length > 2 && parts[2] == "failed")
                {
                    Interlocked.Increment(ref refused);
                }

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
        return (Interlocked.Read(ref acked), Interlocked.Read(ref saves), Interlocked.Read(ref refused));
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

        // A save that ends in failure (the server refusing it) still counts: the device copy must hold it.
        var failedSaves = 0;
        Log.MessageLogged += entry =>
        {
            if (entry.Message.StartsWith("SAVE DATA False", StringComparison.Ordinal))
            {
                failedSaves++;
            }
        };
        var failedBefore = 0;

        // The driver kills within seconds; a saver whose driver died must not save forever.
        var lifetime = Stopwatch.StartNew();
        while (lifetime.Elapsed < ChildLifetime)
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

            Console.Out.WriteLine("saved " + counter + (failedSaves > failedBefore ? " failed" : " ok"));
            failedBefore = failedSaves;
            Console.Out.Flush();
        }

        return 0;
    }

    private static readonly TimeSpan ChildLifetime = TimeSpan.FromSeconds(60);

    private static string CloudRoot(string dir) => Path.Combine(dir, "cloud");

    private static string CloudDir(string dir) => Path.Combine(CloudRoot(dir), Profile);

    private static string SlotDir(string dir) => Path.Combine(dir, "data", "profiles", Profile, "slots");

    private static string? Value(string[] args, string flag)
    {
        var i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
