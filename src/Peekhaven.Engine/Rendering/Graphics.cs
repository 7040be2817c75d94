namespace Peekhaven.Engine.Rendering;

/// <summary>The current graphics device and the frame's counters.</summary>
public static class Graphics
{
    private static IGraphicsDevice _device = new NullGraphicsDevice();
    private static DrawBatch? _batch;

    public static IGraphicsDevice device
    {
        get => _device;
        set
        {
            _device = value ?? new NullGraphicsDevice();
            _batch = null;
            generation++;
        }
    }

    /// <summary>Bumped when the device changes, so GPU handles made for an older device are remade.</summary>
    public static int generation { get; private set; } = 1;

    /// <summary>Counters of the last completed frame.</summary>
    public static RenderStats lastFrame { get; } = new();

    /// <summary>Counters of the frame being drawn.</summary>
    public static RenderStats current { get; } = new();

    /// <summary>The one batch every pass draws through.</summary>
    public static DrawBatch batch => _batch ??= new DrawBatch(_device, current);

    internal static void BeginFrameStats() => current.Reset();

    internal static void EndFrameStats()
    {
        lastFrame.drawCalls = current.drawCalls;
        lastFrame.vertices = current.vertices;
        lastFrame.triangles = current.triangles;
        lastFrame.passes = current.passes;
        lastFrame.culled = current.culled;
        lastFrame.drawn = current.drawn;
    }

    /// <summary>Back to a fresh null device (tests).</summary>
    public static void Reset()
    {
        device = new NullGraphicsDevice();
        current.Reset();
        lastFrame.Reset();
    }
}
