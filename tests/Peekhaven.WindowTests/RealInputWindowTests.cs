using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// The game under real X events, as a player's mouse and keyboard send them (xdotool through the XTEST
/// extension), so the whole input layer is in the path: the window's event callbacks, the input frame,
/// the pointer steps and the event system. The "real-input" scenario says what to do at each step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputWindowTests
{
    private const int TimeoutSeconds = 150;

    private readonly WindowFixture _window;

    public RealInputWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task QuickClicksADragTheWheelAndAKeyFromTheRealMouseAndKeyboardDriveTheGame()
    {
        Assert.True(File.Exists("/usr/bin/xdotool") || OnPath("xdotool"), "window tests need xdotool for real mouse and key events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-real-input").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "real-input", outDir, TimeoutSeconds,
                "--autotest", "real-input", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var done = new List<string>();
            for (var n = 1; ; n++)
            {
                var step = await NextStep(outDir, n, game);
                if (step == null)
                {
                    break;
                }

                var action = step.Value.GetProperty("action").GetString()!;
                done.Add(action);
                if (action == "done")
                {
                    break;
                }

                Drive(action, step.Value);
            }

            var run = await game;
            run.AssertPassed();
            var steps = string.Join(",", done);
            Assert.True(done.LastOrDefault() == "done" && done.Contains("click") && done.Contains("drag") && done.Contains("key")
                        && done.Any(a => a.StartsWith("wheel", StringComparison.Ordinal)), $"steps: {steps}\n{run.Describe()}");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    // xdotool's click is a press and a release a few milliseconds apart: inside one frame.
    private void Drive(string action, JsonElement step)
    {
        var x = step.GetProperty("x").GetInt32().ToString(CultureInfo.InvariantCulture);
        var y = step.GetProperty("y").GetInt32().ToString(CultureInfo.InvariantCulture);
        switch (action)
        {
            case "click":
                Xdotool("mousemove", x, y, "sleep", "0.3", "click", "1");
                break;
            case "drag":
            {
                var x0 = step.GetProperty("x").GetInt32();
                var y0 = step.GetProperty("y").GetInt32();
                var x1 = step.GetProperty("x2").GetInt32();
                var y1 = step.GetProperty("y2").GetInt32();
                var args = new List<string> { "mousemove", x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
                const int steps = 12;
                for (var i = 1; i <= steps; i++)
                {
                    args.AddRange(new[]
                    {
                        "mousemove", (x0 + ((x1 - x0) * i / steps)).ToString(CultureInfo.InvariantCulture),
                        (y0 + ((y1 - y0) * i / steps)).ToString(CultureInfo.InvariantCulture), "sleep", "0.04",
                    });
                }

                // Held still before letting go, so the release does not fling the map on.
                args.AddRange(new[] { "sleep", "0.3", "mouseup", "1" });
                Xdotool(args.ToArray());
                break;
            }

            case "wheel-up":
                Xdotool("mousemove", x, y, "sleep", "0.2", "click", "4");
                break;
            case "wheel-down":
                Xdotool("mousemove", x, y, "sleep", "0.2", "click", "5");
                break;
            case "key":
                Xdotool("key", step.GetProperty("key").GetString()!);
                break;
            default:
                Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                break;
        }
    }

    private static async Task<JsonElement?> NextStep(string outDir, int n, Task<AutoTestRun> game)
    {
        var path = Path.Combine(outDir, $"step-{n}.json");
        var deadline = DateTime.UtcNow.AddSeconds(TimeoutSeconds);
        while (!File.Exists(path))
        {
            if (game.IsCompleted)
            {
                return null;
            }

            Assert.True(DateTime.UtcNow < deadline, $"the game never asked for step {n}");
            await Task.Delay(100);
        }

        using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(path));
        return doc.RootElement.Clone();
    }

    private void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = _window.display!;
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 20 s");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
