using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// In a 1920×1080 window, real mouse drags (xdotool) bring targets lying at the far reaches of their maps
/// under the loupe until it fills: the tutorial's second target and a story map's targets nearest each edge.
/// The "real-reach" scenario says where to drag at each step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealReachWindowTests
{
    private const int TimeoutSeconds = 240;

    private readonly WindowFixture _window;

    public RealReachWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TargetsAtTheMapEdgesCanBeDraggedUnderTheLoupeWithTheRealMouse()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-real-reach").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "real-reach", outDir, TimeoutSeconds,
                "--autotest", "real-reach", "--out", outDir, "--window", "1920x1080", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var drags = 0;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                var action = step?.GetProperty("action").GetString();
                if (step == null || action == "done")
                {
                    Assert.True(action == "done", $"the scenario stopped before it was done\n{(await game).Describe()}");
                    break;
                }

                Assert.Equal("drag", action);
                XEvents.Drag(_window.display!, step.Value, 14);
                drags++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(drags >= 5, $"only {drags} drags\n{run.Describe()}");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }
}
