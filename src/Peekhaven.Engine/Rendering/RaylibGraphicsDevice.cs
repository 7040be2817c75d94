using System.Runtime.InteropServices;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlShader = Raylib_cs.Shader;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Draws through raylib's rlgl batch. Needs an open window (the raylib host installs it).
/// Our batch already merged the geometry, so each of our draw calls is one rlgl flush.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.5) discard;
            finalColor = c;
        }
        """;

    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly Dictionary<uint, RenderTexture2D> _targets = new();
    private readonly Dictionary<uint, RlShader> _shaders = new();
    private readonly RlShader _maskShader;
    private readonly Vertex2D[] _staging = new Vertex2D[DrawBatch.MaxVertices];
    private readonly ushort[] _indexStaging = new ushort[DrawBatch.MaxVertices * 3 / 2];

    // Each draw appends to the buffers instead of overwriting data an earlier draw may still be reading.
    private int _vertexCursor;
    private int _indexCursor;
    private uint _vao;
    private readonly (int location, uint texture)[] _extraTextures = new (int, uint)[4];
    private int _extraTextureCount;
    private uint _activeShader;
    private int* _activeLocs;
    private uint _vbo;
    private uint _ebo;
    private bool _stencilWorks = true;
    private MaskMode _maskMode;
    private int _viewportX;
    private int _viewportY;
    private int _viewportW;
    private int _viewportH;
    private bool _scissorOn;
    private (int x, int y, int w, int h) _scissor;
    private bool _toTarget;

    public RaylibGraphicsDevice()
    {
        _maskShader = LoadShader(null, MaskFragment);
        CreateBuffers();
    }

    /// <summary>True when draws go through our own vertex buffers (one upload and one draw each).</summary>
    public bool buffered => _vao != 0;

    public bool isHeadless => false;

    public int framebufferWidth => Raylib.GetRenderWidth();

    public int framebufferHeight => Raylib.GetRenderHeight();

    public uint CreateTexture(PixelImage image, FilterMode filter, TextureWrapMode wrap)
    {
        Texture2D texture;
        fixed (byte* p = image.pixels)
        {
            var rlImage = new Image { Data = p, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(rlImage);
        }

        if (texture.Id == 0)
        {
            Log.Error($"Could not create a {image.width}x{image.height} texture");
            return Rlgl.GetTextureIdDefault();
        }

        _textures[texture.Id] = texture;
        ApplySampling(texture, filter, wrap);
        return texture.Id;
    }

    public void UpdateTexture(uint id, PixelImage image)
    {
        if (_textures.TryGetValue(id, out var texture))
        {
            fixed (byte* p = image.pixels)
            {
                Raylib.UpdateTexture(texture, p);
            }
        }
    }

    public void SetTextureSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        if (_textures.TryGetValue(id, out var texture))
        {
            ApplySampling(texture, filter, wrap);
        }
        else
        {
            foreach (var t in _targets.Values)
            {
                if (t.Texture.Id == id)
                {
                    ApplySampling(t.Texture, filter, wrap);
                }
            }
        }
    }

    public void DestroyTexture(uint id)
    {
        if (_textures.Remove(id, out var texture))
        {
            Raylib.UnloadTexture(texture);
        }
    }

    public (uint framebuffer, uint texture) CreateRenderTarget(int width, int height, bool depth)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            Log.Error($"Could not create a {width}x{height} render texture");
            return (0, 0);
        }

        _targets[target.Id] = target;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return (target.Id, target.Texture.Id);
    }

    public void DestroyRenderTarget(uint framebuffer, uint texture)
    {
        if (_targets.Remove(framebuffer, out var target))
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public uint CompileShader(string name, string? vertexSource, string? fragmentSource)
    {
        var shader = LoadShader(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return 0;
        }

        _shaders[shader.Id] = shader;
        return shader.Id;
    }

    public int GetUniformLocation(uint shader, string uniformName)
        => _shaders.TryGetValue(shader, out var s) ? Raylib.GetShaderLocation(s, uniformName) : -1;

    public void DestroyShader(uint shader)
    {
        if (_shaders.Remove(shader, out var s))
        {
            Raylib.UnloadShader(s);
        }
    }

    public void BeginPass(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        Rlgl.DrawRenderBatchActive();
        _toTarget = target != null;
        if (target != null)
        {
            Rlgl.EnableFramebuffer(target.GetFramebufferId());
        }
        else
        {
            Rlgl.DisableFramebuffer();
        }

        _viewportX = viewportX;
        _viewportY = viewportY;
        _viewportW = viewportWidth;
        _viewportH = viewportHeight;
        Rlgl.Viewport(viewportX, viewportY, viewportWidth, viewportHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(left, right, bottom, top, -1000.0, 1000.0));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        SetScissor(0, 0, -1, -1);
    }

    public void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_viewportX, _viewportY, _viewportW, _viewportH);
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        Rlgl.ClearScreenBuffers();
        if (_stencilWorks)
        {
            try
            {
                GlStencil.StencilMask(0xFF);
                GlStencil.ClearStencil(0);
                GlStencil.Clear(GlStencil.StencilBufferBit);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                StencilUnavailable(e);
            }
        }

        RestoreScissor();
    }

    public void EndPass()
    {
        Rlgl.DrawRenderBatchActive();
        SetMaskMode(MaskMode.None, 0);
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        if (_toTarget)
        {
            Rlgl.DisableFramebuffer();
            _toTarget = false;
        }

        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _scissorOn = width >= 0;
        _scissor = (x + _viewportX, y + _viewportY, width, height);
        RestoreScissor();
    }

    public void SetMaskMode(MaskMode mode, int level)
    {
        Rlgl.DrawRenderBatchActive();
        _maskMode = mode;
        if (!_stencilWorks)
        {
            return;
        }

        try
        {
            switch (mode)
            {
                case MaskMode.None:
                    GlStencil.Disable(GlStencil.StencilTest);
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case MaskMode.Write:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.StencilMask(0xFF);
                    GlStencil.StencilFunc(GlStencil.Equal, level, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Incr);
                    Rlgl.ColorMask(false, false, false, false);
                    break;
                case MaskMode.Clip:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.StencilFunc(GlStencil.Equal, level, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case MaskMode.Erase:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.StencilMask(0xFF);
                    GlStencil.StencilFunc(GlStencil.Equal, level, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Decr);
                    Rlgl.ColorMask(false, false, false, false);
                    break;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            StencilUnavailable(e);
        }
    }

    public void DrawTriangles(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var textureId = texture.GetNativeId();
        var flipV = !texture.storedBottomUp;
        var writingMask = _maskMode is MaskMode.Write or MaskMode.Erase;
        var premultiply = false;
        if (writingMask && !_stencilWorks)
        {
            return;
        }

        _extraTextureCount = 0;
        if (writingMask)
        {
            Rlgl.SetShader(_maskShader.Id, _maskShader.Locs);
            _activeShader = _maskShader.Id;
            _activeLocs = _maskShader.Locs;
        }
        else
        {
            var shaderId = material.shader.GetNativeId();
            if (shaderId != 0 && _shaders.TryGetValue(shaderId, out var shader))
            {
                Rlgl.SetShader(shader.Id, shader.Locs);
                ApplyProperties(material, shaderId);
                _activeShader = shader.Id;
                _activeLocs = shader.Locs;
            }
            else
            {
                Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
                _activeShader = Rlgl.GetShaderIdDefault();
                _activeLocs = Rlgl.GetShaderLocsDefault();
            }

            premultiply = ApplyBlend(material.blendMode, texture.storedBottomUp);
        }

        if (_vao != 0)
        {
            DrawBuffered(textureId, flipV, premultiply, vertices, indices);
        }
        else
        {
            DrawImmediate(textureId, flipV, premultiply, vertices, indices);
        }

        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(RlBlend.Alpha);
    }

    private void DrawBuffered(uint textureId, bool flipV, bool premultiply, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        Rlgl.DrawRenderBatchActive();
        var shaderId = _activeShader;
        var locs = _activeLocs;
        if (_vertexCursor + vertices.Length > DrawBatch.MaxVertices || _indexCursor + indices.Length > _indexStaging.Length)
        {
            _vertexCursor = 0;
            _indexCursor = 0;
        }

        var baseVertex = _vertexCursor;
        for (var k = 0; k < indices.Length; k++)
        {
            _indexStaging[k] = (ushort)(indices[k] + baseVertex);
        }

        fixed (Vertex2D* src = vertices)
        fixed (Vertex2D* staged = _staging)
        fixed (ushort* idx = _indexStaging)
        {
            var upload = src;
            if (flipV || premultiply)
            {
                // Pictures are stored top row first while GL samples from the bottom; premultiplied
                // drawing needs the tint premultiplied too, or fading would not darken the colours.
                for (var k = 0; k < vertices.Length; k++)
                {
                    staged[k] = src[k];
                    if (flipV)
                    {
                        staged[k].uv.Y = 1f - src[k].uv.Y;
                    }

                    if (premultiply)
                    {
                        staged[k].color = Premultiplied(src[k].color);
                    }
                }

                upload = staged;
            }

            Rlgl.EnableShader(shaderId);
            var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            var white = new System.Numerics.Vector4(1, 1, 1, 1);
            var colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (colorLoc >= 0)
            {
                Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
            }

            var samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
            if (samplerLoc >= 0)
            {
                var unit = 0;
                Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
            }

            for (var t = 0; t < _extraTextureCount; t++)
            {
                var unit = t + 1;
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(_extraTextures[t].texture);
                Rlgl.SetUniform(_extraTextures[t].location, &unit, (int)ShaderUniformDataType.Int, 1);
            }

            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, upload, vertices.Length * sizeof(Vertex2D), baseVertex * sizeof(Vertex2D));
            Rlgl.UpdateVertexBufferElements(_ebo, idx, indices.Length * sizeof(ushort), _indexCursor * sizeof(ushort));
            Rlgl.DrawVertexArrayElements(_indexCursor, indices.Length, null);
            _vertexCursor += vertices.Length;
            _indexCursor += indices.Length;
            Rlgl.DisableVertexArray();
            for (var t = 0; t < _extraTextureCount; t++)
            {
                Rlgl.ActiveTextureSlot(t + 1);
                Rlgl.DisableTexture();
            }

            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        _extraTextureCount = 0;
    }

    private static void DrawImmediate(uint textureId, bool flipV, bool premultiply, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        // Begin first: a mode change resets the draw's texture to the default one.
        Rlgl.Begin(0x0004);
        Rlgl.SetTexture(textureId);
        fixed (Vertex2D* pv = vertices)
        {
            for (var k = 0; k < indices.Length; k++)
            {
                var v = pv + indices[k];
                var c = premultiply ? Premultiplied(v->color) : v->color;
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(v->uv.X, flipV ? 1f - v->uv.Y : v->uv.Y);
                Rlgl.Vertex2f(v->position.X, v->position.Y);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static Color32 Premultiplied(Color32 c)
        => new((byte)((c.r * c.a + 127) / 255), (byte)((c.g * c.a + 127) / 255), (byte)((c.b * c.a + 127) / 255), c.a);

    /// <summary>
    /// Sets the blend for a draw; true when the draw is premultiplied. Pictures read from render textures
    /// are premultiplied (see below), and straight-alpha drawing into a render texture keeps its alpha
    /// channel as coverage (one, one − src alpha), so what lands there is premultiplied as well.
    /// </summary>
    private bool ApplyBlend(BlendMode mode, bool fromRenderTexture)
    {
        const int One = 1;
        const int SrcAlpha = 0x0302;
        const int OneMinusSrcAlpha = 0x0303;
        const int FuncAdd = 0x8006;
        if (mode == BlendMode.Alpha && fromRenderTexture)
        {
            mode = BlendMode.Premultiplied;
        }

        switch (mode)
        {
            case BlendMode.Premultiplied:
                Rlgl.SetBlendMode(RlBlend.AlphaPremultiply);
                return true;
            case BlendMode.Additive:
                Rlgl.SetBlendMode(RlBlend.Additive);
                return false;
            case BlendMode.Multiply:
                Rlgl.SetBlendMode(RlBlend.Multiplied);
                return false;
            default:
                if (_toTarget)
                {
                    Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
                    Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                }
                else
                {
                    Rlgl.SetBlendMode(RlBlend.Alpha);
                }

                return false;
        }
    }

    private void CreateBuffers()
    {
        if (Environment.GetEnvironmentVariable(EngineSettings.current.Variable("RLGL_IMMEDIATE")) == "1")
        {
            return;
        }

        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, DrawBatch.MaxVertices * sizeof(Vertex2D), true);
        const int Float = 0x1406;
        const int UnsignedByte = 0x1401;
        var stride = sizeof(Vertex2D);

        // The default attribute slots rlgl binds for every shader: position 0, texcoord 1, colour 3.
        Rlgl.SetVertexAttribute(0, 2, Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        _ebo = Rlgl.LoadVertexBufferElement(null, DrawBatch.MaxVertices * 3 / 2 * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        if (_vbo == 0 || _ebo == 0)
        {
            Log.Warning("Vertex buffers unavailable; drawing through the immediate batch");
            _vao = 0;
        }
    }

    public PixelImage ReadScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return ToPixelImage(image, flip: false);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public PixelImage ReadTargetPixels(RenderTexture target)
    {
        Rlgl.DrawRenderBatchActive();
        var fbo = target.GetFramebufferId();
        if (!_targets.TryGetValue(fbo, out var rt))
        {
            return new PixelImage(target.width, target.height);
        }

        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            // GL hands texture rows bottom-up.
            return ToPixelImage(image, flip: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var t in _targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        foreach (var s in _shaders.Values)
        {
            Raylib.UnloadShader(s);
        }

        if (_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }

        _textures.Clear();
        _targets.Clear();
        _shaders.Clear();
        if (_maskShader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_maskShader);
        }
    }

    private static PixelImage ToPixelImage(Image image, bool flip)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        var result = new PixelImage(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, result.pixels.Length).CopyTo(result.pixels);
        if (flip)
        {
            result.FlipVertical();
        }

        return result;
    }

    private static RlShader LoadShader(string? vertexSource, string? fragmentSource)
    {
        var vs = vertexSource == null ? nint.Zero : Marshal.StringToCoTaskMemUTF8(vertexSource);
        var fs = fragmentSource == null ? nint.Zero : Marshal.StringToCoTaskMemUTF8(fragmentSource);
        try
        {
            return Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    private static void ApplySampling(Texture2D texture, FilterMode filter, TextureWrapMode wrap)
    {
        Raylib.SetTextureFilter(texture, filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, wrap switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
    }

    private void ApplyProperties(Material material, uint shaderId)
    {
        Rlgl.EnableShader(shaderId);
        _extraTextureCount = 0;
        var shader = material.shader;
        for (var i = 0; i < material.propertyCount; i++)
        {
            var p = material.GetPropertyAt(i);
            var loc = shader.GetLocation(p.id);
            if (loc < 0)
            {
                continue;
            }

            var value = p.value;
            switch (p.kind)
            {
                case MaterialPropertyKind.Float:
                    Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
                    break;
                case MaterialPropertyKind.Color:
                case MaterialPropertyKind.Vector:
                    Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case MaterialPropertyKind.Texture:
                    var id = (p.texture ?? Texture.white).GetNativeId();
                    if (_vao == 0)
                    {
                        Rlgl.SetUniformSampler(loc, id);
                    }
                    else if (_extraTextureCount < _extraTextures.Length)
                    {
                        _extraTextures[_extraTextureCount++] = (loc, id);
                    }

                    break;
            }
        }
    }

    private void RestoreScissor()
    {
        if (_scissorOn)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_scissor.x, _scissor.y, Math.Max(0, _scissor.w), Math.Max(0, _scissor.h));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void StencilUnavailable(Exception e)
    {
        _stencilWorks = false;
        Log.Warning($"Shape masks are off: the stencil calls are unavailable ({e.GetType().Name})");
    }
}
