using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// Real mouse and key events for window tests, sent with xdotool to the fixture's display, and the step files
/// ("step-N.json": what to do and where, in X screen coordinates) a scenario writes when it wants the next one.
/// </summary>
public static class XEvents
{
    public static bool available => File.Exists("/usr/bin/xdotool") || OnPath("xdotool");

    /// <summary>Waits (bounded) for the scenario to ask for step <paramref name="n"/>; null once the game has ended.</summary>
    public static async Task<JsonElement?> NextStep(string outDir, int n, Task<AutoTestRun> game, int timeoutSeconds)
    {
        var path = Path.Combine(outDir, $"step-{n}.json");
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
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

    /// <summary>A press and release a few milliseconds apart: inside one frame, like a quick click or a tap.</summary>
    public static void Click(string display, JsonElement step, double settleSeconds = 0.2, int button = 1)
        => Xdotool(display, "mousemove", S(step, "x"), S(step, "y"), "sleep", S(settleSeconds), "click", S(button));

    /// <summary>Pressed, moved in even steps, held still, released: no fling, so the map stays where it was put.</summary>
    public static void Drag(string display, JsonElement step, int steps)
    {
        int P(string name) => step.GetProperty(name).GetInt32();
        var (x0, y0, x1, y1) = (P("x"), P("y"), P("x2"), P("y2"));
        var args = new List<string> { "mousemove", S(x0), S(y0), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
        {
            args.AddRange(new[] { "mousemove", S(x0 + ((x1 - x0) * i / steps)), S(y0 + ((y1 - y0) * i / steps)), "sleep", "0.04" });
        }

        args.AddRange(new[] { "sleep", "0.3", "mouseup", "1" });
        Xdotool(display, args.ToArray());
    }

    public static void Xdotool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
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

    private static string S(JsonElement step, string name) => S(step.GetProperty(name).GetInt32());

    private static string S(double v) => v.ToString(CultureInfo.InvariantCulture);
}
