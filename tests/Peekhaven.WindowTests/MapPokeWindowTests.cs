/*
 * Plays the "map-poke" scenario while answering its requests for clicks with real mouse events.
 * The game runs in a background task and asks through numbered steps in the output folder; the
 * loop serves them in order until "done" or until no step comes. Only then is the run awaited and
 * checked, along with the click count and the two screenshots.
 */
using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>A story map poked with real X clicks: a character and a prop react and go back to their spots.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapPokeWindowTests
{
    private const int TimeoutSeconds = 120;

    private readonly WindowFixture _window;

    public MapPokeWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task RealClicksOnACharacterAndAPropPlayTheirReactions()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse and key events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-map-poke").FullName;
        try
        {
            // Started on another thread because the game waits for clicks that the loop below has
            // to send meanwhile.
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "map-poke", outDir, TimeoutSeconds,
                "--autotest", "map-poke", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                var action = step?.GetProperty("action").GetString();
                // A missing step also ends the loop without failing here; the run's result and the
                // click count below decide then.
                if (step == null || action == "done")
                {
                    break;
                }

                Assert.Equal("click", action);
                XEvents.Click(_window.display!, step.Value, 0.3);
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(clicks >= 2, $"clicks: {clicks}\n{run.Describe()}");
            foreach (var shot in new[] { "poke-character.png", "poke-prop.png" })
            {
                Assert.True(File.Exists(Path.Combine(outDir, shot)), $"no {shot}\n{run.Describe()}");
            }
        }
        finally
        {
            // Reached after failed assertions too, so the pictures of a failing run survive only
            // with this variable set to 1.
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }
}
