/*
 * Answers rendering calls with ids, counts and records. Create and compile calls hand out ids and
 * raise the live counts, which the destroy calls lower. Mask mode, mask level and scissor are kept
 * as current state, and DrawTriangles stores them with each draw while recordDraws is on.
 * BeginPass notes where its draws start in the draws list, so draws can be matched to passes.
 * Pixel reads return a picture filled with the last clear colour.
 */
namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A device without a GPU: hands out ids, remembers the state changes and, when asked, every draw call,
/// so headless tests can check sorting and batching.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Starts at 1 because 0 means failure from CompileShader. Textures, targets and shaders share
    /// this counter, so a texture and a shader don't get the same id.
    /// </summary>
    private uint _nextId = 1;
    private Color _clearColor = Color.black;

    private readonly int _startWidth;
    private readonly int _startHeight;

    public NullGraphicsDevice(int framebufferWidth = 1280, int framebufferHeight = 720)
    {
        this.framebufferWidth = _startWidth = framebufferWidth;
        this.framebufferHeight = _startHeight = framebufferHeight;
    }

    /// <summary>Back to the window size it was made with (an engine reset: the next run starts from it).</summary>
    public void ResetSize()
    {
        framebufferWidth = _startWidth;
        framebufferHeight = _startHeight;
    }

    public bool isHeadless => true;

    public int framebufferWidth { get; set; }

    public int framebufferHeight { get; set; }

    /// <summary>Keep a record of each draw call and pass (off by default so long runs stay small).</summary>
    public bool recordDraws { get; set; }

    public List<DrawRecord> draws { get; } = new();

    public List<PassRecord> passes { get; } = new();

    public int liveTextures { get; private set; }

    public int liveRenderTargets { get; private set; }

    public int liveShaders { get; private set; }

    public MaskMode maskMode { get; private set; }

    public int maskLevel { get; private set; }

    /// <summary>
    /// The starting width of -1 means the scissor is off.
    /// </summary>
    public (int x, int y, int width, int height) scissor { get; private set; } = (0, 0, -1, -1);

    public uint CreateTexture(PixelImage image, FilterMode filter, TextureWrapMode wrap)
    {
        liveTextures++;
        return _nextId++;
    }

    public void UpdateTexture(uint id, PixelImage image)
    {
    }

    public void SetTextureSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
    }

    /// <summary>
    /// Lowers the count without looking at the id, so liveTextures is right only if each created
    /// texture is destroyed once.
    /// </summary>
    public void DestroyTexture(uint id) => liveTextures--;

    public (uint framebuffer, uint texture) CreateRenderTarget(int width, int height, bool depth)
    {
        liveRenderTargets++;
        // Takes two ids, framebuffer first: on a new device these are 1 and 2, and the next
        // resource gets 3.
        return (_nextId++, _nextId++);
    }

    public void DestroyRenderTarget(uint framebuffer, uint texture) => liveRenderTargets--;

    public uint CompileShader(string name, string? vertexSource, string? fragmentSource)
    {
        liveShaders++;
        return _nextId++;
    }

    public int GetUniformLocation(uint shader, string uniformName) => -1;

    public void DestroyShader(uint shader) => liveShaders--;

    public void BeginPass(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        if (recordDraws)
        {
            // draws.Count is the index the pass's first draw will get: with 5 draws recorded so
            // far, firstDraw is 5. The pass's draws end where the next record's firstDraw begins.
            passes.Add(new PassRecord(target, viewportX, viewportY, viewportWidth, viewportHeight, left, right, bottom, top, draws.Count));
        }
    }

    public void Clear(Color color)
    {
        _clearColor = color;
        clearCount++;
    }

    /// <summary>Clears asked for since the device was made.</summary>
    public int clearCount { get; private set; }

    public void EndPass()
    {
    }

    public void SetScissor(int x, int y, int width, int height) => scissor = (x, y, width, height);

    public void SetMaskMode(MaskMode mode, int level)
    {
        maskMode = mode;
        maskLevel = level;
    }

    public void DrawTriangles(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        if (recordDraws)
        {
            // The spans are copied because they are valid only during the call. The material is
            // kept by reference, so reading its values later shows what they are then, not what
            // they were at the draw.
            draws.Add(new DrawRecord(texture, material, vertices.ToArray(), indices.ToArray(), maskMode, maskLevel, scissor));
        }
    }

    public PixelImage ReadScreenPixels()
    {
        // PixelImage rejects a size of zero, so a 0x0 framebuffer reads as a single pixel.
        var image = new PixelImage(Math.Max(1, framebufferWidth), Math.Max(1, framebufferHeight));
        image.Fill(_clearColor);
        return image;
    }

    public PixelImage ReadTargetPixels(RenderTexture target)
    {
        var image = new PixelImage(target.width, target.height);
        // One clear colour serves the whole device, so this is the colour of the latest Clear in
        // whichever pass, not one remembered for this target.
        image.Fill(_clearColor);
        return image;
    }

    /// <summary>
    /// Empties the two lists only; clearCount, the live counts and the current mask and scissor
    /// stay as they are.
    /// </summary>
    public void ClearRecords()
    {
        draws.Clear();
        passes.Clear();
    }

    public sealed record DrawRecord(Texture texture, Material material, Vertex2D[] vertices, ushort[] indices,
        MaskMode maskMode, int maskLevel, (int x, int y, int width, int height) scissor);

    public sealed record PassRecord(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top, int firstDraw);
}
