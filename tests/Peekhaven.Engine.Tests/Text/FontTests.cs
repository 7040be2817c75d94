/*
 * Checks Font against real system fonts: metrics, fallback faces, on-demand loading and atlas
 * growth, plus the refusal of bytes that are no font. The tests that need a font file return early
 * when it is absent, and xUnit then counts them as passed.
 */
using Peekhaven.Engine.Text;

namespace Peekhaven.Engine.Tests.Text;

public class FontTests
{
    internal const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    internal const string Cjk = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    [Fact]
    public void Glyphs_load_on_demand_and_fallback_faces_fill_the_gaps()
    {
        if (!File.Exists(Sans) || !File.Exists(Cjk))
        {
            return; // the machine lacks the system fonts
        }

        var font = Font.FromFile(Sans);
        Assert.InRange(font.ascentRatio, 0.6f, 0.9f);
        Assert.True(font.TryGetGlyph('A', out var a));
        Assert.True(a.width > 20 && a.height > 30 && a.advance > 20);
        Assert.True(font.TryGetGlyph(' ', out var space));
        // A space has no picture but still moves the pen.
        Assert.Equal(0f, space.width);
        Assert.True(space.advance > 0);

        Assert.False(font.HasGlyph(0x65E5)); // 日 is not in this face
        // The same code point that failed just above must now resolve through the added face.
        font.AddFallbackFile(Cjk);
        Assert.True(font.TryGetGlyph(0x65E5, out var ri));
        Assert.True(ri.width > 30);

        // The fallback glyph sits on the main face's baseline: its box spans roughly the cap height.
        Assert.InRange(ri.offsetY, 0f, a.offsetY + 10f);

        var before = font.version;
        font.RequestCharacters("日本語のテキスト");
        // The string has eight distinct characters and 日 was loaded above, so seven are new, and
        // each raises the version by one.
        Assert.Equal(before + 7, font.version);
        Assert.True(font.TryGetUV(0x65E5, out var uvMin, out var uvMax));
        Assert.True(uvMax.X > uvMin.X && uvMax.Y > uvMin.Y);
    }

    [Fact]
    public void Many_glyphs_grow_the_atlas()
    {
        if (!File.Exists(Cjk))
        {
            return;
        }

        // 600 glyphs rasterised at 64 can't fit in a small texture, so the atlas has to grow while
        // they load.
        var font = Font.FromFile(Cjk, rasterSize: 64);
        for (var cp = 0x4E00; cp < 0x4E00 + 600; cp++)
        {
            font.TryGetGlyph(cp, out _);
        }

        Assert.Equal(600, font.glyphCount);
        Assert.True(font.texture.height > 256);
    }

    [Fact]
    public void Bytes_that_are_not_a_font_are_refused()
    {
        // Forty zero bytes carry no font signature, and three are fewer than a font file's 12-byte
        // header.
        Assert.Throws<InvalidDataException>(() => new Font(new byte[40], "junk"));
        Assert.Throws<InvalidDataException>(() => new Font(new byte[3], "tiny"));
    }
}
