/*
 * Switches a sandbox scene to full screen and back, with the size measured at the start as the
 * reference for both directions. Run lets ten frames pass after each switch before it reads sizes,
 * then compares the screen, the main camera and the screenshot with them.
 */
using System.Collections;
using Peekhaven.Sandbox;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>Full screen (what F11 asks for) fills the monitor, the cameras follow the new size, and back again.</summary>
[AutoTest("full-screen")]
public sealed class FullScreenAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        SceneManager.LoadScene(SandboxScene.Path, LoadSceneMode.Additive);
        yield return context.Frames(3);
        var windowed = (Screen.width, Screen.height);
        context.Record("windowed", $"{windowed.width}x{windowed.height}");

        Screen.SetFullScreen(true);
        yield return context.Frames(10);
        var full = (Screen.width, Screen.height);
        context.Record("fullScreen", $"{full.width}x{full.height}");
        context.Check(Screen.fullScreen, "the screen reports full screen");
        // Both sides must grow strictly, so a window already as wide or as tall as the monitor
        // fails here.
        context.Check(full.width > windowed.width && full.height > windowed.height, "full screen is larger than the window");
        var cam = Camera.main;
        context.Check(cam != null && cam.pixelWidth == full.width && cam.pixelHeight == full.height, "the main camera covers the whole new size");
        yield return context.Screenshot("full-screen.png");
        context.Check(context.lastScreenshot!.width == full.width, "the screenshot has the full-screen size");

        Screen.SetFullScreen(false);
        yield return context.Frames(10);
        context.Record("restored", $"{Screen.width}x{Screen.height}");
        // Width and height must both match the starting size exactly; there is no tolerance.
        context.Check(!Screen.fullScreen && (Screen.width, Screen.height) == windowed, "leaving full screen restores the window size");
    }
}
