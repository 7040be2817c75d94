/*
 * Connects a running scenario to the real mouse. Play starts the game in a background task, serves
 * its numbered steps in order and counts the clicks and drags it sent. The caller supplies the
 * output folder, asserts that the returned run passed, and calls Clean last, once it has read the
 * screenshots.
 */
using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>
/// Runs a scenario that asks, through its step files, for real clicks and drags, and sends each with xdotool;
/// the game's run comes back once the scenario says it is done (or ends).
/// </summary>
public static class RealPointerRun
{
    public static async Task<(AutoTestRun Run, int Clicks, int Drags)> Play(WindowFixture window, string scenario, string size, int timeoutSeconds, string outDir)
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse events (apt-get install xdotool)");
        var game = Task.Run(() => window.Launch(WindowFixture.Scenarios, scenario, outDir, timeoutSeconds,
            "--autotest", scenario, "--out", outDir, "--window", size, "--timeout", timeoutSeconds.ToString(CultureInfo.InvariantCulture)));
        var clicks = 0;
        var drags = 0;
        for (var n = 1; ; n++)
        {
            var step = await XEvents.NextStep(outDir, n, game, timeoutSeconds);
            var action = step?.GetProperty("action").GetString();
            if (step == null || action == "done")
            {
                // Steps that stop without "done" fail here, with the run's description to explain
                // why. The message is built before the check, so the game is awaited here even on
                // success; the await at the end then gets the same finished result.
                Assert.True(action == "done", $"the scenario stopped before it was done\n{(await game).Describe()}");
                break;
            }

            switch (action)
            {
                case "click":
                    XEvents.Click(window.display!, step.Value, 0.3);
                    clicks++;
                    break;
                case "drag":
                    XEvents.Drag(window.display!, step.Value, 14);
                    drags++;
                    break;
                default:
                    // An unknown action fails at once instead of leaving the scenario waiting for
                    // input that is never sent.
                    Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                    break;
            }
        }

        return (await game, clicks, drags);
    }

    public static void Clean(string outDir)
    {
        // Setting the variable to 1 keeps the folder for inspection; any other value, or none,
        // deletes it with its contents.
        if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
        {
            Directory.Delete(outDir, true);
        }
    }
}
