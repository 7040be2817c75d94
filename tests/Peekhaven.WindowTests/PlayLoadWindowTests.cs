namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class PlayLoadWindowTests
{
    private readonly WindowFixture _window;

    public PlayLoadWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public void PlayIntoTheDensestMapReachesInputAndReportsItsLoadFrames()
    {
        var run = _window.Run("play-load", "1920x1080", 120);
        run.AssertPassed();

        // Times depend on the machine's load and are only reported (result.json); the map and the notebook's
        // menu are copied in frames of their own, so the load spans several frames however fast the machine.
        Assert.True(int.Parse(run.values["loadFrames"], System.Globalization.CultureInfo.InvariantCulture) >= 3, run.Describe());
    }
}
