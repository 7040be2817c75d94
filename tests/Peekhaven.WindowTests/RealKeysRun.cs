/*
 * Connects a running scenario to the real keyboard. Play starts the game in a background task,
 * reads its numbered steps one by one and passes them to Send, which turns each into one xdotool
 * call. The caller owns the output folder and must check the returned run, since Play does not
 * assert that it passed.
 */
using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// Runs a scenario that asks, through its step files, for real key presses ("key") and held keys ("hold"), and
/// sends each with xdotool; returns the run and the actions in the order asked.
/// </summary>
public static class RealKeysRun
{
    public static async Task<(AutoTestRun Run, List<string> Actions)> Play(WindowFixture window, string scenario, string size, int timeoutSeconds, string outDir)
    {
        Assert.True(XEvents.available, "window tests need xdotool for real key events (apt-get install xdotool)");
        var game = Task.Run(() => window.Launch(WindowFixture.Scenarios, scenario, outDir, timeoutSeconds,
            "--autotest", scenario, "--out", outDir, "--window", size, "--timeout", timeoutSeconds.ToString(CultureInfo.InvariantCulture)));
        var actions = new List<string>();
        for (var n = 1; ; n++)
        {
            var step = await XEvents.NextStep(outDir, n, game, timeoutSeconds);
            if (step == null)
            {
                break;
            }

            var action = step.Value.GetProperty("action").GetString()!;
            // Recorded before the "done" check, so a complete run's list ends in "done"; a list
            // without it means the steps stopped early.
            actions.Add(action);
            if (action == "done")
            {
                break;
            }

            Send(window.display!, action, step.Value);
        }

        return (await game, actions);
    }

    private static void Send(string display, string action, JsonElement step)
    {
        // Read before the action is looked at, so any step other than "done" must carry a key.
        var key = step.GetProperty("key").GetString()!;
        switch (action)
        {
            case "key":
                XEvents.Xdotool(display, "key", key);
                break;
            case "hold":
                var seconds = step.GetProperty("seconds").GetDouble();
                // One xdotool call presses, waits and releases, so starting further processes adds
                // nothing to the hold. The invariant format keeps a decimal point in any locale:
                // 1.5 becomes "1.500".
                XEvents.Xdotool(display, "keydown", key, "sleep", seconds.ToString("0.000", CultureInfo.InvariantCulture), "keyup", key);
                break;
            default:
                Assert.Fail($"the scenario asked for an unknown step \"{action}\"");
                break;
        }
    }
}
