/*
 * Pairs a game running in a background task with a loop that fetches its numbered steps and passes
 * each one to Drive, which turns it into mouse or key events. The loop ends at "done" or when no
 * step comes. After that the game is awaited, its result asserted and the tutorial and menu
 * screenshots looked for.
 */
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// A new player's first minutes with the real mouse and keyboard: the tutorial played through from a fresh
/// profile, on to level 1, and back to a home menu that now opens the levels. The "first-minutes" scenario says
/// what to send at each step; this sends it with xdotool and removes the step file once the events are out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstMinutesWindowTests
{
    private const int TimeoutSeconds = 300;

    private readonly WindowFixture _window;

    public FirstMinutesWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task ANewPlayerPlaysTheTutorialThroughWithTheMouseAndReachesTheLevels()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse and key events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-first-minutes").FullName;
        try
        {
            // The game has to run beside the loop below, because it needs its steps answered while
            // it plays; awaiting it here would leave the first step without input.
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "first-minutes", outDir, TimeoutSeconds,
                "--autotest", "first-minutes", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                if (step == null)
                {
                    break;
                }

                var action = step.Value.GetProperty("action").GetString()!;
                if (action == "done")
                {
                    break;
                }

                Drive(action, step.Value);
                // Must stay after Drive: removing the file earlier would report input that has not
                // been sent yet. A "done" step leaves the loop above, so its file is not removed
                // here.
                File.Delete(Path.Combine(outDir, $"step-{n}.json"));
            }

            var run = await game;
            run.AssertPassed();
            foreach (var shot in new[] { "tutorial-1-pan.png", "tutorial-2-match.png", "tutorial-3-zoom-out.png", "tutorial-4-zoom-in.png", "tutorial-5-collect.png", "levels-menu.png" })
            {
                Assert.True(File.Exists(Path.Combine(outDir, shot)), $"no screenshot {shot}\n{run.Describe()}");
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    /// <summary>
    /// Sends the events for one step. The step must carry the properties its action reads, such as
    /// "key" for a key press.
    /// </summary>
    private void Drive(string action, JsonElement step)
    {
        var display = _window.display!;
        // Only the wheel actions use the count; without one they turn a single notch, and 0 sends
        // nothing.
        var count = step.TryGetProperty("count", out var c) ? c.GetInt32() : 1;
        switch (action)
        {
            case "click":
                XEvents.Click(display, step, 0.3);
                break;
            case "drag":
                XEvents.Drag(display, step, 12);
                break;
            case "wheel-up":
            case "wheel-down":
                for (var i = 0; i < count; i++)
                {
                    // X delivers wheel turns as button clicks, 4 for up and 5 for down, so each
                    // notch is one click. The first passes 0.2 and later ones 0.05: a count of 3
                    // gives 0.2, 0.05, 0.05.
                    XEvents.Click(display, step, i == 0 ? 0.2 : 0.05, action == "wheel-up" ? 4 : 5);
                }

                break;
            case "key":
                XEvents.Xdotool(display, "key", step.GetProperty("key").GetString()!);
                break;
            default:
                // Failing here makes a new action in the scenario visible at once, where ignoring
                // it would leave the step without its input.
                Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                break;
        }
    }
}
