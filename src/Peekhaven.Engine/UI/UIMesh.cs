using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>Triangles of one interface element in its rect's local space; reused between rebuilds.</summary>
public sealed class UIMesh
{
    private Vertex2D[] _vertices = new Vertex2D[16];
    private ushort[] _indices = new ushort[24];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    public ReadOnlySpan<Vertex2D> vertices => _vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<ushort> indices => _indices.AsSpan(0, indexCount);

    /// <summary>Writable vertices, for effects that move them after the build.</summary>
    public Span<Vertex2D> vertexSpan => _vertices.AsSpan(0, vertexCount);

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        if (vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[vertexCount] = new Vertex2D(position, uv, color);
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        _indices[indexCount++] = (ushort)a;
        _indices[indexCount++] = (ushort)b;
        _indices[indexCount++] = (ushort)c;
    }

    /// <summary>
    /// Adds a copy of everything so far, moved by <paramref name="offset"/> and tinted, drawn underneath the
    /// original. Original vertex indices stay where they were (text effects rely on them).
    /// </summary>
    public void AddCopyUnderneath(Vector2 offset, Color32 color, bool useOriginalAlpha)
    {
        var n = vertexCount;
        var m = indexCount;
        for (var i = 0; i < n; i++)
        {
            var v = _vertices[i];
            var a = useOriginalAlpha ? (byte)(v.color.a * color.a / 255) : color.a;
            AddVertex(v.position + offset, v.uv, new Color32(color.r, color.g, color.b, a));
        }

        if (m * 2 > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(m * 2, _indices.Length * 2));
        }

        Array.Copy(_indices, 0, _indices, m, m);
        for (var k = 0; k < m; k++)
        {
            _indices[k] = (ushort)(_indices[m + k] + n);
        }

        indexCount = m * 2;
    }

    /// <summary>An axis-aligned quad; <paramref name="uvMin"/> at <paramref name="min"/>.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var bl = AddVertex(min, uvMin, color);
        var tl = AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        var tr = AddVertex(max, uvMax, color);
        var br = AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>A quad given by four corners (bottom-left, top-left, top-right, bottom-right) and their uvs.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color32 color)
    {
        var a = AddVertex(bl, uvBl, color);
        var b = AddVertex(tl, uvTl, color);
        var c = AddVertex(tr, uvTr, color);
        var d = AddVertex(br, uvBr, color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
