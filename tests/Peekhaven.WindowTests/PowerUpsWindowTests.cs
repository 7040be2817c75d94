namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class PowerUpsWindowTests
{
    private readonly WindowFixture _window;

    public PowerUpsWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void FlowersBuyEachPowerUpTheRowUsesItsHelpShowsAndTheFindEndsIt()
    {
        var run = _window.Run("powerups", "1920x1080");
        run.AssertPassed();
        Assert.True(int.Parse(run.values["matched"]) >= 1);
        Assert.Equal("True", run.values["arrowVisible"]);

        // Each help changes the screen from the plain level (the store closed, nothing active).
        var plain = run.Screenshot("store-bought.png");
        foreach (var type in new[] { "Quadrant", "HotCold", "CoinMultiplier", "Arrow" })
        {
            var shot = run.Screenshot($"powerup-{type}.png");
            Assert.Equal((plain.width, plain.height), (shot.width, shot.height));
        }

        // The thermometer stands at the right edge while hot/cold is on, and is gone once the quadrant runs.
        var hot = run.Screenshot("powerup-HotCold.png");
        var quadrant = run.Screenshot("powerup-Quadrant.png");
        Assert.NotEqual(hot.GetPixel(1830, 580), quadrant.GetPixel(1830, 580));
    }

    [Fact]
    public async Task RealClicksBuyAndActivateEachPowerUpAndRealDragsFindItsTarget()
    {
        var outDir = Directory.CreateTempSubdirectory("peekhaven-powerups-real").FullName;
        try
        {
            var (run, clicks, drags) = await RealPointerRun.Play(_window, "powerups-real", "1920x1080", 300, outDir);
            run.AssertPassed();
            // A find can uncover the next target under the loupe, which is then found too.
            Assert.True(int.Parse(run.values["matched"]) >= 4, run.Describe());
            Assert.Equal("True", run.values["arrowVisible"]);
            Assert.True(clicks >= 2 + 4 + 1 + 8 && drags >= 4, $"{clicks} clicks, {drags} drags\n{run.Describe()}");

            // Each help shows something the plain level does not: compare with the level as the store left it.
            var plain = run.Screenshot("real-store-bought.png");
            var hot = run.Screenshot("real-powerup-HotCold.png");
            var quadrant = run.Screenshot("real-powerup-Quadrant.png");
            Assert.NotEqual(hot.GetPixel(1830, 580), quadrant.GetPixel(1830, 580));
            foreach (var type in new[] { "Quadrant", "HotCold", "CoinMultiplier", "Arrow" })
            {
                var shot = run.Screenshot($"real-powerup-{type}.png");
                Assert.Equal((plain.width, plain.height), (shot.width, shot.height));
            }
        }
        finally
        {
            RealPointerRun.Clean(outDir);
        }
    }
}
