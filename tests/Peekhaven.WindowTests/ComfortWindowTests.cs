using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// The comfort dialog under real X events: the "comfort-keys" scenario asks for keys and holds, xdotool sends
/// them as a keyboard would; a held arrow repeats through the dialog and Esc closes it before the settings.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ComfortWindowTests
{
    private const int TimeoutSeconds = 150;

    private readonly WindowFixture _window;

    public ComfortWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task AHeldArrowRepeatsThroughTheComfortDialogAndEscClosesItBeforeTheSettings()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real key events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-comfort-keys").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "comfort-keys", outDir, TimeoutSeconds,
                "--autotest", "comfort-keys", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var done = new List<string>();
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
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
            Assert.True(done.LastOrDefault() == "done" && done.Contains("hold"), $"steps: {string.Join(",", done)}\n{run.Describe()}");
            Assert.True(run.Screenshot("comfort-keys.png").width > 0);
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    private void Drive(string action, JsonElement step)
    {
        var display = _window.display!;
        var key = step.GetProperty("key").GetString()!;
        switch (action)
        {
            case "key":
                XEvents.Xdotool(display, "key", key);
                break;
            case "hold":
                var seconds = step.GetProperty("seconds").GetDouble();
                XEvents.Xdotool(display, "keydown", key, "sleep", seconds.ToString("0.000", CultureInfo.InvariantCulture), "keyup", key);
                break;
            default:
                Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                break;
        }
    }
}
