using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// The comfort dialog under real X events: the "comfort-keys" scenario asks for keys and holds, xdotool sends
/// them as a keyboard would; a held arrow repeats through the dialog and Esc closes it before the settings.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ComfortWindowTests
{
    private const int TimeoutSeconds = 150;

    private readonly WindowFixture _window;

    public ComfortWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task AHeldArrowRepeatsThroughTheComfortDialogAndEscClosesItBeforeTheSettings()
    {
        var outDir = Directory.CreateTempSubdirectory("peekhaven-comfort-keys").FullName;
        try
        {
            var (run, done) = await RealKeysRun.Play(_window, "comfort-keys", "1280x720", TimeoutSeconds, outDir);
            run.AssertPassed();
            Assert.True(done.LastOrDefault() == "done" && done.Contains("hold"), $"steps: {string.Join(",", done)}\n{run.Describe()}");
            Assert.True(run.Screenshot("comfort-keys.png").width > 0);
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
