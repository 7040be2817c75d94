namespace Peekhaven.Engine.Rendering;

/// <summary>
/// The GPU side of rendering. The window host installs the raylib device; everything else
/// (tests, headless runs) uses <see cref="NullGraphicsDevice"/>, which keeps counts instead of pixels.
/// </summary>
public interface IGraphicsDevice
{
    bool isHeadless { get; }

    /// <summary>Size of the window's framebuffer in pixels (high-DPI aware).</summary>
    int framebufferWidth { get; }

    int framebufferHeight { get; }

    uint CreateTexture(PixelImage image, FilterMode filter, TextureWrapMode wrap);

    void UpdateTexture(uint id, PixelImage image);

    void SetTextureSampling(uint id, FilterMode filter, TextureWrapMode wrap);

    void DestroyTexture(uint id);

    /// <summary>Creates an offscreen target; returns the framebuffer id and its colour texture id.</summary>
    (uint framebuffer, uint texture) CreateRenderTarget(int width, int height, bool depth);

    void DestroyRenderTarget(uint framebuffer, uint texture);

    /// <summary>Compiles a shader; null sources take the built-in sprite stage. Returns 0 on failure.</summary>
    uint CompileShader(string name, string? vertexSource, string? fragmentSource);

    int GetUniformLocation(uint shader, string uniformName);

    void DestroyShader(uint shader);

    /// <summary>Starts drawing into a target (null = the window) with an orthographic view of the given box.</summary>
    void BeginPass(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top);

    void Clear(Color color);

    void EndPass();

    /// <summary>Scissor box in target pixels, origin bottom-left; a negative width turns it off.</summary>
    void SetScissor(int x, int y, int width, int height);

    void SetMaskMode(MaskMode mode, int level);

    void DrawTriangles(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>Reads the window's back buffer (what this frame drew) as an image, top row first.</summary>
    PixelImage ReadScreenPixels();

    /// <summary>Reads a render texture's pixels, top row first.</summary>
    PixelImage ReadTargetPixels(RenderTexture target);
}
