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
        Assert.True(XEvents.available, "window tests need xdotool for real mouse and key events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-real-input").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "real-input", outDir, TimeoutSeconds,
                "--autotest", "real-input", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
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
        var display = _window.display!;
        switch (action)
        {
            case "click":
                XEvents.Click(display, step, 0.3);
                break;
            case "drag":
                XEvents.Drag(display, step, 12);
                break;
            case "wheel-up":
                XEvents.Click(display, step, button: 4);
                break;
            case "wheel-down":
                XEvents.Click(display, step, button: 5);
                break;
            case "key":
                XEvents.Xdotool(display, "key", step.GetProperty("key").GetString()!);
                break;
            default:
                Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                break;
        }
    }
}
