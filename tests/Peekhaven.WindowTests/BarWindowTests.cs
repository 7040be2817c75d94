/*
 * Runs the "bar-looks" scenario once in a landscape and once in a portrait window and checks the
 * cursor and the hidden-sign count that the run reports as text.
 */
namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class BarWindowTests
{
    private readonly WindowFixture _window;

    public BarWindowTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData("1920x1080")]
    [InlineData("720x1280")]
    public void TheBarShowsHiddenInsideSignsAndItsEndTabsAndADoorUnderTheMouseShowsTheHand(string size)
    {
        var run = _window.Run("bar-looks", size);
        run.AssertPassed();
        Assert.Equal("PointingHand", run.values["cursor"]);
        Assert.Equal("2", run.values["hiddenSigns"]);
    }
}
