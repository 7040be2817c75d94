using System.Diagnostics;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// Runs the game's "audio-skeleton" scenario in its own process and window. Uses the DISPLAY it is given,
/// or starts a private virtual X server; sound goes to ALSA's null device through a private HOME, so the
/// audio device really opens.
/// </summary>
public sealed class AudioSkeletonWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("peekhaven-audio-skeleton-").FullName;
    private Process? _xvfb;

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb?.Dispose();
        Directory.Delete(_work, true);
    }

    [Fact]
    public void PlaysSoundsAndAnimatesSkeletonsWithoutACrash()
    {
        var home = Directory.CreateDirectory(Path.Combine(_work, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var output = Path.Combine(_work, "out");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            display = StartXvfb();
        }

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Peekhaven"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--autotest", "audio-skeleton", "--out", output, "--window", "960x540", "--timeout", "90" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home;
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game did not finish");
        var log = stdout.Result + stderr.Result;

        var resultFile = Path.Combine(output, "result.json");
        Assert.True(File.Exists(resultFile), "no result.json; output:\n" + log);
        using var result = JsonDocument.Parse(File.ReadAllText(resultFile));
        var failures = string.Join("; ", result.RootElement.GetProperty("failures").EnumerateArray().Select(f => f.GetString()));
        Assert.True(game.ExitCode == 0 && result.RootElement.GetProperty("passed").GetBoolean(), $"failed: {failures}\n{log}");
        Assert.True(File.Exists(Path.Combine(output, "audio-skeleton.png")));
        Assert.DoesNotContain("[error]", log);

        // With ALSA's null device the sound device opens; without ALSA the run is silent and says so once.
        var device = result.RootElement.GetProperty("values").GetProperty("audioDevice").GetString();
        if (device == "False")
        {
            Assert.Single(log.Split('\n'), l => l.Contains("no audio device"));
        }

        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(Path.Combine(output, "audio-skeleton.png"), Path.Combine(keep, "audio-skeleton.png"), true);
        }
    }

    private string StartXvfb()
    {
        for (var n = 141; n < 170; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x800x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                Thread.Sleep(50);
            }

            return $":{n}";
        }

        throw new InvalidOperationException("No free X display number for Xvfb");
    }
}
