/*
 * Turns passes of textured triangles into rlgl calls. BeginPass sets target, viewport and
 * matrices; DrawTriangles picks shader and blend, then either queues the draw or, without a vertex
 * array, hands it to rlgl's batch; EndPass draws what is left and puts back the window's state.
 * Queued draws carry their own texture, blend and uniform snapshot, but share target, matrices,
 * scissor and mask. So a method that changes shared state or a texture in use must call
 * FlushPending first, or earlier draws would come out with the new state.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlShader = Raylib_cs.Shader;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Draws through rlgl. Needs an open window (the raylib host installs it). A pass's draws are queued and
/// go up in one buffer upload at its end or at the next scissor, mask or clear change; without vertex
/// buffers they go through rlgl's own batch, which also collects until the state changes.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// Used while a mask is written or erased. Fragments whose texture alpha times vertex alpha is
    /// below 0.5 are discarded and so never touch the stencil: a solid texel with a tint alpha of
    /// 0.4 leaves no mark, one with 0.5 does.
    /// </summary>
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

    /// <summary>
    /// Keyed by texture id. Holds only textures made by CreateTexture; a render target's colour
    /// texture is found through _targets instead.
    /// </summary>
    private readonly Dictionary<uint, Texture2D> _textures = new();
    private readonly Dictionary<uint, RenderTexture2D> _targets = new();
    private readonly Dictionary<uint, RlShader> _shaders = new();
    private readonly RlShader _maskShader;
    /// <summary>
    /// The pending vertices, gathered here from index 0 and uploaded by FlushPending to the place
    /// in the GPU buffer where _vertexCursor points.
    /// </summary>
    private readonly Vertex2D[] _staging = new Vertex2D[DrawBatch.MaxVertices];
    /// <summary>
    /// Six indices for each four vertices, the need of a plain quad. Draws with more indices per
    /// vertex fill this before the vertices run out.
    /// </summary>
    private readonly ushort[] _indexStaging = new ushort[DrawBatch.MaxVertices * 3 / 2];

    // Each draw appends to the buffers instead of overwriting data an earlier draw may still be reading.
    private int _vertexCursor;
    private int _indexCursor;
    /// <summary>
    /// Zero means there are no vertex buffers, and DrawTriangles then takes the immediate path.
    /// </summary>
    private uint _vao;
    /// <summary>
    /// Unit 0 belongs to the draw's own texture, so a material's textures get units 1 to 4.
    /// </summary>
    private const int MaxExtraTextures = 4;
    private readonly DrawCommand[] _commands = new DrawCommand[1024];
    private int _commandCount;
    private int _pendingVertices;
    private int _pendingIndices;
    /// <summary>
    /// Values of all snapshots since the last flush, back to back; each entry in _snapshots marks
    /// its own range in here.
    /// </summary>
    private UniformValue[] _uniforms = new UniformValue[64];
    private int _uniformCount;
    private (int first, int count, bool textures)[] _snapshots = new (int, int, bool)[32];
    private int _snapshotCount;
    /// <summary>
    /// This material, its version and _lastUniforms let a run of draws with unchanged values share
    /// one snapshot. They remember only the latest material, so the order A, B, A makes three
    /// snapshots.
    /// </summary>
    private Material? _lastMaterial;
    private int _lastMaterialVersion;
    private int _lastUniforms = -1;
    /// <summary>
    /// The snapshot whose textures now sit in the extra units, or -1 when none of this flush does.
    /// </summary>
    private int _unitsFrom = -1;
    private ProgramUse[] _programs = new ProgramUse[8];
    private int _programCount;
    private byte[] _rowSwap = Array.Empty<byte>();
    private uint _vbo;
    private uint _ebo;
    /// <summary>
    /// Turns false at the first missing stencil call and stays false, so the failing call isn't
    /// tried for each draw.
    /// </summary>
    private bool _stencilWorks = true;
    private MaskMode _maskMode;
    private int _viewportX;
    private int _viewportY;
    private int _viewportW;
    private int _viewportH;
    private bool _scissorOn;
    /// <summary>
    /// In target pixels with the viewport's corner already added, as Rlgl.Scissor expects it.
    /// </summary>
    private (int x, int y, int w, int h) _scissor;
    private bool _toTarget;
    /// <summary>
    /// False until the first SetMaskMode, so that call reaches GL even when it asks for None, the
    /// value _maskMode starts with.
    /// </summary>
    private bool _maskStateKnown;
    /// <summary>
    /// The _rl fields remember what the immediate path last set in rlgl. EndPass clears this flag
    /// because it puts the default shader and blend back.
    /// </summary>
    private bool _rlValid;
    private uint _rlShader;
    private DrawBlend _rlBlend;
    private Material? _rlMaterial;
    private int _rlMaterialVersion;
    private bool _rlMaterialHasTextures;
    private int _passWidth;
    private int _passHeight;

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
        // The caller's picture is turned upside down in place for the upload and turned back in
        // the finally block, so it is unchanged afterwards even if the upload throws. Nothing else
        // may read the picture in between.
        FlipRows(image);
        try
        {
            fixed (byte* p = image.pixels)
            {
                var rlImage = new Image { Data = p, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(rlImage);
            }
        }
        finally
        {
            FlipRows(image);
        }

        if (texture.Id == 0)
        {
            Log.Error($"Could not create a {image.width}x{image.height} texture");
            // The default texture is not entered in _textures, so a later update or destroy with
            // this id does nothing, and raylib's own texture is not unloaded.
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
            // Queued draws name the texture by id and would otherwise show the new pixels. Raylib
            // reads as many bytes as the texture's own size needs, so the picture must have the
            // size the texture was created with.
            FlushPending();
            FlipRows(image);
            try
            {
                fixed (byte* p = image.pixels)
                {
                    Raylib.UpdateTexture(texture, p);
                }
            }
            finally
            {
                FlipRows(image);
            }
        }
    }

    public void SetTextureSampling(uint id, FilterMode filter, TextureWrapMode wrap)
    {
        // Filter and wrap belong to the texture, not to a draw, so draws queued with the old
        // settings have to go first.
        FlushPending();
        if (_textures.TryGetValue(id, out var texture))
        {
            ApplySampling(texture, filter, wrap);
        }
        else
        {
            // Not one of our plain textures, so look for a render target whose colour texture has
            // this id. An id found nowhere is ignored.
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
        // The queue may still name this texture, so it is drawn before the id is freed.
        FlushPending();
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
        FlushPending();
        if (_targets.Remove(framebuffer, out var target))
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public uint CompileShader(string name, string? vertexSource, string? fragmentSource)
    {
        var shader = LoadShader(vertexSource, fragmentSource);
        // Raylib hands back its default shader when a program can't be built, so that id counts as
        // failure too. It is not stored, which keeps DestroyShader from unloading it.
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

    /// <summary>
    /// Draws left over from earlier, in our queue and in rlgl's batch, go out first, while the old
    /// target and matrices still hold. The scissor starts off in each pass, so a box from an
    /// earlier pass doesn't carry over; the mask mode is not touched here.
    /// </summary>
    public void BeginPass(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        FlushPending();
        Rlgl.DrawRenderBatchActive();
        _toTarget = target != null;
        // Clear compares these with the viewport to see whether it covers the whole target.
        _passWidth = target?.width ?? framebufferWidth;
        _passHeight = target?.height ?? framebufferHeight;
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
        // Mirrored pictures have their triangles wound the other way and would vanish with culling
        // on. With the depth test off, what is drawn later lies on top.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _scissorOn = false;
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Clears only the pass's viewport, and sets colour, depth and stencil together where the
    /// stencil calls work. Earlier draws go out first, or they would land on top of the cleared
    /// area.
    /// </summary>
    public void Clear(Color color)
    {
        FlushPending();
        Rlgl.DrawRenderBatchActive();
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);

        // A clear of the whole target needs no scissor: the software driver clears whole tiles then, but
        // draws a scissored clear pixel by pixel.
        var whole = _viewportX == 0 && _viewportY == 0 && _viewportW == _passWidth && _viewportH == _passHeight;
        // In a 1280x720 target, a viewport of 1280x720 at (0, 0) is whole, while one of 640x720 is
        // cleared through a scissor box so the other half keeps its pixels.
        if (whole)
        {
            Rlgl.DisableScissorTest();
        }
        else
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(_viewportX, _viewportY, _viewportW, _viewportH);
        }

        const uint ColorAndDepth = 0x00004000 | 0x00000100;
        if (_stencilWorks)
        {
            try
            {
                // A stencil clear obeys the write mask, so all bits are opened first. Zero is the
                // level at which the outermost mask starts.
                GlStencil.StencilMask(0xFF);
                GlStencil.ClearStencil(0);
                GlStencil.Clear(ColorAndDepth | GlStencil.StencilBufferBit);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                StencilUnavailable(e);
                Rlgl.ClearScreenBuffers();
            }
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }

        // The clear changed the scissor for its own use; this puts back the box the pass had, or
        // turns it off.
        RestoreScissor();
    }

    public void EndPass()
    {
        // The queue has to be drawn before the mask, scissor and framebuffer are reset below,
        // since its draws rely on all three.
        FlushPending();
        Rlgl.DrawRenderBatchActive();
        // Only the immediate path sets these, so there is nothing to undo when draws went through
        // the queue.
        if (_rlValid)
        {
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            Rlgl.SetBlendMode(RlBlend.Alpha);
            _rlValid = false;
        }

        SetMaskMode(MaskMode.None, 0);
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        if (_toTarget)
        {
            Rlgl.DisableFramebuffer();
            _toTarget = false;
        }

        RestoreWindowMatrices();
    }

    /// <summary>
    /// Leaves the viewport and matrices as raylib keeps them for the window (pixels, y down), so anything
    /// drawn through raylib after a pass lands where it means to rather than in the pass's world units.
    /// </summary>
    private void RestoreWindowMatrices()
    {
        var w = framebufferWidth;
        var h = framebufferHeight;
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Adds the viewport's corner to the box: x 10 in a viewport starting at 100 becomes 110. An
    /// unchanged box, or off when already off, returns early and so doesn't split the queue; a real
    /// change draws what was collected under the old box first.
    /// </summary>
    public void SetScissor(int x, int y, int width, int height)
    {
        var on = width >= 0;
        var box = (x + _viewportX, y + _viewportY, width, height);
        if (on == _scissorOn && (!on || box == _scissor))
        {
            return;
        }

        FlushPending();
        Rlgl.DrawRenderBatchActive();
        _scissorOn = on;
        _scissor = box;
        RestoreScissor();
    }

    public void SetMaskMode(MaskMode mode, int level)
    {
        // Only None after None is skipped. The other modes run each time, since the level may
        // differ.
        if (mode == MaskMode.None && _maskMode == MaskMode.None && _maskStateKnown)
        {
            return;
        }

        FlushPending();
        _maskStateKnown = true;
        Rlgl.DrawRenderBatchActive();
        _maskMode = mode;
        // The mode is stored before this return because DrawTriangles still needs it, to drop mask
        // shapes when there is no stencil. Clipped draws then appear unclipped.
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
                // Only pixels exactly at the level rise. Writing at level 0 turns 0 into 1, and a
                // second overlapping triangle finds 1 and leaves it, so overlaps don't count
                // twice. Writing at level 1 raises only pixels inside the first mask, which gives
                // nested masks.
                case MaskMode.Write:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.StencilMask(0xFF);
                    GlStencil.StencilFunc(GlStencil.Equal, level, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Incr);
                    Rlgl.ColorMask(false, false, false, false);
                    break;
                // With level 1, pixels holding 1 are drawn and those holding 0 or 2 are not. The
                // stencil is only read, so content can overlap freely.
                case MaskMode.Clip:
                    GlStencil.Enable(GlStencil.StencilTest);
                    GlStencil.StencilFunc(GlStencil.Equal, level, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                // Undoes Write from the upper level: Erase at level 1 turns 1 into 0. The same
                // shapes must be drawn again, as only pixels they cover are lowered.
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

    /// <summary>
    /// Chooses shader, blend and tint handling for one draw. Mask shapes use the mask shader
    /// whatever the material says; other draws use the material's shader, or rlgl's default when
    /// this device doesn't know its id. The result goes to rlgl at once or into Queue, depending on
    /// _vao.
    /// </summary>
    public void DrawTriangles(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var textureId = texture.GetNativeId();
        var writingMask = _maskMode is MaskMode.Write or MaskMode.Erase;
        // Without the stencil a mask shape would show up as an ordinary picture, because the
        // colour mask is never switched off, so it is dropped.
        if (writingMask && !_stencilWorks)
        {
            return;
        }

        uint shaderId;
        int* locs;
        var blend = DrawBlend.Alpha;
        var premultiply = false;
        var materialShader = writingMask ? 0 : material.shader.GetNativeId();
        if (writingMask)
        {
            shaderId = _maskShader.Id;
            locs = _maskShader.Locs;
        }
        else if (materialShader != 0 && _shaders.TryGetValue(materialShader, out var shader))
        {
            shaderId = shader.Id;
            locs = shader.Locs;
        }
        else
        {
            shaderId = Rlgl.GetShaderIdDefault();
            locs = Rlgl.GetShaderLocsDefault();
            // Zero also tells the code below to skip the material's values, whose locations belong
            // to another program.
            materialShader = 0;
        }

        if (!writingMask)
        {
            blend = BlendFor(material.blendMode, texture.storedBottomUp);
            premultiply = blend == DrawBlend.Premultiplied;
        }

        if (_vao == 0)
        {
            // Null for the built-in and mask shaders, so two materials that differ only in values
            // these shaders don't take need no new state. A material with texture values is set up
            // again for each draw, since rlgl forgets extra sampler textures once its batch is
            // drawn.
            var uniformMaterial = materialShader != 0 ? material : null;
            if (!_rlValid || shaderId != _rlShader || blend != _rlBlend || !ReferenceEquals(uniformMaterial, _rlMaterial)
                || (uniformMaterial != null && (uniformMaterial.version != _rlMaterialVersion || _rlMaterialHasTextures)))
            {
                // Values go to the program at once, so what is collected with the old ones is drawn first.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetShader(shaderId, locs);
                _rlMaterialHasTextures = uniformMaterial != null && ApplyPropertiesImmediate(uniformMaterial, materialShader);
                ApplyBlend(blend);
                _rlValid = true;
                _rlShader = shaderId;
                _rlBlend = blend;
                _rlMaterial = uniformMaterial;
                _rlMaterialVersion = uniformMaterial?.version ?? 0;
            }

            DrawImmediate(textureId, premultiply, vertices, indices);
            return;
        }

        Queue(textureId, shaderId, locs, materialShader != 0 ? material : null, blend, premultiply, vertices, indices);
    }

    /// <summary>
    /// Keeps a draw for the next flush. A pass's draws go up in one upload and are then drawn from it with
    /// state set only where it changes: the software driver waits for the rasteriser whenever a buffer it
    /// still reads is written, so one upload per draw serialised the whole pass.
    /// </summary>
    private void Queue(uint textureId, uint shaderId, int* locs, Material? material, DrawBlend blend, bool premultiply,
        ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        // The first check keeps staging and command list within bounds. A single draw must itself
        // fit in an empty buffer, because it is never divided here; otherwise the slices below
        // throw.
        if (_pendingVertices + vertices.Length > DrawBatch.MaxVertices || _pendingIndices + indices.Length > _indexStaging.Length
            || _commandCount == _commands.Length)
        {
            FlushPending();
        }

        // Checks the GPU buffers, where cursor plus pending must fit. With room for 100 vertices,
        // cursor 60, 30 pending and a draw of 20, the sum is 110, so the 30 are drawn and the new
        // draw starts at 0. The flush must come before the cursors move, as queued indices were
        // computed from them.
        if (_vertexCursor + _pendingVertices + vertices.Length > DrawBatch.MaxVertices
            || _indexCursor + _pendingIndices + indices.Length > _indexStaging.Length)
        {
            FlushPending();
            _vertexCursor = 0;
            _indexCursor = 0;
        }

        // A draw's indices count from its own first vertex and are moved to its place in the GPU
        // buffer: with base 90, index 2 becomes 92. The result fits a ushort only while
        // MaxVertices is at most 65536.
        var baseVertex = _vertexCursor + _pendingVertices;
        var dstIndex = _indexStaging.AsSpan(_pendingIndices, indices.Length);
        for (var k = 0; k < indices.Length; k++)
        {
            dstIndex[k] = (ushort)(indices[k] + baseVertex);
        }

        // The tint is changed in this copy, so the caller's vertices keep their straight colours.
        var dst = _staging.AsSpan(_pendingVertices, vertices.Length);
        vertices.CopyTo(dst);
        if (premultiply)
        {
            // Premultiplied drawing needs the tint premultiplied too, or fading would not darken the colours.
            for (var k = 0; k < dst.Length; k++)
            {
                dst[k].color = Premultiplied(dst[k].color);
            }
        }

        var uniforms = -1;
        if (material != null)
        {
            if (ReferenceEquals(material, _lastMaterial) && material.version == _lastMaterialVersion && _lastUniforms >= 0)
            {
                uniforms = _lastUniforms;
            }
            else
            {
                uniforms = SnapshotUniforms(material);
                _lastMaterial = material;
                _lastMaterialVersion = material.version;
                _lastUniforms = uniforms;
            }
        }

        // firstIndex counts from the start of the GPU index buffer, not from the staging array, so
        // the cursor is included.
        _commands[_commandCount++] = new DrawCommand
        {
            texture = textureId,
            shader = shaderId,
            locs = locs,
            blend = blend,
            uniforms = uniforms,
            firstIndex = _indexCursor + _pendingIndices,
            indexCount = indices.Length,
        };
        _pendingVertices += vertices.Length;
        _pendingIndices += indices.Length;
    }

    /// <summary>Copies a material's values as they are now, so a later change cannot reach a queued draw.</summary>
    private int SnapshotUniforms(Material material)
    {
        if (_snapshotCount == _snapshots.Length)
        {
            Array.Resize(ref _snapshots, _snapshots.Length * 2);
        }

        var first = _uniformCount;
        var textures = false;
        var shader = material.shader;
        for (var i = 0; i < material.propertyCount; i++)
        {
            var p = material.GetPropertyAt(i);
            var loc = shader.GetLocation(p.id);
            // The shader doesn't use this value, so it takes no room in the snapshot.
            if (loc < 0)
            {
                continue;
            }

            if (_uniformCount == _uniforms.Length)
            {
                Array.Resize(ref _uniforms, _uniforms.Length * 2);
            }

            _uniforms[_uniformCount++] = new UniformValue
            {
                location = loc,
                kind = p.kind,
                value = p.value,
                texture = p.kind == MaterialPropertyKind.Texture ? (p.texture ?? Texture.white).GetNativeId() : 0,
            };
            textures |= p.kind == MaterialPropertyKind.Texture;
        }

        // Stores where the values start and how many there are. With 5 values already held and 2
        // of this material's 3 used by the shader, the entry is (5, 2). The returned number is the
        // entry's index and is valid until the next flush.
        _snapshots[_snapshotCount] = (first, _uniformCount - first, textures);
        return _snapshotCount++;
    }

    /// <summary>Uploads the queued draws at once and draws them.</summary>
    private void FlushPending()
    {
        // The immediate path never queues commands, so for it this method ends here; that is why
        // callers also call DrawRenderBatchActive.
        if (_commandCount == 0)
        {
            _pendingVertices = 0;
            _pendingIndices = 0;
            return;
        }

        // Whatever rlgl drew in between may have changed the programs' values: set them again once per flush.
        _programCount = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex2D* staged = _staging)
        fixed (ushort* idx = _indexStaging)
        {
            // Writes only the pending part, behind the data of earlier flushes. Offsets and sizes
            // are in bytes, while the cursors count elements.
            Rlgl.UpdateVertexBuffer(_vbo, staged, _pendingVertices * sizeof(Vertex2D), _vertexCursor * sizeof(Vertex2D));
            Rlgl.UpdateVertexBufferElements(_ebo, idx, _pendingIndices * sizeof(ushort), _indexCursor * sizeof(ushort));
        }

        // One matrix serves the whole queue, which holds because BeginPass flushes before it
        // changes the projection.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // These starting values match no real command, so the first one sets its blend, shader and
        // texture.
        uint boundShader = 0;
        uint boundTexture = uint.MaxValue;
        var boundBlend = (DrawBlend)(-1);
        var extraUnits = 0;
        Rlgl.ActiveTextureSlot(0);
        for (var c = 0; c < _commandCount; c++)
        {
            ref var cmd = ref _commands[c];

            // Blend first: on a change rlgl flushes its own batch, which unbinds the vertex array and program.
            if (cmd.blend != boundBlend)
            {
                ApplyBlend(cmd.blend);
                boundBlend = cmd.blend;
                Rlgl.EnableVertexArray(_vao);
                boundShader = 0;
                boundTexture = uint.MaxValue;
            }

            if (cmd.shader != boundShader)
            {
                Rlgl.EnableShader(cmd.shader);
                boundShader = cmd.shader;
            }

            ref var program = ref ProgramState(cmd.shader);
            // The first use of a program in this flush sets its matrix and samplers. Uniforms stay
            // with their program in GL, so switching away and back needs no second round.
            if (!program.prepared)
            {
                PrepareProgram(cmd.locs, mvp);
                program.prepared = true;
                program.uniforms = -1;
            }

            // Extra texture units are shared by every program, so a snapshot with textures binds them again
            // when another one took the units since.
            if (cmd.uniforms >= 0 && (cmd.uniforms != program.uniforms || (_snapshots[cmd.uniforms].textures && _unitsFrom != cmd.uniforms)))
            {
                // Keeps the largest number of units that any snapshot bound, so the cleanup after
                // the loop reaches them all.
                extraUnits = Math.Max(extraUnits, ApplyUniforms(cmd.uniforms));
                program.uniforms = cmd.uniforms;
                boundTexture = uint.MaxValue;
            }

            if (cmd.texture != boundTexture)
            {
                Rlgl.EnableTexture(cmd.texture);
                boundTexture = cmd.texture;
            }

            // The offset counts indices, not bytes, and null makes GL read from the bound element
            // buffer.
            Rlgl.DrawVertexArrayElements(cmd.firstIndex, cmd.indexCount, null);
        }

        // Unbinds what the loop bound and returns to alpha blending, so that later rlgl drawing
        // doesn't pick up this queue's textures or program.
        Rlgl.DisableVertexArray();
        for (var t = 1; t <= extraUnits; t++)
        {
            Rlgl.ActiveTextureSlot(t);
            Rlgl.DisableTexture();
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        // The next upload goes behind this one. The snapshot lists start over as well, so the
        // remembered snapshot index must be dropped, or the next draw would point at values that
        // are gone.
        _vertexCursor += _pendingVertices;
        _indexCursor += _pendingIndices;
        _pendingVertices = 0;
        _pendingIndices = 0;
        _commandCount = 0;
        _snapshotCount = 0;
        _uniformCount = 0;
        _lastMaterial = null;
        _lastUniforms = -1;
        _unitsFrom = -1;
    }

    /// <summary>
    /// Finds the program's entry for this flush or adds one with nothing set. The returned
    /// reference points into the array, and a later call may replace that array by growing it, so
    /// use it only until the next call.
    /// </summary>
    private ref ProgramUse ProgramState(uint shader)
    {
        for (var i = 0; i < _programCount; i++)
        {
            if (_programs[i].shader == shader)
            {
                return ref _programs[i];
            }
        }

        if (_programCount == _programs.Length)
        {
            Array.Resize(ref _programs, _programs.Length * 2);
        }

        _programs[_programCount] = new ProgramUse { shader = shader, uniforms = -1 };
        return ref _programs[_programCount++];
    }

    /// <summary>
    /// Acts on the program bound at the time, so EnableShader must come first. The diffuse colour
    /// is set to white because the tint already comes with each vertex, and the main sampler reads
    /// unit 0. A negative location means the shader lacks that uniform.
    /// </summary>
    private static void PrepareProgram(int* locs, System.Numerics.Matrix4x4 mvp)
    {
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0)
        {
            var white = new System.Numerics.Vector4(1, 1, 1, 1);
            Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        }

        var samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc >= 0)
        {
            var unit = 0;
            Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Sets a snapshot's values on the bound program; returns how many extra texture units it bound.</summary>
    private int ApplyUniforms(int snapshot)
    {
        var (first, count, textures) = _snapshots[snapshot];
        if (textures)
        {
            _unitsFrom = snapshot;
        }

        var unit = 0;
        for (var i = first; i < first + count; i++)
        {
            ref var u = ref _uniforms[i];
            var value = u.value;
            switch (u.kind)
            {
                case MaterialPropertyKind.Float:
                    // Sends only the first float at this address, X, which is where SetFloat
                    // stores its value.
                    Rlgl.SetUniform(u.location, &value, (int)ShaderUniformDataType.Float, 1);
                    break;
                case MaterialPropertyKind.Color:
                case MaterialPropertyKind.Vector:
                    Rlgl.SetUniform(u.location, &value, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                // Raises the count first, so two textures use units 1 and 2 and the method returns
                // 2. Once four are bound the condition fails, and further textures are left out.
                case MaterialPropertyKind.Texture when unit < MaxExtraTextures:
                    unit++;
                    var slot = unit;
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(u.texture);
                    Rlgl.SetUniform(u.location, &slot, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }

        // The caller binds the draw's own texture to the active unit, which therefore has to be 0
        // again.
        Rlgl.ActiveTextureSlot(0);
        return unit;
    }

    /// <summary>Adds the triangles to rlgl's batch, which draws them with its next flush.</summary>
    private static void DrawImmediate(uint textureId, bool premultiply, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        // A multiple of 3, so no triangle is cut in two: 6150 indices go out as 3072, 3072 and 6.
        // The limit check gives rlgl the chance to draw its batch before a chunk that wouldn't
        // fit.
        const int Chunk = 3 * 1024;
        fixed (Vertex2D* pv = vertices)
        {
            for (var start = 0; start < indices.Length; start += Chunk)
            {
                var end = Math.Min(indices.Length, start + Chunk);
                Rlgl.CheckRenderBatchLimit(end - start);

                // Begin first: a mode change resets the draw's texture to the default one.
                Rlgl.Begin(0x0004);
                Rlgl.SetTexture(textureId);
                for (var k = start; k < end; k++)
                {
                    // Writes out one full vertex per index, so vertices shared between triangles
                    // are sent again each time.
                    var v = pv + indices[k];
                    var c = premultiply ? Premultiplied(v->color) : v->color;
                    Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                    Rlgl.TexCoord2f(v->uv.X, v->uv.Y);
                    Rlgl.Vertex2f(v->position.X, v->position.Y);
                }

                Rlgl.End();
            }
        }
    }

    /// <summary>
    /// Adding 127 before the division rounds to the nearest value: 200 at alpha 128 gives 25727 /
    /// 255 = 100. At alpha 255 a colour stays as it is, and the largest case, 65152 / 255, is 255
    /// and still fits a byte.
    /// </summary>
    private static Color32 Premultiplied(Color32 c)
        => new((byte)((c.r * c.a + 127) / 255), (byte)((c.g * c.a + 127) / 255), (byte)((c.b * c.a + 127) / 255), c.a);

    /// <summary>
    /// Splits BlendMode's Alpha in two, because drawing into a render texture needs other factors
    /// for the alpha channel than drawing to the window.
    /// </summary>
    private enum DrawBlend
    {
        Alpha,
        AlphaIntoTarget,
        Premultiplied,
        Additive,
        Multiply,
    }

    /// <summary>
    /// The blend for a draw. Pictures read from render textures are premultiplied (see below), and
    /// straight-alpha drawing into a render texture keeps its alpha channel as coverage (one, one − src
    /// alpha), so what lands there is premultiplied as well.
    /// </summary>
    private DrawBlend BlendFor(BlendMode mode, bool fromRenderTexture)
    {
        // Only Alpha is switched; a render texture drawn with Additive or Multiply keeps that
        // mode. The switch comes before the target is looked at, so a render texture drawn into
        // another one is also premultiplied.
        if (mode == BlendMode.Alpha && fromRenderTexture)
        {
            mode = BlendMode.Premultiplied;
        }

        return mode switch
        {
            BlendMode.Premultiplied => DrawBlend.Premultiplied,
            BlendMode.Additive => DrawBlend.Additive,
            BlendMode.Multiply => DrawBlend.Multiply,
            _ => _toTarget ? DrawBlend.AlphaIntoTarget : DrawBlend.Alpha,
        };
    }

    private static void ApplyBlend(DrawBlend blend)
    {
        const int One = 1;
        const int SrcAlpha = 0x0302;
        const int OneMinusSrcAlpha = 0x0303;
        const int FuncAdd = 0x8006;
        switch (blend)
        {
            case DrawBlend.Premultiplied:
                Rlgl.SetBlendMode(RlBlend.AlphaPremultiply);
                break;
            case DrawBlend.Additive:
                Rlgl.SetBlendMode(RlBlend.Additive);
                break;
            case DrawBlend.Multiply:
                Rlgl.SetBlendMode(RlBlend.Multiplied);
                break;
            case DrawBlend.AlphaIntoTarget:
                // With these factors, a half-transparent draw over half coverage leaves 0.5 + 0.5
                // * 0.5 = 0.75 in the alpha channel; plain alpha blending would leave 0.5. The
                // factors are set first because the custom mode then applies them.
                Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
                Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                break;
            default:
                Rlgl.SetBlendMode(RlBlend.Alpha);
                break;
        }
    }

    /// <summary>
    /// Sets up the buffers behind the queue, or leaves _vao at 0 so that draws take the immediate
    /// path: when the environment variable is 1, when there is no vertex array, or when a buffer
    /// can't be made.
    /// </summary>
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
        // The byte offsets below are fixed numbers, so Vertex2D must keep its position at 0, its
        // uv at 8 and its colour at 16. Changing the struct means changing them too.
        var stride = sizeof(Vertex2D);

        // The default attribute slots rlgl binds for every shader: position 0, texcoord 1, colour 3.
        Rlgl.SetVertexAttribute(0, 2, Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        // The true flag scales the bytes, so 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        // Created while the vertex array is bound, which then remembers it as its index buffer;
        // FlushPending only has to bind the array.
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
        // Both the queue and rlgl's batch may still hold draws of this frame, which would be
        // missing from the picture.
        FlushPending();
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
        FlushPending();
        Rlgl.DrawRenderBatchActive();
        var fbo = target.GetFramebufferId();
        if (!_targets.TryGetValue(fbo, out var rt))
        {
            // A target this device doesn't hold reads as a transparent black picture of the right
            // size instead of failing.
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

    /// <summary>
    /// Frees GPU objects, so the window must still be open. The tables are emptied afterwards, so a
    /// late DestroyTexture or DestroyShader finds nothing and does no harm to ids already freed.
    /// </summary>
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
        // If the mask shader couldn't be built, this is rlgl's default shader, which isn't ours to
        // unload.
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
        // A null source becomes a null pointer, for which raylib uses its built-in stage. The
        // native copies are needed only during the call, and freeing a null pointer is allowed.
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
        // Filter or wrap values not listed here become bilinear and clamp.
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

    /// <summary>
    /// Sets the values directly on the program, which must be bound first. Returns whether a
    /// texture was among them, so that DrawTriangles repeats the setup for the next draw.
    /// </summary>
    private static bool ApplyPropertiesImmediate(Material material, uint shaderId)
    {
        Rlgl.EnableShader(shaderId);
        var textures = false;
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
                    // Rlgl keeps the texture for this sampler and binds it when it draws its
                    // batch, so no unit is chosen here.
                    Rlgl.SetUniformSampler(loc, (p.texture ?? Texture.white).GetNativeId());
                    textures = true;
                    break;
            }
        }

        return textures;
    }

    private void RestoreScissor()
    {
        if (_scissorOn)
        {
            Rlgl.EnableScissorTest();
            // GL refuses negative sizes, so a negative height becomes an empty box that lets
            // nothing through.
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

    /// <summary>
    /// Turns a picture upside down in place. Pictures go up bottom row first, as GL reads them and as render
    /// textures hold theirs, so no draw has to flip its v coordinates.
    /// </summary>
    private void FlipRows(PixelImage image)
    {
        var stride = image.width * 4;
        // The spare row is kept between uploads and only grows. Being shared by the whole device,
        // it serves one flip at a time.
        if (_rowSwap.Length < stride)
        {
            _rowSwap = new byte[stride];
        }

        var row = _rowSwap.AsSpan(0, stride);
        var pixels = image.pixels.AsSpan();
        for (var y = 0; y < image.height / 2; y++)
        {
            var top = pixels.Slice(y * stride, stride);
            var bottom = pixels.Slice((image.height - 1 - y) * stride, stride);
            top.CopyTo(row);
            bottom.CopyTo(top);
            row.CopyTo(bottom);
        }
    }

    private struct DrawCommand
    {
        public uint texture;
        public uint shader;
        /// <summary>
        /// Points to the shader's own location table, so that shader must stay loaded until the
        /// command is drawn.
        /// </summary>
        public int* locs;
        public DrawBlend blend;
        /// <summary>
        /// An index into _snapshots, or -1 for a draw without material values.
        /// </summary>
        public int uniforms;
        public int firstIndex;
        public int indexCount;
    }

    private struct UniformValue
    {
        public int location;
        public MaterialPropertyKind kind;
        public System.Numerics.Vector4 value;
        public uint texture;
    }

    private struct ProgramUse
    {
        public uint shader;
        public bool prepared;
        /// <summary>
        /// The snapshot last set on this program in the current flush, or -1, so a run of draws
        /// with the same one sets its values once.
        /// </summary>
        public int uniforms;
    }
}
