using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// In a 1920×1080 window, real mouse drags (xdotool) bring targets lying at the far reaches of their maps
/// under the loupe until it fills: the tutorial's second target and a story map's targets nearest each edge.
/// The "real-reach" scenario says where to drag at each step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealReachWindowTests
{
    private const int TimeoutSeconds = 240;

    private readonly WindowFixture _window;

    public RealReachWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TargetsAtTheMapEdgesCanBeDraggedUnderTheLoupeWithTheRealMouse()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "window tests need xdotool for real mouse events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-real-reach").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "real-reach", outDir, TimeoutSeconds,
                "--autotest", "real-reach", "--out", outDir, "--window", "1920x1080", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var drags = 0;
            for (var n = 1; ; n++)
            {
                var step = await NextStep(outDir, n, game);
                var action = step?.GetProperty("action").GetString();
                if (step == null || action == "done")
                {
                    Assert.True(action == "done", $"the scenario stopped before it was done\n{(await game).Describe()}");
                    break;
                }

                Assert.Equal("drag", action);
                Drag(step.Value);
                drags++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(drags >= 5, $"only {drags} drags\n{run.Describe()}");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    // Pressed, moved in even steps, held still, released: no fling, so the map stays where it was put.
    private void Drag(JsonElement step)
    {
        int P(string name) => step.GetProperty(name).GetInt32();
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        var (x0, y0, x1, y1) = (P("x"), P("y"), P("x2"), P("y2"));
        var args = new List<string> { "mousemove", S(x0), S(y0), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        const int steps = 14;
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(new[] { "mousemove", S(x0 + ((x1 - x0) * i / steps)), S(y0 + ((y1 - y0) * i / steps)), "sleep", "0.04" });
        }

        args.AddRange(new[] { "sleep", "0.3", "mouseup", "1" });
        Xdotool(args);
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

    private void Xdotool(IEnumerable<string> args)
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
            Assert.Fail("xdotool did not finish within 20 s");
        }

        Assert.True(process.ExitCode == 0, $"xdotool failed: {stderr.Result}");
    }
}
