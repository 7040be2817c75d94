using System.Runtime.CompilerServices;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Hooks rendering into the frame loop: cameras by depth, then the overlay passes, then any screen
/// captures. Installed by the first camera, renderer or host; re-installed after an engine reset.
/// </summary>
public static class RenderSystem
{
    private static readonly Action RenderStage = RenderFrame;
    private static bool _resetHooked;

    /// <summary>
    /// Clear the window before the cameras draw (off when a host draws something first). Left out in frames
    /// whose first window camera clears all of the window anyway.
    /// </summary>
    public static bool clearScreen { get; set; } = true;

    public static Color screenClearColor { get; set; } = Color.black;

    public static void EnsureInstalled()
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetCallbacks.Add(ResetState);
        }

        if (!EngineLoop.RenderStage.Contains(RenderStage))
        {
            EngineLoop.RenderStage.Add(RenderStage);
        }
    }

    /// <summary>One frame's drawing; the render stage calls it.</summary>
    public static void RenderFrame()
    {
        Graphics.BeginFrameStats();
        GpuReleaseQueue.Drain(Graphics.device);
        var batch = Graphics.batch;
        if (clearScreen && !Camera.FirstWindowCameraClearsWindow())
        {
            batch.BeginScreen();
            batch.Clear(screenClearColor);
            batch.End();
        }

        Camera.RenderAll();
        try
        {
            RenderPipeline.DrawOverlays(batch);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (batch.isDrawing)
            {
                batch.End();
            }
        }

        ScreenCapture.ProcessPending();
        Graphics.EndFrameStats();
    }

    private static void ResetState()
    {
        RenderPipeline.Reset();
        Camera.ResetAll();
        ScreenCapture.Reset();
        clearScreen = true;
    }

#pragma warning disable CA2255 // the engine's own loaders must exist before any content loads
    [ModuleInitializer]
    internal static void RegisterLoaders()
#pragma warning restore CA2255
    {
        // Pictures decode off the frame thread in async loads; the upload stays on it, behind whatever covers the load.
        Resources.RegisterThreadSafeLoader(path => Guard(path, () => SpriteAtlas.LoadSprite(path)), sprite => sprite.texture.GetNativeId());
        Resources.RegisterThreadSafeLoader(path => Guard(path, () => Texture.Load(path)), texture => texture.GetNativeId());
        // Materials and shaders are plain data until first drawn (programs compile on the frame thread then).
        Resources.RegisterThreadSafeLoader(path => Guard(path, () => Material.Load(path)));
        Resources.RegisterThreadSafeLoader(path => Guard(path, () => Shader.Load(path)));
        Resources.RegisterThreadSafeLoader(path => Guard(path, () => SpriteAtlas.Load(path)), atlas => atlas.texture.GetNativeId());
    }

    // Missing files give null (the resource system warns); broken ones are content errors.
    private static T? Guard<T>(string path, Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is FileNotFoundException or KeyNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            throw new ContentLoadException($"Cannot load \"{path}\" as {typeof(T).Name}: {e.Message}", e);
        }
    }
}
