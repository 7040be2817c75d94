using System.Globalization;
using System.Text.Json;

namespace Peekhaven.WindowTests;

/// <summary>
/// Playing without a mouse in the real window: the "keys-play" scenario says which key to press or hold and
/// xdotool sends it as a keyboard would, from the home menu through the levels into a level, to a find and a
/// pause; "pad-hints" shows the hint layer and the focus ring with a scripted pad.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests
{
    private const int TimeoutSeconds = 180;

    private readonly WindowFixture _window;

    public KeysWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheKeyboardAloneGoesFromTheHomeMenuIntoALevelFindsATargetAndPausesAndResumesWithEsc()
    {
        var outDir = Directory.CreateTempSubdirectory("peekhaven-keys").FullName;
        try
        {
            var (run, done) = await RealKeysRun.Play(_window, "keys-play", "1280x720", TimeoutSeconds, outDir);
            run.AssertPassed();
            Assert.True(done.LastOrDefault() == "done" && done.Contains("hold") && !done.Contains("click"), $"steps: {string.Join(",", done)}\n{run.Describe()}");
            foreach (var shot in new[] { "focus-home.png", "focus-levels.png", "focus-pause.png" })
            {
                Assert.True(File.Exists(Path.Combine(outDir, shot)), $"no {shot}");
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    [Fact]
    public async Task APadSwitchesTheHintsToItsButtonsAndItsDpadPutsTheFocusRingOnTheMenu()
    {
        var outDir = Directory.CreateTempSubdirectory("peekhaven-pad-hints").FullName;
        try
        {
            var run = await Task.Run(() => _window.Launch(WindowFixture.Scenarios, "pad-hints", outDir, TimeoutSeconds,
                "--autotest", "pad-hints", "--out", outDir, "--window", "1280x720", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            run.AssertPassed();
            var play = run.Screenshot("pad-hints-play.png");
            var mouse = run.Screenshot("mouse-hints.png");
            Assert.True(play.width > 0 && mouse.width > 0);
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
