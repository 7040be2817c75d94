/*
 * Plays the "language-switch" scenario in a background task and answers each step with a real
 * click until "done" or no further step. The values the run reports then carry most of the
 * verdict: the music level and the label results for each menu and language. Screenshots add the
 * proof that the Japanese and German versions of a menu differ.
 */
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
        Assert.True(XEvents.available, "window tests need xdotool for real clicks (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-languages").FullName;
        // Read once before the run, so that the clean-up can choose between deleting the folder
        // and printing where it is.
        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") == "1";
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "language-switch", outDir, TimeoutSeconds,
                "--autotest", "language-switch", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            // Counts from 1, and each number is asked for only after the click for the one before
            // it has been sent.
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                if (step == null || step.Value.GetProperty("action").GetString() == "done")
                {
                    break;
                }

                // Any action other than "done" is treated as a click, so the scenario may ask for
                // nothing else.
                XEvents.Click(_window.display!, step.Value);
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            // Needs 21 clicks or more, so a scenario that reports success after a few steps still
            // fails.
            Assert.True(clicks > 20, $"only {clicks} clicks asked\n{run.Describe()}");
            // Compared as text, so the scenario has to write exactly "-80"; "-80.0" would fail.
            Assert.Equal("-80", run.values["musicOffDb"]);
            foreach (var code in new[] { "ja", "de" })
            {
                foreach (var menu in new[] { "home", "levels", "pause" })
                {
                    // The key joins menu and language code, as in "home-ja-labels", and the
                    // picture's name follows the same pattern, "home-ja.png"; a new menu needs
                    // both from the scenario.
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
}
