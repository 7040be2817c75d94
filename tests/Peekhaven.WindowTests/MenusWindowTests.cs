/*
 * Takes the "menus" scenario from home through the levels menu into a level and back, once in a
 * landscape and once in a portrait window. After the run has passed, it tells the screens apart by
 * their backdrop: Edges averages the colour of the side bands, and the test compares the channels
 * with each other.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class MenusWindowTests
{
    private readonly WindowFixture _window;

    public MenusWindowTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData("1280x720")]
    [InlineData("720x1280")]
    public void FromHomeThroughTheLevelsMenuIntoALevelAndBack(string window)
    {
        var run = _window.Run("menus", window, timeoutSeconds: 120);
        run.AssertPassed();
        Assert.Equal("level_01", run.values["played"]);

        var home = run.Screenshot("home.png");
        var levels = run.Screenshot("levels.png");
        var after = run.Screenshot("levels-after-level.png");
        var (hr, hg, hb) = Edges(home);
        var (lr, lg, lb) = Edges(levels);
        // The margin is in channel steps of 0 to 255: red 150 passes with blue 100 but fails with
        // blue 115.
        Assert.True(hr > hb + 40, $"home backdrop is warm: {hr:0} {hg:0} {hb:0}\n{run.Describe()}");
        Assert.True(lg > lr + 5 && lg > lb, $"levels backdrop is green: {lr:0} {lg:0} {lb:0}\n{run.Describe()}");
        Assert.NotEqual(levels.pixels, after.pixels); // the level just played is now the selected row
    }

    /// <summary>Mean colour of a thin frame along the screen's edges, where the backdrop shows most.</summary>
    private static (double R, double G, double B) Edges(PixelImage image)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = 0; y < image.height; y += 3)
        {
            for (var x = 0; x < image.width; x += 3)
            {
                // Only x is tested, so the samples form two full-height side bands: at width 1280,
                // columns below 106 and above 1173. Column 0 counts from width 12 up, which keeps
                // n above zero.
                var edge = x < image.width / 12 || x > image.width * 11 / 12;
                if (!edge)
                {
                    continue;
                }

                var p = image.GetPixel(x, y);
                r += p.r;
                g += p.g;
                b += p.b;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }
}
