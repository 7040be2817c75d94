/*
 * Checks how DrawBatch groups quads and triangles into draw calls, and what makes it start a new
 * one: texture, material, scissor or mask changes. A recording device keeps the vertices, indices
 * and state of what the batch submits. Tests draw between BeginScreen and End, and read
 * _device.draws after End, once pending geometry has been sent. Graphics is static, so the
 * constructor installs the device and zeroes the counters, and Dispose resets it.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class DrawBatchTests : IDisposable
{
    private readonly NullGraphicsDevice _device = new() { recordDraws = true };
    private readonly DrawBatch _batch;

    public DrawBatchTests()
    {
        Graphics.device = _device;
        _batch = Graphics.batch;
        Graphics.current.Reset();
    }

    public void Dispose() => Graphics.Reset();

    private static Texture Tex() => Texture.FromImage(new PixelImage(8, 8));

    /// <summary>
    /// Adds a 1 x 1 opaque quad whose left edge is at x, with corners in the order lower left,
    /// upper left, upper right, lower right. A null material is drawn with Material.defaultSprite.
    /// </summary>
    private void Quad(Texture t, Material? m = null, float x = 0)
    {
        var c = Color32.white;
        _batch.DrawQuad(t, m, new Vertex2D(x, 0, 0, 0, c), new Vertex2D(x, 1, 0, 1, c), new Vertex2D(x + 1, 1, 1, 1, c), new Vertex2D(x + 1, 0, 1, 0, c));
    }

    [Fact]
    public void SameTextureAndMaterialShareOneDrawCall()
    {
        var t = Tex();
        _batch.BeginScreen();
        for (var i = 0; i < 1000; i++)
        {
            Quad(t, x: i);
        }

        _batch.End();

        Assert.Single(_device.draws);
        // A quad costs 4 vertices and 6 indices, so 1000 of them give 4000, 6000 and 2000
        // triangles.
        Assert.Equal(4000, _device.draws[0].vertices.Length);
        Assert.Equal(6000, _device.draws[0].indices.Length);
        Assert.Equal(1, Graphics.current.drawCalls);
        Assert.Equal(2000, Graphics.current.triangles);
    }

    [Fact]
    public void TextureMaterialOrValueChangesSplitTheBatch()
    {
        var a = Tex();
        var b = Tex();
        var m = new Material(Shader.defaultSprite);
        _batch.BeginScreen();
        Quad(a);
        Quad(b);
        Quad(b);
        Quad(b, m);
        // Changing a value on the material already in use must also split the batch, or the quad
        // before it would be drawn with the new value. The five quads therefore fall into groups
        // of 1, 2, 1 and 1.
        m.SetFloat("_Power", 1);
        Quad(b, m);
        _batch.End();

        Assert.Equal(4, _device.draws.Count);
        Assert.Equal(new[] { 4, 8, 4, 4 }, _device.draws.Select(d => d.vertices.Length));
        Assert.Same(Material.defaultSprite, _device.draws[0].material);
    }

    [Fact]
    public void AMaterialThatLooksLikeAnotherBatchesWithItUntilCleared()
    {
        var t = Tex();
        var grey = new Material(Shader.defaultSprite) { sameLookAs = Material.defaultSprite };
        _batch.BeginScreen();
        Quad(t);
        Quad(t, grey);
        Quad(t);
        _batch.End();

        Assert.Single(_device.draws);
        Assert.Same(Material.defaultSprite, _device.draws[0].material);

        _device.draws.Clear();
        _batch.BeginScreen();
        // This quad is submitted under the default material, although grey was passed. Once
        // sameLookAs is null, grey counts as itself, so the next two quads each need a draw of
        // their own.
        Quad(t, grey);
        grey.sameLookAs = null;
        Quad(t, grey);
        Quad(t);
        _batch.End();

        Assert.Equal(new[] { Material.defaultSprite, grey, Material.defaultSprite }, _device.draws.Select(d => d.material));
    }

    [Fact]
    public void TrianglesAreRebasedOntoTheSharedBuffer()
    {
        var t = Tex();
        var c = Color32.white;
        var tri = new Vertex2D[] { new(0, 0, 0, 0, c), new(1, 0, 1, 0, c), new(0, 1, 0, 1, c) };
        _batch.BeginScreen();
        Quad(t);
        _batch.DrawTriangles(t, null, tri, new ushort[] { 0, 1, 2 });
        _batch.End();

        // The quad takes vertices 0 to 3, so the triangle's own indices 0, 1, 2 are shifted by 4
        // to become 4, 5, 6.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6 }, _device.draws[0].indices);
        _batch.BeginScreen();
        // With three vertices the highest legal index is 2; after rebasing, an index of 3 would
        // point outside the triangle's own vertices.
        Assert.Throws<ArgumentOutOfRangeException>(() => _batch.DrawTriangles(t, null, tri, new ushort[] { 0, 1, 3 }));
        _batch.End();
    }

    [Fact]
    public void ScissorBoxesNestByIntersectionAndFlushFirst()
    {
        var t = Tex();
        _batch.BeginScreen();
        Quad(t);
        _batch.PushScissor(10, 10, 100, 100);
        Quad(t);
        _batch.PushScissor(50, 0, 200, 30);
        Quad(t);
        _batch.PopScissor();
        Quad(t);
        _batch.PopScissor();
        Quad(t);
        _batch.End();

        // Boxes are x, y, width, height, and (0, 0, -1, -1) means no scissor. The inner box spans
        // x 50 to 250 and y 0 to 30; cut by the outer 10 to 110 it leaves x 50 to 110 and y 10 to
        // 30, hence (50, 10, 60, 20). Popping brings back the outer box.
        Assert.Equal(
            new[] { (0, 0, -1, -1), (10, 10, 100, 100), (50, 10, 60, 20), (10, 10, 100, 100), (0, 0, -1, -1) },
            _device.draws.Select(d => d.scissor));
        Assert.Throws<InvalidOperationException>(() => _batch.PopScissor());
    }

    /// <summary>
    /// The order of calls is BeginMask, the shape, BeginMaskedContent, the content, EndMask. A
    /// shape is written at the current level n, its content clips at n + 1, and EndMask erases at n
    /// + 1, so that the outer mask is in force again at level n.
    /// </summary>
    [Fact]
    public void MaskWritesClipsThenErasesTheSameShape()
    {
        var shape = Tex();
        var content = Tex();
        _batch.BeginScreen();
        _batch.BeginMask();
        Quad(shape, x: 5);
        _batch.BeginMaskedContent();
        Quad(content);
        _batch.BeginMask();
        Quad(shape, x: 7);
        _batch.BeginMaskedContent();
        Quad(content);
        _batch.EndMask();
        Quad(content);
        _batch.EndMask();
        Quad(content);
        _batch.End();

        var modes = _device.draws.Select(d => (d.maskMode, d.maskLevel, d.texture == shape)).ToArray();
        Assert.Equal(new[]
        {
            (MaskMode.Write, 0, true), (MaskMode.Clip, 1, false),
            (MaskMode.Write, 1, true), (MaskMode.Clip, 2, false), (MaskMode.Erase, 2, true),
            (MaskMode.Clip, 1, false), (MaskMode.Erase, 1, true), (MaskMode.None, 0, false),
        }, modes);
        // The erase must repeat the vertices of the matching write: draws 2 and 4 are the inner
        // shape, 0 and 6 the outer one.
        Assert.Equal(_device.draws[2].vertices, _device.draws[4].vertices);
        Assert.Equal(_device.draws[0].vertices, _device.draws[6].vertices);
        Assert.Equal(MaskMode.None, _device.maskMode);
    }

    [Fact]
    public void MisusedMasksAndPassesThrow()
    {
        Assert.Throws<InvalidOperationException>(() => Quad(Tex()));
        _batch.BeginScreen();
        Assert.Throws<InvalidOperationException>(() => _batch.BeginMaskedContent());
        Assert.Throws<InvalidOperationException>(() => _batch.EndMask());
        _batch.BeginMask();
        // A second BeginMask is refused while the first shape is still being drawn; nesting has to
        // start from masked content, as the test above does.
        Assert.Throws<InvalidOperationException>(() => _batch.BeginMask());
        // Capture starts before End because an open mask is reported to the log there rather than
        // thrown, and End still returns the device to no masking.
        using var log = Log.Capture();
        _batch.End();
        Assert.True(log.Contains("Mask left open"));
        Assert.Equal(MaskMode.None, _device.maskMode);
    }

    [Fact]
    public void SpritesMirrorAboutTheirPivotWhenFlipped()
    {
        var sprite = new Sprite(Tex(), "s", 0, 0, 8, 8, pivot: new Vector2(0, 0), pixelsPerUnit: 8);
        var world = Matrix3x2.CreateTranslation(10, 20);
        _batch.BeginScreen();
        _batch.DrawSprite(sprite, world, Color32.white, flipX: true);
        _batch.End();

        var xs = _device.draws[0].vertices.Select(v => v.position.X).ToArray();
        // The sprite is 8 pixels at 8 per unit, so 1 unit wide, with its pivot on the left edge at
        // x 10. Unflipped it would span 10 to 11; mirrored it spans 10 to 9. The positions move
        // while the first vertex keeps u = 0.
        Assert.Equal(new[] { 10f, 10f, 9f, 9f }, xs);
        Assert.Equal(0f, _device.draws[0].vertices[0].uv.X);
    }

    public static TheoryData<string, byte, string, bool> TransparentDrawCases => new()
    {
        // what, alpha of the last corner (the others are 0), material, drawn
        { "fully transparent plain sprite", 0, "plain", false },
        { "one corner seen", 1, "plain", true },
        { "multiply darkens even at zero alpha", 0, "multiply", true },
        { "a shader of its own may draw anyway", 0, "shader", true },
    };

    /// <summary>
    /// A draw may be skipped only if it cannot change the picture, so zero alpha in the corners is
    /// not enough when the blend mode or a custom shader could still have an effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransparentDrawCases))]
    public void FullyTransparentPlainDrawsAreLeftOut(string what, byte lastAlpha, string material, bool drawn)
    {
        // The "plain" case falls to the default arm and passes null, which selects the default
        // sprite material.
        var m = material switch
        {
            "multiply" => new Material(Shader.defaultSprite) { blendMode = BlendMode.Multiply },
            "shader" => new Material(Shader.FromSource("glow", null, "void main() {}")),
            _ => null,
        };
        var clear = new Color32(255, 255, 255, 0);
        var last = new Color32(255, 255, 255, lastAlpha);
        var t = Tex();
        _batch.BeginScreen();
        _batch.DrawQuad(t, m, new Vertex2D(0, 0, 0, 0, clear), new Vertex2D(0, 1, 0, 1, clear), new Vertex2D(1, 1, 1, 1, clear), new Vertex2D(1, 0, 1, 0, last));
        ReadOnlySpan<Vertex2D> tri = [new Vertex2D(0, 0, 0, 0, clear), new Vertex2D(0, 1, 0, 1, clear), new Vertex2D(1, 1, 1, 1, last)];
        _batch.DrawTriangles(t, m, tri, [0, 1, 2]);
        _batch.End();
        // The quad gives 6 indices and the triangle 3, so 9 means both were kept. Summing over
        // draws leaves open how they were batched.
        Assert.True((drawn ? 9 : 0) == _device.draws.Sum(d => d.indices.Length), what);
    }
}
