using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// The language switched from the settings menu with real clicks (xdotool): English → Japanese → German →
/// English. The "language-switch" scenario checks the labels of the home, levels and pause menus and the
/// music switch, and photographs each menu in Japanese and German.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageWindowTests
{
    private const int TimeoutSeconds = 300;

    private readonly WindowFixture _window;

    public LanguageWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task ChoosingJapaneseAndGermanAndBackChangesEveryMenuLabelAndNothingLeavesItsBox()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "window tests need xdotool for real clicks (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-languages").FullName;
        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") == "1";
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "language-switch", outDir, TimeoutSeconds,
                "--autotest", "language-switch", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            for (var n = 1; ; n++)
            {
                var step = await NextStep(outDir, n, game);
                if (step == null || step.Value.GetProperty("action").GetString() == "done")
                {
                    break;
                }

                var x = step.Value.GetProperty("x").GetInt32().ToString(CultureInfo.InvariantCulture);
                var y = step.Value.GetProperty("y").GetInt32().ToString(CultureInfo.InvariantCulture);
                Xdotool("mousemove", x, y, "sleep", "0.2", "click", "1");
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(clicks > 20, $"only {clicks} clicks asked\n{run.Describe()}");
            Assert.Equal("-80", run.values["musicOffDb"]);
            foreach (var code in new[] { "ja", "de" })
            {
                foreach (var menu in new[] { "home", "levels", "pause" })
                {
                    Assert.Contains("0 overflowing", run.values[$"{menu}-{code}-labels"]);
                    var shot = run.Screenshot($"{menu}-{code}.png");
                    Assert.True(shot.width > 0);
                }
            }

            // The same menu in two languages must not look the same.
            Assert.NotEqual(run.Screenshot("home-ja.png").pixels, run.Screenshot("home-de.png").pixels);
            Assert.NotEqual(run.Screenshot("pause-ja.png").pixels, run.Screenshot("pause-de.png").pixels);
        }
        finally
        {
            if (keep)
            {
                Console.Error.WriteLine($"language-switch screenshots kept in {outDir}");
            }
            else
            {
                Directory.Delete(outDir, true);
            }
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
}
