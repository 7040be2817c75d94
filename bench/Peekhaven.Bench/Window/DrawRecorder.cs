/*
 * Wraps another graphics device and passes every call on to it, so the frame is drawn as usual
 * whether or not it is recorded. While recording, BeginPass opens a pass, DrawTriangles adds draws
 * to it through Record, and EndPass closes it. Mask and scissor are remembered as they are set and
 * copied into each draw. The helpers at the end turn the engine's coordinates, which count upwards
 * from the bottom, into the top-down pixels that raylib uses.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Peekhaven.Bench.Window;

/// <summary>
/// Sits between the engine and the raylib device and, while <see cref="recording"/>, writes down every pass
/// and every draw of the frame as plain textured quads in the pass's pixels, ready for a raylib replay.
/// </summary>
public sealed class DrawRecorder : IGraphicsDevice
{
    private readonly IGraphicsDevice _inner;
    /// <summary>
    /// Null outside a pass, and also during a pass that began with recording off. Switching
    /// recording on in mid-pass therefore takes effect at the next BeginPass.
    /// </summary>
    private RecordedPass? _pass;
    private MaskMode _mask;
    /// <summary>
    /// In the engine's bottom-up coordinates, relative to the viewport. A negative width means no
    /// scissor.
    /// </summary>
    private (int x, int y, int w, int h) _scissor = (0, 0, -1, -1);
    /// <summary>
    /// Height of the surface being drawn to, needed to flip y; set only for recorded passes.
    /// </summary>
    private int _passHeight;

    public DrawRecorder(IGraphicsDevice inner) => _inner = inner;

    public bool recording { get; set; }

    /// <summary>Who draws the next pass (the camera's object name, or "interface").</summary>
    public string nextPassName { get; set; } = "interface";

    /// <summary>
    /// Keeps growing while recording is on; nothing in this class empties it, so whoever records
    /// decides when to clear it.
    /// </summary>
    public List<RecordedPass> passes { get; } = new();

    /// <summary>Draws whose triangles are not quads (drawn by the replay as their bounding quads).</summary>
    public int nonQuadGroups { get; private set; }

    public bool isHeadless => _inner.isHeadless;

    public int framebufferWidth => _inner.framebufferWidth;

    public int framebufferHeight => _inner.framebufferHeight;

    public uint CreateTexture(PixelImage image, FilterMode filter, TextureWrapMode wrap) => _inner.CreateTexture(image, filter, wrap);

    public void UpdateTexture(uint id, PixelImage image) => _inner.UpdateTexture(id, image);

    public void SetTextureSampling(uint id, FilterMode filter, TextureWrapMode wrap) => _inner.SetTextureSampling(id, filter, wrap);

    public void DestroyTexture(uint id) => _inner.DestroyTexture(id);

    public (uint framebuffer, uint texture) CreateRenderTarget(int width, int height, bool depth) => _inner.CreateRenderTarget(width, height, depth);

    public void DestroyRenderTarget(uint framebuffer, uint texture) => _inner.DestroyRenderTarget(framebuffer, texture);

    public uint CompileShader(string name, string? vertexSource, string? fragmentSource) => _inner.CompileShader(name, vertexSource, fragmentSource);

    public int GetUniformLocation(uint shader, string uniformName) => _inner.GetUniformLocation(shader, uniformName);

    public void DestroyShader(uint shader) => _inner.DestroyShader(shader);

    public void BeginPass(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        _inner.BeginPass(target, viewportX, viewportY, viewportWidth, viewportHeight, left, right, bottom, top);
        // Each pass starts without mask or scissor, so settings from the previous pass can't leak
        // into its draws.
        _mask = MaskMode.None;
        _scissor = (0, 0, -1, -1);
        if (!recording)
        {
            return;
        }

        // A null target means the screen, whose height is that of the framebuffer.
        _passHeight = target?.height ?? framebufferHeight;
        _pass = new RecordedPass(nextPassName, target, viewportX, viewportY, viewportWidth, viewportHeight, left, right, bottom, top);
        // The name serves one pass only; the next is "interface" again unless someone sets it.
        nextPassName = "interface";
        passes.Add(_pass);
    }

    public void Clear(Color color)
    {
        _inner.Clear(color);
        if (recording && _pass != null)
        {
            // A later clear in the same pass replaces the earlier colour.
            _pass.clear = color;
        }
    }

    public void EndPass()
    {
        _inner.EndPass();
        _pass = null;
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        _inner.SetScissor(x, y, width, height);
        _scissor = (x, y, width, height);
    }

    /// <summary>
    /// The level goes to the inner device but isn't kept, so a recorded draw knows only the mode.
    /// </summary>
    public void SetMaskMode(MaskMode mode, int level)
    {
        _inner.SetMaskMode(mode, level);
        _mask = mode;
    }

    public void DrawTriangles(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        _inner.DrawTriangles(texture, material, vertices, indices);
        if (recording && _pass != null)
        {
            _pass.draws.Add(Record(_pass, texture, material, vertices, indices));
        }
    }

    public PixelImage ReadScreenPixels() => _inner.ReadScreenPixels();

    public PixelImage ReadTargetPixels(RenderTexture target) => _inner.ReadTargetPixels(target);

    /// <summary>
    /// Copies the state in force at this moment into the draw. The uniforms are captured now
    /// because the material is held by reference and may change before a replay.
    /// </summary>
    private RecordedDraw Record(RecordedPass pass, Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var draw = new RecordedDraw(texture, material, material.blendMode, _mask, ToTopDownScissor(pass))
        {
            uniforms = MaterialSnapshot.Take(material),
        };

        // The batch writes quads as four corners (bottom-left, top-left, top-right, bottom-right) and six indices.
        var quads = vertices.Length / 4;
        // Compares three of the six indices with the expected layout: quad 1 must have 4 first, 6
        // third and 7 last. A draw with no vertices and no indices passes and simply gets no
        // quads.
        var isQuads = vertices.Length % 4 == 0 && indices.Length == quads * 6;
        for (var q = 0; isQuads && q < quads; q++)
        {
            isQuads = indices[q * 6] == q * 4 && indices[(q * 6) + 2] == (q * 4) + 2 && indices[(q * 6) + 5] == (q * 4) + 3;
        }

        if (!isQuads)
        {
            // One group that fails the test becomes one rectangle, however many triangles it
            // holds.
            nonQuadGroups++;
            draw.quads.Add(BoundingQuad(pass, texture, vertices));
            return draw;
        }

        for (var q = 0; q < quads; q++)
        {
            // Three corners are enough, as the fourth follows from them in a rectangle.
            draw.quads.Add(ToQuad(pass, texture, vertices[q * 4], vertices[(q * 4) + 1], vertices[(q * 4) + 2]));
        }

        return draw;
    }

    /// <summary>
    /// Moves the scissor from the viewport to the whole surface and flips it. On a surface 720 high
    /// with the viewport at 0, y = 100 and height 50 give a top edge of 720 - 150 = 570. The
    /// negative width for no scissor is passed on unchanged.
    /// </summary>
    private (int x, int y, int w, int h) ToTopDownScissor(RecordedPass pass)
    {
        if (_scissor.w < 0)
        {
            return _scissor;
        }

        var x = _scissor.x + pass.viewportX;
        var y = _scissor.y + pass.viewportY;
        return (x, _passHeight - (y + _scissor.h), _scissor.w, _scissor.h);
    }

    /// <summary>
    /// Maps a world position to a fraction of the pass's view, measured from the left and from the
    /// top, and scales it to the viewport. With left -8, right 8 and a viewport 1,280 wide at 0, X
    /// = 0 becomes pixel 640.
    /// </summary>
    private System.Numerics.Vector2 ToPixels(RecordedPass pass, System.Numerics.Vector2 world)
    {
        var tx = (world.X - pass.left) / (pass.right - pass.left);
        var ty = (pass.top - world.Y) / (pass.top - pass.bottom);
        return new System.Numerics.Vector2(pass.viewportX + (tx * pass.viewportWidth), _passHeight - pass.viewportY - pass.viewportHeight + (ty * pass.viewportHeight));
    }

    private RecordedQuad ToQuad(RecordedPass pass, Texture texture, in Vertex2D bl, in Vertex2D tl, in Vertex2D tr)
    {
        var pTl = ToPixels(pass, tl.position);
        var pTr = ToPixels(pass, tr.position);
        var pBl = ToPixels(pass, bl.position);
        var across = pTr - pTl;
        var down = pBl - pTl;
        // With y pointing down, an upright quad has across (1, 0) and down (0, 1), a cross product
        // of +1. Flipping it along one axis makes the sign negative, while rotation leaves it
        // alone.
        var mirrored = (across.X * down.Y) - (across.Y * down.X) < 0f;
        var w = texture.width;
        var h = texture.height;

        // The device holds every texture bottom row first (pictures go up flipped); a negative height has
        // raylib read from srcY + |srcH| at the top corner down to srcY at the bottom one.
        var srcX = tl.uv.X * w;
        var srcW = (tr.uv.X - tl.uv.X) * w;
        var srcY = bl.uv.Y * h;
        var srcH = -(tl.uv.Y - bl.uv.Y) * h;
        var origin = pTl;
        if (mirrored)
        {
            // A mirrored quad: draw from its other top corner with the source mirrored back.
            origin = pTr;
            // Start and width are turned round together: srcX = 10 with width 20 becomes 30 with
            // width -20. Reversing across keeps the angle of an unrotated mirrored quad at 0 where
            // it would otherwise be 180.
            across = -across;
            srcX += srcW;
            srcW = -srcW;
        }

        // Atan2 returns radians, while raylib takes degrees.
        var rotation = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        // A recorded quad has a single tint, that of its top-left corner, so a colour gradient
        // across the corners isn't kept.
        return new RecordedQuad(
            new RlRectangle(srcX, srcY, srcW, srcH),
            new RlRectangle(origin.X, origin.Y, across.Length(), down.Length()),
            rotation,
            new RlColor(tl.color.r, tl.color.g, tl.color.b, tl.color.a));
    }

    /// <summary>
    /// Stands in for triangles that aren't quads: the whole texture over the unrotated area they
    /// cover, tinted with the first vertex's colour. The extreme starting values let the first
    /// vertex set both bounds.
    /// </summary>
    private RecordedQuad BoundingQuad(RecordedPass pass, Texture texture, ReadOnlySpan<Vertex2D> vertices)
    {
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            var p = ToPixels(pass, v.position);
            min = System.Numerics.Vector2.Min(min, p);
            max = System.Numerics.Vector2.Max(max, p);
        }

        var c = vertices[0].color;
        return new RecordedQuad(new RlRectangle(0, 0, texture.width, texture.height), new RlRectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), 0f, new RlColor(c.r, c.g, c.b, c.a));
    }
}
