/*
 * Tests the daily map in three ways: finished by the autoplayer, played with real clicks and
 * drags, and drawn for three days. Each test starts a scenario, asserts that it passed and then
 * compares reported values or screenshots. Distinct rates the colour variety of one picture and
 * Differing the share of change between two, both on a grid of samples.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class DailyWindowTests
{
    private readonly WindowFixture _window;

    public DailyWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void TheDailyButtonStartsTodaysMapWhichTheAutoplayerFinishesIntoTheDailyCompletionScreen()
    {
        var run = _window.Run("daily", "1280x720", 240);
        run.AssertPassed();
        Assert.Equal(run.values["targets"], run.values["found"]);
        var far = run.Screenshot("daily-far.png");
        var colours = Distinct(far);
        Assert.True(colours > 500, $"the far view shows a crowded map ({colours} colours)\n{run.Describe()}");
    }

    [Fact]
    public async Task ARealClickOnTheDailyButtonAndRealDragsFindEveryTargetIntoTheDailyCompletionScreen()
    {
        var outDir = Directory.CreateTempSubdirectory("peekhaven-daily-real").FullName;
        try
        {
            var (run, clicks, drags) = await RealPointerRun.Play(_window, "daily-real", "1920x1080", 300, outDir);
            run.AssertPassed();
            Assert.Equal(run.values["targets"], run.values["found"]);
            // Asking for at least one drag per target ties the finds to real pointer input; with
            // 10 targets, 9 drags fail.
            Assert.True(clicks >= 1 && drags >= int.Parse(run.values["targets"]), $"{clicks} clicks, {drags} drags\n{run.Describe()}");
            var done = run.Screenshot("daily-real-completed.png");
            var start = run.Screenshot("daily-real-start.png");
            Assert.Equal((start.width, start.height), (done.width, done.height));
        }
        finally
        {
            RealPointerRun.Clean(outDir);
        }
    }

    [Fact]
    public void ThreeDaysGiveThreeDifferentMaps()
    {
        var run = _window.Run("daily-days", "1280x720", 120);
        run.AssertPassed();
        var shots = new[] { "daily-20811.png", "daily-20812.png", "daily-20813.png" }.Select(run.Screenshot).ToList();
        // Compares neighbours, the first day with the second and the second with the third, so the
        // loop stops one short of the end.
        for (var i = 0; i < shots.Count - 1; i++)
        {
            var differing = Differing(shots[i], shots[i + 1]);
            Assert.True(differing > 0.3, $"days {i} and {i + 1} differ in only {differing:P0} of the map\n{run.Describe()}");
        }
    }

    // Colour variety on a coarse grid: a blank or half-built map has little.
    private static int Distinct(PixelImage image)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < image.height; y += 4)
        {
            for (var x = 0; x < image.width; x += 4)
            {
                var c = image.GetPixel(x, y);
                // Keeps the top five bits of each channel and packs them into one 15-bit number,
                // so close shades count once: a red of 200 or 207 gives 25, while 208 gives 26.
                colours.Add(((c.r >> 3) << 10) | ((c.g >> 3) << 5) | (c.b >> 3));
            }
        }

        return colours.Count;
    }

    /// <summary>
    /// The sampled coordinates come from the first image's size, so both images should be equally
    /// large. At 1280x720, x runs from 256 to below 1024 and y from 90 to below 540.
    /// </summary>
    private static double Differing(PixelImage a, PixelImage b)
    {
        var differ = 0;
        var total = 0;
        // The map's middle, clear of the interface along the edges.
        for (var y = a.height / 8; y < a.height * 3 / 4; y += 3)
        {
            for (var x = a.width / 5; x < a.width * 4 / 5; x += 3)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                total++;
                // The gaps of the three channels are added up: 20 in each makes 60 and still
                // counts as equal, 61 counts as different.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60)
                {
                    differ++;
                }
            }
        }

        // Without the cast, integer division would give 0 for anything short of a complete
        // difference.
        return differ / (double)total;
    }
}
