using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>
/// The collectible cards with real clicks (xdotool): the record a new player has after the first level opens
/// the menus on the card tutorial, whose card goes home; then coins in the record buy a card from the album,
/// which is revealed, shown in the album and opened full screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardsWindowTests
{
    private const int TimeoutSeconds = 200;

    private readonly WindowFixture _window;

    public CardsWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheFirstVisitRunsTheCardTutorialAndCoinsBuyARevealedCardFromTheAlbum()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real clicks (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-cards").FullName;
        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") == "1";
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "cards", outDir, TimeoutSeconds,
                "--autotest", "cards", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                if (step == null || step.Value.GetProperty("action").GetString() == "done")
                {
                    break;
                }

                XEvents.Click(_window.display!, step.Value);
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(clicks >= 9, $"only {clicks} clicks asked\n{run.Describe()}");
            Assert.Equal("40", run.values["gold"]);

            // The face-down offer and the revealed card must not look alike; nor the album before and after.
            Assert.NotEqual(run.Screenshot("offer-bought.png").pixels, run.Screenshot("reveal-bought.png").pixels);
            Assert.NotEqual(run.Screenshot("album-before.png").pixels, run.Screenshot("album-after.png").pixels);
            Assert.True(run.Screenshot("full-screen.png").width > 0);
        }
        finally
        {
            if (keep)
            {
                Console.Error.WriteLine($"cards screenshots kept in {outDir}");
            }
            else
            {
                Directory.Delete(outDir, true);
            }
        }
    }
}
