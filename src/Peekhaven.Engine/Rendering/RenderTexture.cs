/*
 * Keeps a framebuffer and its colour texture as a pair, tagged with the Graphics.generation they
 * were made under. Upload and GetFramebufferId both go through Create, so whichever is called
 * first makes the pair and the other reuses it. Once the generation moves on, the old ids stop
 * counting as created and the next use makes a new pair.
 */
namespace Peekhaven.Engine.Rendering;

/// <summary>An offscreen target a camera draws into; drawn like any texture.</summary>
public sealed class RenderTexture : Texture
{
    private uint _framebuffer;
    private uint _colour;
    private int _generation;

    public RenderTexture(int width, int height, int depth = 0)
        : base(width, height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive, got {width}x{height}");
        }

        this.depth = depth;
        name = $"RenderTexture {width}x{height}";
    }

    /// <summary>
    /// Create only tests whether this is above zero, so 16 and 24 ask the device for the same
    /// target.
    /// </summary>
    public int depth { get; }

    public override bool storedBottomUp => true;

    public bool IsCreated() => _framebuffer != 0 && _generation == Graphics.generation && !isDestroyed;

    /// <summary>Makes the GPU target now (it is otherwise made on first use).</summary>
    public bool Create()
    {
        if (isDestroyed)
        {
            return false;
        }

        if (!IsCreated())
        {
            (_framebuffer, _colour) = Graphics.device.CreateRenderTarget(width, height, depth > 0);
            _generation = Graphics.generation;
            ForgetNativeId();
        }

        return _framebuffer != 0;
    }

    /// <summary>Frees the GPU target; the object may be created again.</summary>
    public void Release() => ReleaseGpu();

    internal uint GetFramebufferId()
    {
        Create();
        return _framebuffer;
    }

    protected override uint Upload()
    {
        Create();
        return _colour;
    }

    protected override void ReleaseGpu()
    {
        // Ids from an older generation are forgotten without a destroy call, since on the current
        // device the same numbers could name other objects.
        if (_framebuffer != 0 && _generation == Graphics.generation)
        {
            Graphics.device.DestroyRenderTarget(_framebuffer, _colour);
        }

        _framebuffer = 0;
        _colour = 0;
        ForgetNativeId();
    }

    protected override void QueueRelease()
    {
        if (_framebuffer != 0)
        {
            // The generation travels with the ids because the queue is drained later, at the start
            // of a frame.
            GpuReleaseQueue.Enqueue(_colour, _framebuffer, _generation);
        }
    }

    public override string ToString() => $"RenderTexture {width}x{height}";
}
