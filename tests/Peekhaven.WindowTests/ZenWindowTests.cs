/*
 * Plays the scripted zen-rotation scenario through the shared window fixture and judges it by the
 * values and screenshots the run leaves behind. The run has to pass first, since the later checks
 * read its output. Map order comes next, then memory growth, and last DifferentShare compares two
 * pictures.
 */
using System.Globalization;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class ZenWindowTests
{
    private readonly WindowFixture _window;

    public ZenWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void ZenFromTheHomeMenuWalksTheMapsInOrderAndFreesEachMapsArt()
    {
        var run = _window.Run("zen-rotation", "1280x720", 300);
        run.AssertPassed();

        // Eleven maps seen, each the next of the rotation.
        var maps = run.values["maps"].Split(' ').Select(m => int.Parse(m[^2..], CultureInfo.InvariantCulture)).ToArray();
        // Map numbers are the last two characters of each name and wrap at ten, so 09 must be
        // followed by 00, and the eleventh map is the first one again.
        Assert.Equal(11, maps.Length);
        for (var i = 1; i < maps.Length; i++)
        {
            Assert.True(maps[i] == (maps[i - 1] + 1) % 10, $"map {maps[i]} after {maps[i - 1]}\n{run.Describe()}");
        }

        // A map's art is about 18 MB of pictures: nine more maps without freeing would add well over 100 MB.
        var first = long.Parse(run.values["rssFirstMB"], CultureInfo.InvariantCulture);
        var tenth = long.Parse(run.values["rssTenthMB"], CultureInfo.InvariantCulture);
        Assert.True(tenth - first < 60, $"memory grew from {first} MB to {tenth} MB over the map changes\n{run.Describe()}");

        // Two different places on screen, not the same picture twice.
        var a = run.Screenshot("zen-map-1.png");
        var b = run.Screenshot("zen-map-2.png");
        Assert.True(DifferentShare(a, b) > 0.3, $"the second map looks like the first\n{run.Describe()}");
    }

    /// <summary>
    /// Samples every fourth pixel both ways across a, so b must cover the same area.
    /// </summary>
    private static double DifferentShare(PixelImage a, PixelImage b)
    {
        var differ = 0;
        var n = 0;
        for (var y = 0; y < a.height; y += 4)
        {
            for (var x = 0; x < a.width; x += 4)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                n++;
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40)
                {
                    differ++;
                }
            }
        }

        // Without the cast, integer division would cut the share to 0.
        return (double)differ / n;
    }
}
