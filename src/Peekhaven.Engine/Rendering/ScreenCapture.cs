namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Reads what the window shows into a <see cref="PixelImage"/>. Reading is valid once the frame has
/// drawn (end-of-frame routines, or the callbacks below, which run right after the render stage).
/// </summary>
public static class ScreenCapture
{
    private static readonly List<Action<PixelImage>> Pending = new();

    /// <summary>The window's current picture, top row first.</summary>
    public static PixelImage CaptureScreenshotAsImage() => Graphics.device.ReadScreenPixels();

    /// <summary>Calls back with this frame's picture once it has been drawn.</summary>
    public static void RequestCapture(Action<PixelImage> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        Pending.Add(onCaptured);
    }

    /// <summary>Writes this frame's picture as a PNG once it has been drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        RenderSystem.EnsureInstalled();
        RequestCapture(image =>
        {
            try
            {
                image.SavePng(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not write the screenshot \"{path}\": {e.Message}");
            }
        });
    }

    public static PixelImage ReadRenderTexture(RenderTexture texture) => Graphics.device.ReadTargetPixels(texture);

    internal static void ProcessPending()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        var image = Graphics.device.ReadScreenPixels();
        var callbacks = Pending.ToArray();
        Pending.Clear();
        foreach (var callback in callbacks)
        {
            try
            {
                callback(image);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset() => Pending.Clear();
}
