/*
 * Runs scenarios and whole programs in a real window and checks them from outside, through exit
 * codes, printed text, reported values and screenshots. Tests of drawing use the fixture's Run,
 * which adds the --autotest arguments, and then read pixels themselves instead of relying only on
 * the scenario's verdict. Tests of the command line and of time limits mostly use Launch, which
 * passes the arguments as given. Points are in screen coordinates with y up, and At turns them
 * into image rows.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class SandboxWindowTests
{
    private readonly WindowFixture _window;

    public SandboxWindowTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData("1280x720")]
    [InlineData("720x1280")]
    public void RoundWindowShowsTheOtherCamerasPictureInsideItsCircleOnly(string window)
    {
        var run = _window.Run("round-window", window);
        run.AssertPassed();

        // Read the picture again here, independently of the scenario's own checks.
        var shot = run.Screenshot("round-window.png");
        var size = window.Split('x').Select(int.Parse).ToArray();
        Assert.Equal((size[0], size[1]), (shot.width, shot.height));
        // Splitting on both spaces and commas puts the centre at 0 and 1 and the radius at 3. The
        // piece at 2 is skipped, so the scenario must keep this layout.
        var parts = run.values["circle"].Split(' ', ',');
        var centre = new Vector2(float.Parse(parts[0]), float.Parse(parts[1]));
        var r = float.Parse(parts[3]);
        var magenta = new Color32(255, 0, 255, 255);
        Assert.Equal(magenta, At(shot, centre));
        // Half a radius along both axes is about 0.71 r from the centre, so still inside the
        // circle.
        Assert.Equal(magenta, At(shot, centre + new Vector2(r * 0.5f, -r * 0.5f)));
        // This point is about 1.3 r from the centre but within the circle's bounding square, so a
        // picture drawn as a square would fail here.
        Assert.NotEqual(magenta, At(shot, centre + new Vector2(r * 0.92f, r * 0.92f)));
        Assert.NotEqual(magenta, At(shot, centre + new Vector2(-r * 1.3f, 0)));
    }

    [Fact]
    public void DraggingTheMapWithScriptedPointersMovesThePicture()
    {
        var run = _window.Run("drag-map");
        run.AssertPassed();
        var before = run.Screenshot("before-drag.png");
        var after = run.Screenshot("after-drag.png");
        Assert.NotEqual(before.pixels, after.pixels);
        Assert.True(float.Parse(run.values["patchFollowed"], System.Globalization.CultureInfo.InvariantCulture) < 6f, run.Describe());
    }

    [Fact]
    public void SeeThroughCameraPicturesCompositeAndFadeCorrectly()
    {
        var run = _window.Run("render-texture-blend");
        run.AssertPassed();
        var shot = run.Screenshot("render-texture-blend.png");
        // With y up, the point (160, 60) in the default 720-high window is image row 720 - 1 - 60
        // = 659.
        var faded = At(shot, new Vector2(160, 60));
        // Each range is a middle value plus or minus 4, 64 for red and 191 for green, which leaves
        // room for rounding in the blend.
        Assert.InRange(faded.r, 60, 68);
        Assert.InRange(faded.g, 187, 195);
    }

    [Fact]
    public void FullScreenFillsTheDisplayAndComesBack()
    {
        var run = _window.Run("full-screen");
        run.AssertPassed();
        var size = run.values["fullScreen"].Split('x').Select(int.Parse).ToArray();
        var shot = run.Screenshot("full-screen.png");
        Assert.Equal((size[0], size[1]), (shot.width, shot.height));
        // Both sides must exceed the 1280x720 the run starts with, so a window that never grew
        // cannot pass. The display itself must be larger than that too.
        Assert.True(shot.width > 1280 && shot.height > 720, run.Describe());
    }

    [Fact]
    public void TheFirstStoryMapDrawsInFewBatchesAndCullsWhenClose()
    {
        var run = _window.Run("level-map");
        run.AssertPassed();
        int Value(string key) => int.Parse(run.values[key], System.Globalization.CultureInfo.InvariantCulture);
        // More than four drawn items per draw call on average: 400 items pass with 99 calls and
        // fail with 100.
        Assert.True(Value("drawCallsWhole") * 4 < Value("drawnWhole"), run.Describe());
        // Integer division rounds down, so with 400 items drawn for the whole map, the close view
        // must draw fewer than 100.
        Assert.True(Value("drawnClose") < Value("drawnWhole") / 4, run.Describe());
        var whole = run.Screenshot("level-whole.png");
        Assert.Equal(1280, whole.width);
    }

    /// <summary>
    /// The first two values are the program and the expected message; the rest become the argument
    /// list. The same argument can be valid for one program and unknown to another, as --autotest
    /// is for the scenarios program and the game.
    /// </summary>
    [Theory]
    [InlineData(WindowFixture.Scenarios, "no autotest named", "--autotest", "no-such-scenario")]
    [InlineData(WindowFixture.Scenarios, "--autotest NAME is needed", "--window", "800x600")]
    [InlineData(WindowFixture.Scenarios, "--window wants", "--window", "12")]
    [InlineData(WindowFixture.Scenarios, "--window wants", "--window", "800x-5")]
    [InlineData(WindowFixture.Scenarios, "--timeout wants", "--timeout", "soon")]
    [InlineData(WindowFixture.Scenarios, "--out needs a value", "--autotest", "drag-map", "--out")]
    [InlineData(WindowFixture.Scenarios, "unknown argument", "--fullscreen-please")]
    [InlineData(WindowFixture.Game, "--window wants", "--window", "12")]
    [InlineData(WindowFixture.Game, "unknown argument \"--autotest\"", "--autotest", "drag-map")]
    [InlineData(WindowFixture.Game, "unknown argument \"--sandbox\"", "--sandbox")]
    [InlineData(WindowFixture.Sandbox, "--window does not take", "--window", "12")]
    [InlineData(WindowFixture.Sandbox, "unknown argument", "--level", "level_01")]
    public void BadArgumentsExitWithAnErrorBeforeAWindowOpens(string program, string message, params string[] args)
    {
        // No screenshot is read, so the output folder is only a placeholder. A program that
        // ignored the bad argument and stayed open would be killed after 60 s.
        var run = _window.Launch(program, "bad arguments", Path.GetTempPath(), 30, args);
        Assert.Equal(2, run.exitCode);
        Assert.Contains(message, run.stderr);
    }

    [Fact]
    public void TheSandboxOpensItsSceneAndClosesAtItsTimeLimit()
    {
        var run = _window.Launch(WindowFixture.Sandbox, "sandbox", Path.GetTempPath(), 30, "--window", "960x540", "--timeout", "2");
        Assert.True(run.exitCode == 0, run.Describe());
        // The list must match exactly, so any other line starting with [error] fails the test,
        // even though the exit code is 0.
        var errors = (run.stdout + run.stderr).Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "[error] Stopping: the run passed its 2 s time limit" }, errors);
    }

    [Fact]
    public void AStuckScenarioIsStoppedByItsTimeLimitAndFails()
    {
        // The scenario has to end through its own 3 s limit. If it did not, Launch would throw a
        // TimeoutException after 33 s and no exit code would be checked.
        var run = _window.Run("never-ends", timeoutSeconds: 3);
        Assert.Equal(1, run.exitCode);
        Assert.False(run.passed);
        Assert.Contains("timed out", run.failures);
    }

    [Fact]
    public void TheScenarioListNamesTheSandboxScenarios()
    {
        var run = _window.Launch(WindowFixture.Scenarios, "list", Path.GetTempPath(), 30, "--list-autotests");
        Assert.Equal(0, run.exitCode);
        Assert.Contains("round-window", run.stdout);
        Assert.Contains("drag-map", run.stdout);
    }

    /// <summary>
    /// Image rows count down from the top, so screen y 0 is the last row, height - 1. Fractions are
    /// cut off, not rounded.
    /// </summary>
    private static Color32 At(PixelImage image, Vector2 screen)
        => image.GetPixel((int)screen.X, image.height - 1 - (int)screen.Y);
}
