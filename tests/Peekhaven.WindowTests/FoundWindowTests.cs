using System.Globalization;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class FoundWindowTests
{
    private readonly WindowFixture _window;

    public FoundWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void TheAutoplayerFindsEveryTargetOfAStoryLevel()
    {
        var run = _window.Run("found-level", "1280x720", 280);
        run.AssertPassed();
        var targets = int.Parse(run.values["targets"], CultureInfo.InvariantCulture);
        Assert.Equal(targets, int.Parse(run.values["found"], CultureInfo.InvariantCulture));
        Assert.True(int.Parse(run.values["maxCoins"], CultureInfo.InvariantCulture) >= 6, run.Describe());

        // The level's categories were completed on the way, each screen collected, and play went on after them.
        Assert.True(run.values.TryGetValue("categoryRewardsCollected", out var collected) && collected == "yes", run.Describe());

        // The celebration darkens and fills the screen: it must not look like the plain map any more.
        var start = run.Screenshot("found-start.png");
        var party = run.Screenshot("found-celebration.png");
        var finished = run.Screenshot("found-finished.png");
        Assert.True(Differing(start, party) > start.width * start.height / 3, run.Describe());

        // The finished bar: the row of cells along the bottom changed from the locked to the found look.
        Assert.True(Differing(start, finished, bottomRows: start.height / 6) > 1000, run.Describe());
    }

    /// <summary>Pixels that differ by more than 24 in any channel, over the whole image or only its bottom rows.</summary>
    private static int Differing(PixelImage a, PixelImage b, int bottomRows = 0)
    {
        var from = bottomRows > 0 ? a.height - bottomRows : 0;
        var count = 0;
        for (var y = from; y < a.height; y++)
        {
            for (var x = 0; x < a.width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.r - q.r) > 24 || Math.Abs(p.g - q.g) > 24 || Math.Abs(p.b - q.b) > 24)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
