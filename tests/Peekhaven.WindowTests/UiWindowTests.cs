/*
 * Runs the UI scenarios in a real window and checks the values they report, then compares
 * screenshots taken before, during and after the input. Differing does the local comparison around
 * a screen point, so changes elsewhere in the window do not count.
 */
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class UiWindowTests
{
    private readonly WindowFixture _window;

    public UiWindowTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData("1280x720")]
    [InlineData("720x1280")]
    public void PressingAButtonChangesItsPixelsAndReleasingClicksOnce(string window)
    {
        var run = _window.Run("ui-button", window);
        run.AssertPassed();
        Assert.Equal("1", run.values["clicks"]);

        // Compare the button's own pixels again, independently of the scenario.
        var parts = run.values["buttonCentre"].Split(',');
        var centre = new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
        var normal = run.Screenshot("ui-sandbox.png");
        var pressed = run.Screenshot("ui-button-pressed.png");
        var released = run.Screenshot("ui-button-released.png");
        // A half size of 40 gives an 80 by 80 square, 6400 pixels at most, of which more than 20
        // must change.
        Assert.True(Differing(normal, pressed, centre, 40) > 20, run.Describe());
        // No pixel may stay changed after the release, beyond the tolerance in Differing.
        Assert.Equal(0, Differing(normal, released, centre, 40));
    }

    [Fact]
    public void DraggingTheListScrollsItsRowsInsideThePanel()
    {
        var run = _window.Run("ui-scroll");
        run.AssertPassed();
        Assert.True(float.Parse(run.values["moved"], CultureInfo.InvariantCulture) > 60f, run.Describe());
        Assert.NotEqual(run.Screenshot("ui-list-before.png").pixels, run.Screenshot("ui-list-after.png").pixels);
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("720x1280")]
    public void TextInSeveralScriptsAndSizesShowsInk(string window)
    {
        var run = _window.Run("ui-text", window);
        run.AssertPassed();
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(int.Parse(run.values[$"ink{i}"], CultureInfo.InvariantCulture) > 40, run.Describe());
        }
    }

    /// <summary>Pixels that differ (any channel by more than 16) in a square around a screen point (y up).</summary>
    private static int Differing(PixelImage a, PixelImage b, Vector2 centre, int half)
    {
        var count = 0;
        // The upper bound is left out: a centre of 100 with half 40 covers 60 to 139.
        for (var y = (int)centre.Y - half; y < (int)centre.Y + half; y++)
        {
            for (var x = (int)centre.X - half; x < (int)centre.X + half; x++)
            {
                // Points off the picture are skipped, not counted. Only the size of a is tested,
                // so both pictures must have the same size.
                if (x < 0 || y < 0 || x >= a.width || y >= a.height)
                {
                    continue;
                }

                // The loop counts y upwards, so the row is flipped to the image's top-down order.
                var p = a.GetPixel(x, a.height - 1 - y);
                var q = b.GetPixel(x, b.height - 1 - y);
                // A difference of exactly 16 still counts as equal: 100 against 116 matches, 100
                // against 117 does not.
                if (Math.Abs(p.r - q.r) > 16 || Math.Abs(p.g - q.g) > 16 || Math.Abs(p.b - q.b) > 16)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
