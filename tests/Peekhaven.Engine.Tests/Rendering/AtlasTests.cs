/*
 * Checks how atlas JSON becomes sprites, which errors bad atlases raise, and how sprite references
 * resolve to files. The parsing tests pass Image as the picture loader, so they touch no disk. The
 * loading test writes real files to a temporary folder and points the static ContentRoot at it, so
 * it has to put back the path and clear the sprite cache when it ends.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public class AtlasTests
{
    /// <summary>
    /// Ignores the requested name and returns a blank 128 x 64 picture, which sets the limits that
    /// region rectangles are checked against.
    /// </summary>
    private static PixelImage Image(string _) => new(128, 64);

    [Fact]
    public void RegionsCarryTheirPackingTrimPivotAndBorder()
    {
        const string json = """
            { "image": "a.png", "width": 128, "height": 64, "regions": [
              { "name": "hat", "x": 10, "y": 20, "w": 30, "h": 12, "rotated": true, "offsetX": 2, "offsetY": 5,
                "origW": 40, "origH": 20, "pivotX": 0.25, "pivotY": 0, "ppu": 50, "border": [1, 2, 3, 4] },
              { "name": "plain", "x": 0, "y": 0, "w": 8, "h": 8 } ] }
            """;
        var atlas = SpriteAtlas.Parse(json, "atlases/a", Image);

        var hat = atlas.GetSprite("hat")!;
        Assert.True(hat.packingRotated);
        // Packing rotation does not swap the sides: trimmedSize keeps w and h as written in the
        // JSON, while size comes from origW and origH, before trimming.
        Assert.Equal(new Vector2(30, 12), hat.trimmedSize);
        Assert.Equal(new Vector2(2, 5), hat.trimOffset);
        Assert.Equal(new Vector2(40, 20), hat.size);
        Assert.Equal(new Vector2(0.25f, 0), hat.pivot);
        Assert.Equal(50, hat.pixelsPerUnit);
        Assert.Equal(new Vector4(1, 2, 3, 4), hat.border);
        Assert.Same(atlas.texture, hat.texture);

        var plain = atlas.GetSprite("plain")!;
        // The second region leaves out the optional fields, so it shows the defaults: a centred
        // pivot, 100 pixels per unit, and a full size equal to its own w and h.
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.pivot);
        Assert.Equal(100, plain.pixelsPerUnit);
        Assert.Equal(new Vector2(8, 8), plain.size);
    }

    /// <summary>
    /// In the "outside" case the region starts at x 120 and is 16 wide, so it ends at 136, past the
    /// 128-pixel picture that Image returns.
    /// </summary>
    [Theory]
    [InlineData("""{ "image": "a.png", "regions": [ { "name": "x", "x": 0, "y": 0, "w": 4, "h": 4 }, { "name": "x", "x": 4, "y": 0, "w": 4, "h": 4 } ] }""", "two regions named")]
    [InlineData("""{ "image": "a.png", "regions": [ { "name": "x", "x": 120, "y": 0, "w": 16, "h": 4 } ] }""", "outside")]
    [InlineData("""{ "regions": [] }""", "names no image")]
    [InlineData("""{ "image": "a.png", "regions": [ { "x": 0 } ] }""", "without a name")]
    [InlineData("""{ "image": 5 }""", "not valid")]
    public void BadAtlasesFailNamingTheProblem(string json, string fragment)
    {
        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Parse(json, "atlases/bad", Image));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void SpriteReferencesLoadFromContent()
    {
        var dir = Directory.CreateTempSubdirectory("peekhaven-atlas");
        var old = ContentRoot.Path;
        try
        {
            ContentRoot.Path = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "atlases"));
            var img = new PixelImage(16, 16);
            img.SetPixel(3, 2, new Color32(255, 0, 0, 255));
            img.SavePng(Path.Combine(dir.FullName, "atlases", "x.png"));
            img.SavePng(Path.Combine(dir.FullName, "pic.png"));
            File.WriteAllText(Path.Combine(dir.FullName, "atlases", "x.atlas.json"),
                """{ "image": "x.png", "width": 16, "height": 16, "regions": [ { "name": "dot", "x": 2, "y": 2, "w": 4, "h": 4 } ] }""");
            // The cache is static and outlives a test, so it is emptied before loading from this
            // folder and again in the finally block, before the folder's sprites could reach
            // another test.
            SpriteAtlas.ClearCache();

            var dot = SpriteAtlas.LoadSprite("atlases/x#dot");
            Assert.Equal("dot", dot.name);
            Assert.Same(dot, SpriteAtlas.LoadSprite("atlases/x#dot"));
            // The sprite's texture is the whole sheet, so the red pixel is read at its sheet
            // position (3, 2), not relative to the region at (2, 2).
            Assert.Equal(new Color32(255, 0, 0, 255), dot.texture.pixels!.GetPixel(3, 2));
            // A reference without "#" loads the picture itself as one sprite covering its full 16
            // x 16 pixels.
            var whole = SpriteAtlas.LoadSprite("pic");
            Assert.Equal(new Vector2(16, 16), whole.size);
            Assert.Throws<KeyNotFoundException>(() => SpriteAtlas.LoadSprite("atlases/x#nothing"));
            Assert.Throws<FileNotFoundException>(() => SpriteAtlas.LoadSprite("atlases/missing#dot"));
        }
        finally
        {
            ContentRoot.Path = old;
            SpriteAtlas.ClearCache();
            dir.Delete(true);
        }
    }
}
