using System.Globalization;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

/// <summary>
/// The daily wheel and the rewards calendar with real clicks (xdotool): the "wheel-calendar" scenario spins the
/// wheel from the home menu, then sets the record's days back one and loads the menus again, where the calendar
/// opens and pays. The wheel, its phrase and the calendar are photographed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WheelCalendarWindowTests
{
    private const int TimeoutSeconds = 180;

    private readonly WindowFixture _window;

    public WheelCalendarWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheWheelSpinsToTodaysPhraseAndTheNextDaysFirstHomeVisitOpensTheCalendarThatPays()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real clicks (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-wheel-calendar").FullName;
        var keep = Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") == "1";
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "wheel-calendar", outDir, TimeoutSeconds,
                "--autotest", "wheel-calendar", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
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
            Assert.Equal(4, clicks);
            Assert.StartsWith("Light/WheelPhrase", run.values["phraseTerm"]);
            Assert.Equal(run.values["phrase"], run.values["popupPhrase"]);

            // Each screen looks different from the one before it: the wheel, its phrase over it, the calendar over home.
            var wheel = run.Screenshot("wheel.png");
            var phrase = run.Screenshot("wheel-phrase.png");
            var home = run.Screenshot("home-after-spin.png");
            var calendar = run.Screenshot("calendar.png");
            var reward = run.Screenshot("calendar-reward.png");
            Assert.True(Differing(wheel, phrase) > 0.2, $"the phrase pop-up covers the wheel\n{run.Describe()}");
            Assert.True(Differing(home, calendar) > 0.3, $"the calendar covers the home menu\n{run.Describe()}");
            Assert.True(Differing(calendar, reward) > 0.02, $"collecting changes the calendar\n{run.Describe()}");
        }
        finally
        {
            if (keep)
            {
                Console.Error.WriteLine($"wheel-calendar screenshots kept in {outDir}");
            }
            else
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    private static double Differing(PixelImage a, PixelImage b)
    {
        var differ = 0;
        var total = 0;
        for (var y = 0; y < Math.Min(a.height, b.height); y += 4)
        {
            for (var x = 0; x < Math.Min(a.width, b.width); x += 4)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                total++;
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60)
                {
                    differ++;
                }
            }
        }

        return differ / (double)total;
    }
}
