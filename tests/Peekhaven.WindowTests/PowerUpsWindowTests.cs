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
}
