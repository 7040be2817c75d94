/*
 * Runs two scenarios over one set of game folders: the first finishes a story level and reports
 * the unlock, the rewards and the next level, the second must still report a highest level of at
 * least 2. In between, the reward box and buttons in two screenshots are checked by average colour
 * through Mean, so they need not match exact pixels.
 */
using System.Globalization;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class CompletionWindowTests
{
    private readonly WindowFixture _window;

    public CompletionWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void FinishingAStoryLevelUnlocksPaysAndPlaysTheNextOneAndTheUnlockSurvivesARestart()
    {
        // Both runs must get these same folders, since the unlock saved by the first is what the
        // second looks for.
        var folders = _window.NewGameFolders();
        var run = _window.Run("completion", "1280x720", 240, folders);
        run.AssertPassed();
        Assert.Equal(run.values["unlockAt"], run.values["unlockSeenAt"]);
        Assert.Equal("300", run.values["unlockPaid"]);
        Assert.Equal("700", run.values["completedPaid"]);
        Assert.Equal("level_02", run.values["next"]);
        Assert.Equal("2", run.values["highest"]);

        // Both screens dim the map and put the caption, the reward box and the two buttons over it.
        foreach (var name in new[] { "unlocked.png", "completed.png" })
        {
            var shot = run.Screenshot(name);
            var (r, g, b) = Mean(shot, 0.42f, 0.6f, 0.74f, 0.755f);
            Assert.True(r > 200 && g > 200 && b > 170, $"{name}: the reward box is light ({r:0} {g:0} {b:0})\n{run.Describe()}");
            var (gr, gg, gb) = Mean(shot, 0.31f, 0.47f, 0.875f, 0.885f);
            Assert.True(gg > gr && gg > gb, $"{name}: the continue button is green ({gr:0} {gg:0} {gb:0})\n{run.Describe()}");
            var (br, bg, bb) = Mean(shot, 0.53f, 0.69f, 0.875f, 0.885f);
            // Blue has to lead red by more than 30, so a grey or white area, with its channels
            // nearly equal, fails.
            Assert.True(bb > br + 30, $"{name}: the next-level button is blue ({br:0} {bg:0} {bb:0})\n{run.Describe()}");
        }

        var after = _window.Run("completion-restart", "1280x720", 120, folders);
        after.AssertPassed();
        Assert.True(int.Parse(after.values["highest"], CultureInfo.InvariantCulture) >= 2, after.Describe());
    }

    /// <summary>Mean colour of a box given in fractions of the width (x) and of the height from the top (y).</summary>
    private static (double R, double G, double B) Mean(PixelImage image, float x0, float x1, float y0, float y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        // Takes every second pixel each way, with the end excluded: for the continue button at 720
        // rows, y is 630, 632, 634 and 636.
        for (var y = (int)(image.height * y0); y < (int)(image.height * y1); y += 2)
        {
            for (var x = (int)(image.width * x0); x < (int)(image.width * x1); x += 2)
            {
                var p = image.GetPixel(x, y);
                r += p.r;
                g += p.g;
                b += p.b;
                n++;
            }
        }

        // A box too small for a single sample divides 0 by 0 into NaN, which fails the callers'
        // comparisons.
        return (r / n, g / n, b / n);
    }
}
