using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// The window as the game sees it: sizes in framebuffer pixels (so high-DPI screens get every pixel),
/// screen points with the origin at the bottom-left, y up.
/// </summary>
public static class Screen
{
    /// <summary>Window size in framebuffer pixels.</summary>
    public static int width => Graphics.device.framebufferWidth;

    public static int height => Graphics.device.framebufferHeight;

    /// <summary>Framebuffer pixels per window unit (2 on a doubled display).</summary>
    public static Vector2 dpiScale { get; internal set; } = Vector2.One;

    public static bool fullScreen { get; internal set; }

    /// <summary>The window that switches; headless there is none and only the wish is recorded.</summary>
    internal static IFullScreenWindow? window { get; set; }

    public static void SetFullScreen(bool value)
    {
        if (window != null)
        {
            window.SetFullScreen(value);
        }
        else
        {
            fullScreen = value;
        }
    }

    /// <summary>A window point (window units, origin top-left, as the OS reports the mouse) as a screen point.</summary>
    public static Vector2 FromWindowPoint(Vector2 windowPoint)
        => new(windowPoint.X * dpiScale.X, height - (windowPoint.Y * dpiScale.Y));
}
