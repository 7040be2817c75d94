using System.Diagnostics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

/// <summary>
/// Gives window tests a display and a quiet sound device: starts its own Xvfb on a free display number
/// when DISPLAY is unset (or PEEKHAVEN_XVFB=1), and points HOME at a temporary folder whose .asoundrc
/// sends the default sound device to the null device. Runs the scenarios program, the game and the sandbox.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly Process? _xvfb;
    private readonly string _home;
    private readonly string _outputRoot;

    public WindowFixture()
    {
        _home = Directory.CreateTempSubdirectory("peekhaven-home").FullName;
        File.WriteAllText(Path.Combine(_home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        _outputRoot = Directory.CreateTempSubdirectory("peekhaven-autotest").FullName;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        var forceXvfb = Environment.GetEnvironmentVariable("PEEKHAVEN_XVFB") == "1";
        if (!string.IsNullOrEmpty(existing) && !forceXvfb)
        {
            display = existing;
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            problem = "Window tests need a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
            return;
        }

        for (var n = 90 + (Environment.ProcessId % 50); n < 400; n++)
        {
            if (DisplayInUse(n))
            {
                continue;
            }

            // A dead server's socket would look like the new one is ready before it is.
            TryDeleteFile($"/tmp/.X11-unix/X{n}");

            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(arg);
            }

            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = process;
                display = $":{n}";
                return;
            }

            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }

        problem = "Could not start Xvfb on any free display number.";
    }

    /// <summary>The X display the game runs on.</summary>
    public string? display { get; }

    /// <summary>Why window tests cannot run, when they cannot.</summary>
    public string? problem { get; }

    /// <summary>The game as players start it.</summary>
    public const string Game = "Peekhaven";

    /// <summary>The game with the window scenarios, run by --autotest NAME.</summary>
    public const string Scenarios = "Peekhaven.Scenarios";

    /// <summary>The engine sandbox.</summary>
    public const string Sandbox = "Peekhaven.Sandbox";

    /// <summary>Runs one scenario with --autotest NAME and waits for it (with a hard limit).</summary>
    /// <remarks>Runs given the same <paramref name="gameFolders"/> share the game's folders, so progress carries over.</remarks>
    public AutoTestRun Run(string scenario, string window = "1280x720", int timeoutSeconds = 90, string? gameFolders = null)
    {
        var outDir = Path.Combine(_outputRoot, $"{scenario}-{window}-{Guid.NewGuid():N}");
        return LaunchIn(gameFolders, Scenarios, scenario, outDir, timeoutSeconds, "--autotest", scenario, "--out", outDir, "--window", window,
            "--timeout", timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Game folders for runs that must share progress.</summary>
    public string NewGameFolders() => Path.Combine(_home, "runs", Guid.NewGuid().ToString("N"));

    /// <summary>Runs one of the programs built beside the tests with any arguments, from fresh game folders.</summary>
    public AutoTestRun Launch(string program, string label, string outDir, int timeoutSeconds, params string[] args)
        => LaunchIn(null, program, label, outDir, timeoutSeconds, args);

    /// <summary>Runs a program from <paramref name="gameFolders"/> (fresh ones when null), which the test may have prepared.</summary>
    public AutoTestRun LaunchIn(string? gameFolders, string program, string label, string outDir, int timeoutSeconds, params string[] args)
    {
        if (problem != null)
        {
            throw new InvalidOperationException(problem);
        }

        var dll = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        Assert.True(File.Exists(dll), $"{program} is not built beside the tests: {dll}");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // Every run starts as a fresh installation: a test that plays (and saves) must not change what the next
        // one finds. A test that needs progress across runs names its own folders through the game's variables.
        var folders = gameFolders ?? NewGameFolders();
        Directory.CreateDirectory(Path.Combine(folders, "cache"));
        info.Environment["DISPLAY"] = display!;
        info.Environment["HOME"] = _home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folders, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folders, "share");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folders, "cache");
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit((timeoutSeconds + 30) * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{label} did not finish within {timeoutSeconds + 30} s\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return new AutoTestRun(label, process.ExitCode, outDir, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            try
            {
                if (!_xvfb.HasExited)
                {
                    _xvfb.Kill();
                    _xvfb.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }

            _xvfb.Dispose();
        }

        TryDelete(_home);
        if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
        {
            TryDelete(_outputRoot);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // A display is taken while the server named in its lock file runs. Servers that were killed leave their
    // lock and socket behind; Xvfb clears those itself, so they must not use up the range.
    private static bool DisplayInUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return false;
        }

        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && pid > 0 && Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
