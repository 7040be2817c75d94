/*
 * Buffers triangles between Begin and End and hands them to the device when the state changes, an
 * array is full or the pass closes. A draw that is not skipped goes through Prepare, which flushes
 * if it cannot join the waiting ones, then appends its geometry and calls RecordMask. Scissor,
 * mask and clear calls flush first, because waiting triangles belong to the state in force when
 * they were drawn. Masks run as shape, content, erase, and the shape geometry is kept so that
 * EndMask can draw it again to undo it.
 */
using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// Collects textured triangles and sends them to the device in as few draw calls as the state allows:
/// consecutive draws with the same texture and material (and unchanged material values) share one call.
/// World passes submit world units; the overlay pass submits screen pixels, origin bottom-left, y up.
/// Material values are read when a batch is sent, so change them between passes (camera hooks), not
/// between two draws of one pass.
/// </summary>
public sealed class DrawBatch
{
    /// <summary>
    /// Indices are ushort, so 65536 vertices (0 to 65535) is the most one batch can address.
    /// </summary>
    public const int MaxVertices = 65536;
    /// <summary>
    /// Comes to 98304: 16384 quads use 4 vertices and 6 indices each, so a batch of quads fills
    /// both arrays together.
    /// </summary>
    private const int MaxIndices = MaxVertices * 3 / 2;
    private const int MaxScissorDepth = 32;

    private readonly IGraphicsDevice _device;
    private readonly RenderStats _stats;
    private readonly Vertex2D[] _vertices = new Vertex2D[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly (int x, int y, int w, int h)[] _scissors = new (int, int, int, int)[MaxScissorDepth];
    private readonly Vector2[] _quadPositions = new Vector2[4];
    private readonly Vector2[] _quadUVs = new Vector2[4];

    // Geometry drawn while writing a mask, kept so the mask can be erased again at EndMask.
    private Vertex2D[] _maskVertices = new Vertex2D[256];
    /// <summary>
    /// Indices count from the first vertex of their own segment, not from the start of
    /// _maskVertices.
    /// </summary>
    private ushort[] _maskIndices = new ushort[384];
    private MaskSegment[] _maskSegments = new MaskSegment[16];
    private int _maskVertexCount;
    private int _maskIndexCount;
    private int _maskSegmentCount;
    /// <summary>
    /// Number of segments that existed when each open mask level began; the segments of that level
    /// start there.
    /// </summary>
    private readonly int[] _maskLevelStart = new int[16];
    private readonly MaskPhase[] _maskPhase = new MaskPhase[16];

    private int _vertexCount;
    private int _indexCount;
    private Texture? _texture;
    private Material? _material;
    /// <summary>
    /// Version of _material when it was last made current, compared in Prepare to notice changed
    /// values.
    /// </summary>
    private int _materialVersion;
    private int _scissorDepth;
    private int _maskDepth;

    internal DrawBatch(IGraphicsDevice device, RenderStats stats)
    {
        _device = device;
        _stats = stats;
    }

    private enum MaskPhase
    {
        Shape,
        Content,
    }

    public bool isDrawing { get; private set; }

    public RenderTexture? target { get; private set; }

    /// <summary>Pixel size of the current viewport.</summary>
    public int viewportWidth { get; private set; }

    public int viewportHeight { get; private set; }

    /// <summary>The visible box of the current pass, in its units.</summary>
    public Bounds2D view { get; private set; }

    public int maskDepth => _maskDepth;

    public void Begin(RenderTexture? target, int viewportX, int viewportY, int viewportWidth, int viewportHeight,
        float left, float right, float bottom, float top)
    {
        if (isDrawing)
        {
            End();
        }

        isDrawing = true;
        target?.Create();
        this.target = target;
        this.viewportWidth = viewportWidth;
        this.viewportHeight = viewportHeight;
        view = new Bounds2D(new Vector2(left, bottom), new Vector2(right, top));
        _scissorDepth = 0;
        _maskDepth = 0;
        _maskSegmentCount = 0;
        _maskVertexCount = 0;
        _maskIndexCount = 0;
        _device.BeginPass(target, viewportX, viewportY, viewportWidth, viewportHeight, left, right, bottom, top);
        // Negative sizes are what this class passes when no scissor box is pushed.
        _device.SetScissor(0, 0, -1, -1);
        _device.SetMaskMode(MaskMode.None, 0);
        _stats.passes++;
    }

    /// <summary>A screen-space pass over the whole window in pixels, origin bottom-left.</summary>
    public void BeginScreen()
    {
        var w = _device.framebufferWidth;
        var h = _device.framebufferHeight;
        Begin(null, 0, 0, w, h, 0, w, 0, h);
    }

    public void Clear(Color color)
    {
        Flush();
        _device.Clear(color);
    }

    public void End()
    {
        if (!isDrawing)
        {
            return;
        }

        Flush();
        // Each EndMask lowers the depth by one, so the loop ends; it must run before EndPass
        // because erasing draws into the pass.
        while (_maskDepth > 0)
        {
            Log.Warning("Mask left open at the end of a pass");
            EndMask();
        }

        if (_scissorDepth > 0)
        {
            _scissorDepth = 0;
            _device.SetScissor(0, 0, -1, -1);
        }

        _device.EndPass();
        isDrawing = false;
        target = null;
        _texture = null;
        _material = null;
    }

    /// <summary>Adds a quad; corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void DrawQuad(Texture texture, Material? material, in Vertex2D bl, in Vertex2D tl, in Vertex2D tr, in Vertex2D br)
    {
        // The alphas OR to 0 only if all four are 0. Outside a pass the shortcut is off, so that
        // Prepare still throws.
        if (isDrawing && (bl.color.a | tl.color.a | tr.color.a | br.color.a) == 0 && LeavesNoMark(material))
        {
            return;
        }

        Prepare(texture, material, 4, 6);
        var v = _vertexCount;
        _vertices[v] = bl;
        _vertices[v + 1] = tl;
        _vertices[v + 2] = tr;
        _vertices[v + 3] = br;
        var i = _indexCount;
        // Two triangles share the diagonal from bottom-left to top-right: with v = 4 the indices
        // are 4, 5, 6 and 4, 6, 7.
        _indices[i] = (ushort)v;
        _indices[i + 1] = (ushort)(v + 1);
        _indices[i + 2] = (ushort)(v + 2);
        _indices[i + 3] = (ushort)v;
        _indices[i + 4] = (ushort)(v + 2);
        _indices[i + 5] = (ushort)(v + 3);
        _vertexCount += 4;
        _indexCount += 6;
        RecordMask(4, 6);
    }

    /// <summary>Adds an indexed triangle list (indices relative to <paramref name="vertices"/>).</summary>
    public void DrawTriangles(Texture texture, Material? material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }

        if (vertices.Length > MaxVertices || indices.Length > MaxIndices)
        {
            throw new ArgumentException($"A single draw is limited to {MaxVertices} vertices and {MaxIndices} indices");
        }

        if (isDrawing && AllTransparent(vertices) && LeavesNoMark(material))
        {
            return;
        }

        Prepare(texture, material, vertices.Length, indices.Length);
        var v = _vertexCount;
        vertices.CopyTo(_vertices.AsSpan(v));
        var dst = _indices.AsSpan(_indexCount, indices.Length);
        for (var k = 0; k < indices.Length; k++)
        {
            var index = indices[k];
            if (index >= vertices.Length)
            {
                // Throwing here leaves both counts as they were, so the part already copied is not
                // sent and the next draw overwrites it.
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {index} refers past the {vertices.Length} vertices");
            }

            // The cast cannot overflow: Prepare leaves v + vertices.Length at most 65536, and
            // index is below vertices.Length.
            dst[k] = (ushort)(v + index);
        }

        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
        RecordMask(vertices.Length, indices.Length);
    }

    /// <summary>Draws a sprite placed by a 2D world matrix, mirrored about its pivot when flipped.</summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color32 color, bool flipX = false, bool flipY = false, Material? material = null)
    {
        sprite.GetQuad(_quadPositions, _quadUVs);
        var sx = flipX ? -1f : 1f;
        var sy = flipY ? -1f : 1f;
        for (var k = 0; k < 4; k++)
        {
            var p = _quadPositions[k];
            // Mirroring comes before the world transform, so it turns about the local origin: with
            // flipX a point (2, 1) becomes (-2, 1). The UVs stay with their corners, which mirrors
            // the picture.
            _quadPositions[k] = Vector2.Transform(new Vector2(p.X * sx, p.Y * sy), world);
        }

        DrawQuad(sprite.texture, material,
            new Vertex2D(_quadPositions[0], _quadUVs[0], color),
            new Vertex2D(_quadPositions[1], _quadUVs[1], color),
            new Vertex2D(_quadPositions[2], _quadUVs[2], color),
            new Vertex2D(_quadPositions[3], _quadUVs[3], color));
    }

    /// <summary>An untextured axis-aligned rectangle.</summary>
    public void DrawRect(float x, float y, float width, float height, Color32 color, Material? material = null)
    {
        DrawQuad(Texture.white, material,
            new Vertex2D(x, y, 0, 0, color),
            new Vertex2D(x, y + height, 0, 1, color),
            new Vertex2D(x + width, y + height, 1, 1, color),
            new Vertex2D(x + width, y, 1, 0, color));
    }

    /// <summary>Limits drawing to a box in viewport pixels (origin bottom-left), inside any box already pushed.</summary>
    public void PushScissor(int x, int y, int width, int height)
    {
        if (_scissorDepth >= MaxScissorDepth)
        {
            throw new InvalidOperationException($"Scissor boxes nest at most {MaxScissorDepth} deep");
        }

        if (_scissorDepth > 0)
        {
            var (px, py, pw, ph) = _scissors[_scissorDepth - 1];
            // Intersects with the box below, which is already cut to those under it. Pushing (80,
            // 50, 50, 100) inside (0, 0, 100, 100) gives (80, 50, 20, 50). Boxes that do not meet
            // are clamped to a size of 0, so they cannot be taken for the negative size that means
            // no box.
            var x0 = Math.Max(x, px);
            var y0 = Math.Max(y, py);
            var x1 = Math.Min(x + width, px + pw);
            var y1 = Math.Min(y + height, py + ph);
            (x, y, width, height) = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else
        {
            width = Math.Max(0, width);
            height = Math.Max(0, height);
        }

        Flush();
        _scissors[_scissorDepth++] = (x, y, width, height);
        _device.SetScissor(x, y, width, height);
    }

    public void PopScissor()
    {
        if (_scissorDepth == 0)
        {
            throw new InvalidOperationException("PopScissor without PushScissor");
        }

        Flush();
        _scissorDepth--;
        if (_scissorDepth == 0)
        {
            _device.SetScissor(0, 0, -1, -1);
        }
        else
        {
            var (x, y, w, h) = _scissors[_scissorDepth - 1];
            _device.SetScissor(x, y, w, h);
        }
    }

    /// <summary>
    /// Starts a shape mask: what is drawn next (its solid alpha) becomes the mask and shows no colour.
    /// Follow with <see cref="BeginMaskedContent"/>, the clipped drawing, then <see cref="EndMask"/>.
    /// </summary>
    public void BeginMask()
    {
        if (_maskDepth >= _maskLevelStart.Length)
        {
            throw new InvalidOperationException($"Masks nest at most {_maskLevelStart.Length} deep");
        }

        // A new mask may start only inside the content of the one around it, so the shape segments
        // of two levels do not interleave.
        if (_maskDepth > 0 && _maskPhase[_maskDepth - 1] == MaskPhase.Shape)
        {
            throw new InvalidOperationException("BeginMask while a mask shape is being drawn");
        }

        Flush();
        _maskLevelStart[_maskDepth] = _maskSegmentCount;
        _maskPhase[_maskDepth] = MaskPhase.Shape;
        // Write gets the number of masks already open, while Clip and Erase get the count with
        // this one included. One mask nested in another runs Write 0, Clip 1, Write 1, Clip 2,
        // Erase 2, Clip 1, Erase 1, None 0.
        _device.SetMaskMode(MaskMode.Write, _maskDepth);
        _maskDepth++;
    }

    public void BeginMaskedContent()
    {
        if (_maskDepth == 0 || _maskPhase[_maskDepth - 1] != MaskPhase.Shape)
        {
            throw new InvalidOperationException("BeginMaskedContent without BeginMask");
        }

        Flush();
        _maskPhase[_maskDepth - 1] = MaskPhase.Content;
        _device.SetMaskMode(MaskMode.Clip, _maskDepth);
    }

    public void EndMask()
    {
        if (_maskDepth == 0)
        {
            throw new InvalidOperationException("EndMask without BeginMask");
        }

        // The clipped content, or the shape if BeginMaskedContent was not called, must go out
        // under the current mode before it changes to Erase.
        Flush();
        var level = _maskDepth;
        var first = _maskLevelStart[level - 1];
        _device.SetMaskMode(MaskMode.Erase, level);
        for (var s = first; s < _maskSegmentCount; s++)
        {
            ref var seg = ref _maskSegments[s];
            // Calls Submit directly, since the geometry is already in its own arrays; erasing
            // therefore adds to the draw-call counts. The redraw uses the scissor box in force
            // now, so pushes and pops must balance between the shape and EndMask for both to cover
            // the same area.
            Submit(seg.texture, seg.material, _maskVertices.AsSpan(seg.firstVertex, seg.vertexCount), _maskIndices.AsSpan(seg.firstIndex, seg.indexCount));
        }

        if (first < _maskSegmentCount)
        {
            // Inner levels have already removed their records, so this level's are the last ones
            // and rewinding to its first segment frees just them. A level that recorded nothing
            // leaves the counts alone.
            _maskVertexCount = _maskSegments[first].firstVertex;
            _maskIndexCount = _maskSegments[first].firstIndex;
        }

        for (var s = first; s < _maskSegmentCount; s++)
        {
            // Clearing drops the texture and material references, which the reused array would
            // otherwise hold.
            _maskSegments[s] = default;
        }

        _maskSegmentCount = first;
        _maskDepth--;
        _device.SetMaskMode(_maskDepth == 0 ? MaskMode.None : MaskMode.Clip, _maskDepth);
    }

    /// <summary>Sends what is collected as one draw call.</summary>
    public void Flush()
    {
        if (_indexCount > 0 && _texture != null && _material != null)
        {
            Submit(_texture, _material, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        }

        // Only the counts are reset; _texture and _material stay, so a following draw with the
        // same state carries on without another flush.
        _vertexCount = 0;
        _indexCount = 0;
    }

    private void Submit(Texture texture, Material material, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        _device.DrawTriangles(texture, material, vertices, indices);
        _stats.drawCalls++;
        _stats.vertices += vertices.Length;
        _stats.triangles += indices.Length / 3;
    }

    /// <summary>
    /// True when a fully transparent draw with this material cannot change a pixel or the mask: the plain
    /// sprite shader scales colour by the vertex alpha, and these blends add nothing for a zero source. An
    /// invisible overlay over the whole window otherwise costs the software driver as much as a clear.
    /// </summary>
    private static bool LeavesNoMark(Material? material)
    {
        material ??= Material.defaultSprite;
        material = material.sameLookAs ?? material;
        return material.shader.isDefault && material.blendMode != BlendMode.Multiply;
    }

    private static bool AllTransparent(ReadOnlySpan<Vertex2D> vertices)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].color.a != 0)
            {
                return false;
            }
        }

        return true;
    }

    private void Prepare(Texture texture, Material? material, int vertexCount, int indexCount)
    {
        if (!isDrawing)
        {
            throw new InvalidOperationException("Draw outside a pass: call Begin first");
        }

        material ??= Material.defaultSprite;
        material = material.sameLookAs ?? material;
        // Materials are compared after sameLookAs, so different ones that share a look can share a
        // batch. The size test is on the sum: with 65534 vertices waiting, a quad would need 65538
        // and forces a flush. After that the counts are 0, and the draw fits because DrawTriangles
        // caps its input and a quad is small.
        if (!ReferenceEquals(texture, _texture) || !ReferenceEquals(material, _material) || material.version != _materialVersion
            || _vertexCount + vertexCount > MaxVertices || _indexCount + indexCount > MaxIndices)
        {
            Flush();
            _texture = texture;
            _material = material;
            _materialVersion = material.version;
        }
    }

    /// <summary>
    /// Runs after the counts have moved on, so the new draw is the last vertexCount vertices and
    /// indexCount indices of the batch. Only shape draws are kept; content needs no erasing.
    /// </summary>
    private void RecordMask(int vertexCount, int indexCount)
    {
        if (_maskDepth == 0 || _maskPhase[_maskDepth - 1] != MaskPhase.Shape)
        {
            return;
        }

        // Same geometry, rebased on the mask buffer, so EndMask can erase exactly what was written.
        Grow(ref _maskVertices, _maskVertexCount + vertexCount);
        Grow(ref _maskIndices, _maskIndexCount + indexCount);
        var srcV = _vertexCount - vertexCount;
        _vertices.AsSpan(srcV, vertexCount).CopyTo(_maskVertices.AsSpan(_maskVertexCount));
        var srcI = _indexCount - indexCount;
        for (var k = 0; k < indexCount; k++)
        {
            // Makes indices relative to the draw: if it starts at vertex 100, indices 100, 101,
            // 102 are stored as 0, 1, 2.
            _maskIndices[_maskIndexCount + k] = (ushort)(_indices[srcI + k] - srcV);
        }

        var levelFirst = _maskLevelStart[_maskDepth - 1];
        // Merging is limited to segments of this level; joining a segment of an outer mask would
        // leave inner geometry behind when this level ends.
        if (_maskSegmentCount > levelFirst)
        {
            ref var last = ref _maskSegments[_maskSegmentCount - 1];
            if (ReferenceEquals(last.texture, _texture) && ReferenceEquals(last.material, _material) && last.vertexCount + vertexCount <= MaxVertices)
            {
                for (var k = 0; k < indexCount; k++)
                {
                    // The joined draw follows the segment's vertices, so its indices shift by
                    // their number: after one quad, 0 to 3 become 4 to 7. The vertex limit above
                    // keeps them within ushort.
                    _maskIndices[_maskIndexCount + k] += (ushort)last.vertexCount;
                }

                last.vertexCount += vertexCount;
                last.indexCount += indexCount;
                _maskVertexCount += vertexCount;
                _maskIndexCount += indexCount;
                return;
            }
        }

        Grow(ref _maskSegments, _maskSegmentCount + 1);
        _maskSegments[_maskSegmentCount++] = new MaskSegment
        {
            texture = _texture!,
            material = _material!,
            firstVertex = _maskVertexCount,
            vertexCount = vertexCount,
            firstIndex = _maskIndexCount,
            indexCount = indexCount,
        };
        _maskVertexCount += vertexCount;
        _maskIndexCount += indexCount;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            // Doubling keeps repeated growth rare, and a large draw gets just what it needs: from
            // 256, needing 300 gives 512 and needing 1000 gives 1000. The contents are kept.
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>
    /// One erase draw call: a range of _maskVertices and _maskIndices with the texture and material
    /// it was written with.
    /// </summary>
    private struct MaskSegment
    {
        public Texture texture;
        public Material material;
        public int firstVertex;
        public int vertexCount;
        public int firstIndex;
        public int indexCount;
    }
}
