/*
 * Runs three level scenarios in the game window and judges them twice: by the run's own result and
 * reported values, then by the pixels of its screenshots. Each test calls AssertPassed before it
 * reads a value or picture, so a failed run is reported as such. Saturation averages colourfulness
 * over a ring and LeftStripBrightness averages light in a strip, and the tests mostly compare two
 * such means as a ratio.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests
{
    private readonly WindowFixture _window;

    public LevelWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void DraggingTheFirstTargetUnderTheLoupeAndHoldingFiresTheMatch()
    {
        var run = _window.Run("level-match");
        run.AssertPassed();
        Assert.Equal("1", run.values["matched"]);

        // Read the picture again here: inside the loupe the background is grey, the map around it is not.
        var shot = run.Screenshot("level-match.png");
        // Split keeps empty pieces, so neighbouring separators shift the index: "640,360, 90"
        // would give 640, 360, an empty piece and 90, with the radius at index 3.
        var parts = run.values["loupe"].Split(' ', ',');
        var centre = new Vector2(float.Parse(parts[0]), float.Parse(parts[1]));
        var r = float.Parse(parts[3]);
        var inside = Saturation(shot, centre, r * 0.6f, r * 0.8f);
        // Centred three radii to the left, this ring lies 2.2 to 3.8 radii from the loupe's centre
        // and so stays clear of it.
        var outside = Saturation(shot, centre - new Vector2(r * 3f, 0), r * 0.6f, r * 0.8f);
        // Both limits must hold: 0.08 inside against 0.12 outside fails, because 0.12 × 0.6 is
        // 0.072.
        Assert.True(inside < 0.1f && inside < outside * 0.6f, $"loupe saturation {inside:0.000}, map {outside:0.000}");

        // The target itself is in colour at the loupe's centre area (not all grey).
        Assert.True(Saturation(shot, centre, 0f, r * 0.35f) > inside, "the target shows in colour inside the loupe");
    }

    [Fact]
    public void TheWheelZoomsAboutTheCursorARightDragPinchesAndADoubleClickJumps()
    {
        var run = _window.Run("level-views", "1920x1080");
        run.AssertPassed();
        // The far view fits the whole 5000×3500 map pixel story map into the 1080 high view.
        Assert.Equal(1080f / 3500f, float.Parse(run.values["farZoom"], System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.True(float.Parse(run.values["wheelDrift"], System.Globalization.CultureInfo.InvariantCulture) < 0.05f);
        var far = run.Screenshot("level-far.png");
        var near = run.Screenshot("level-near.png");
        Assert.Equal((1920, 1080), (far.width, far.height));
        Assert.NotEqual(far.GetPixel(700, 500), near.GetPixel(700, 500));
    }

    [Fact]
    public void TheShellTakesThePlayerIntoTheLevelEscPausesAndQuittingBringsThemBackWithThePlayTimeStored()
    {
        var run = _window.Run("level-shell");
        run.AssertPassed();
        Assert.True(float.Parse(run.values["savedDuration"], System.Globalization.CultureInfo.InvariantCulture) > 1f);

        // The pause dims the map: a strip down the left edge, clear of the pause panel, is much darker.
        var playing = run.Screenshot("level-in-shell.png");
        var paused = run.Screenshot("level-paused.png");
        Assert.True(LeftStripBrightness(paused) < LeftStripBrightness(playing) * 0.7, run.Describe());
    }

    private static double LeftStripBrightness(PixelImage image)
    {
        double sum = 0;
        var n = 0;
        for (var y = image.height / 4; y < image.height * 3 / 4; y += 4)
        {
            for (var x = image.width / 20; x < image.width / 6; x += 4)
            {
                var p = image.GetPixel(x, y);
                // The channels are summed, not averaged, so the result runs from 0 to 765; only
                // the ratio of two results matters.
                sum += p.r + p.g + p.b;
                n++;
            }
        }

        return sum / n;
    }

    private static float Saturation(PixelImage image, Vector2 c, float inner, float outer)
    {
        var sum = 0f;
        var n = 0;
        for (var a = 0; a < 360; a += 6)
        {
            for (var rr = inner; rr <= outer; rr += 3f)
            {
                var p = c + (new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * rr);
                var x = Math.Clamp((int)p.X, 0, image.width - 1);
                // The centre's y runs opposite to the image rows: at height 720, y 0 reads row
                // 719. Clamping makes samples beyond the border repeat edge pixels.
                var y = Math.Clamp(image.height - 1 - (int)p.Y, 0, image.height - 1);
                var px = image.GetPixel(x, y);
                var max = Math.Max(px.r, Math.Max(px.g, px.b)) / 255f;
                var min = Math.Min(px.r, Math.Min(px.g, px.b)) / 255f;
                // Saturation as in HSV: (200, 150, 100) gives 0.5. Black counts as 0, which avoids
                // dividing by zero.
                sum += max <= 0f ? 0f : (max - min) / max;
                n++;
            }
        }

        return n == 0 ? 0f : sum / n;
    }
}
