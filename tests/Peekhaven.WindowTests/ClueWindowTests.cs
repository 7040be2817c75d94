/*
 * Plays the "clue-tooltip" scenario in a background task while the test answers its numbered step
 * requests with real mouse moves. The loop ends at a "done" step or when no step comes. Only then
 * is the game awaited, its result asserted and the four screenshots looked for in the output
 * folder.
 */
using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>A story map's clues in the real window: the caption in three languages, and a tooltip under the real resting mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClueWindowTests
{
    private const int TimeoutSeconds = 120;

    private readonly WindowFixture _window;

    public ClueWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheRealPointerRestingOnACellShowsItsClue()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-clue-tooltip").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "clue-tooltip", outDir, TimeoutSeconds,
                "--autotest", "clue-tooltip", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var moves = 0;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                var action = step?.GetProperty("action").GetString();
                // A missing step ends the loop like "done" does, which leaves the verdict to the
                // assertions on the finished run.
                if (step == null || action == "done")
                {
                    break;
                }

                Assert.Equal("move", action);
                XEvents.Xdotool(_window.display!, "mousemove", step.Value.GetProperty("x").GetInt32().ToString(CultureInfo.InvariantCulture),
                    step.Value.GetProperty("y").GetInt32().ToString(CultureInfo.InvariantCulture));
                moves++;
            }

            var run = await game;
            run.AssertPassed();
            // A "done" as the first or second step would leave the count at 0 or 1 and fail here,
            // even if the scenario itself passed.
            Assert.True(moves >= 2, $"moves: {moves}\n{run.Describe()}");
            foreach (var shot in new[] { "clue-caption-en.png", "clue-caption-de.png", "clue-caption-ja.png", "clue-tooltip.png" })
            {
                Assert.True(File.Exists(Path.Combine(outDir, shot)), $"no {shot}\n{run.Describe()}");
            }
        }
        finally
        {
            // This also runs after a failed assertion; only the exact value "1" keeps the pictures
            // for a look afterwards.
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }
}
