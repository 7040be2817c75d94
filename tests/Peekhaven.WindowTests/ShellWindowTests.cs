using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class ShellWindowTests
{
    private static readonly Color32 WipeInk = new(0x3A, 0x2E, 0x28, 255);

    private readonly WindowFixture _window;

    public ShellWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void TheGameStartsThroughTheSplashIntoTheMenuAndSwitchesProfileThroughThePlatformOverlay()
    {
        var run = _window.Run("shell-start", timeoutSeconds: 110);
        run.AssertPassed();

        Assert.Equal("orvana,tarnwick,brimlo", run.values["splashCards"]);
        Assert.NotEqual(run.values["firstRecord"], run.values["secondRecord"]);

        // Half-way through the wipe: the corners are covered, the middle still shows the scene.
        var wipe = run.Screenshot("wipe-half.png");
        Assert.True(Near(wipe.GetPixel(4, 4), WipeInk), run.Describe());
        Assert.True(Near(wipe.GetPixel(wipe.width - 5, wipe.height - 5), WipeInk), run.Describe());
        Assert.False(Near(wipe.GetPixel(wipe.width / 2, wipe.height / 2), WipeInk), run.Describe());

        // Each card is a different picture, and the menu is neither covered nor blank.
        var cards = new[] { "splash-orvana.png", "splash-tarnwick.png", "splash-brimlo.png" }.Select(run.Screenshot).ToArray();
        Assert.NotEqual(cards[0].pixels, cards[1].pixels);
        Assert.NotEqual(cards[1].pixels, cards[2].pixels);
        var menu = run.Screenshot("menu.png");
        Assert.False(Near(menu.GetPixel(4, 4), WipeInk), run.Describe());
        Assert.True(Distinct(menu) > 8, run.Describe());
        // Two fresh profiles share one home menu; the switch is seen in the record ids above, the menu just has to be back.
        Assert.True(Distinct(run.Screenshot("menu-after-switch.png")) > 8, run.Describe());
    }

    private static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.r - b.r) < 12 && Math.Abs(a.g - b.g) < 12 && Math.Abs(a.b - b.b) < 12;

    private static int Distinct(PixelImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.height; y += 17)
        {
            for (var x = 0; x < image.width; x += 17)
            {
                var c = image.GetPixel(x, y);
                seen.Add((c.r / 16 << 8) | (c.g / 16 << 4) | (c.b / 16));
            }
        }

        return seen.Count;
    }
}
