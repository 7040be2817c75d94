/*
 * Checks how a Sprite turns a packed, possibly trimmed or rotated, texture region into quad
 * positions and texture coordinates. Corners come in the order bottom-left, top-left, top-right,
 * bottom-right. Image pixels count down from the top while texture coordinates count up from the
 * bottom, so expected values flip y.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public class SpriteGeometryTests
{
    private static Texture Tex(int w, int h) => Texture.FromImage(new PixelImage(w, h));

    private static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"{actual} vs {expected}");

    [Fact]
    public void TrimmedSpriteDrawsWhereTheUntrimmedOneWould()
    {
        // 100x80 original, trimmed to 60x40 starting 10 px from the left and 20 px from the bottom, pivot centre.
        var s = new Sprite(Tex(256, 256), "t", 0, 0, 60, 40, trimOffset: new Vector2(10, 20), originalSize: new Vector2(100, 80));
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        s.GetQuad(pos, uv);

        // The pivot is the original's centre, (50, 40), so the stored bottom-left is (10 - 50, 20
        // - 40) = (-40, -20) pixels, or (-0.4, -0.2) at 100 pixels per unit.
        Near(new Vector2(-0.4f, -0.2f), pos[0]);
        Near(new Vector2(0.2f, 0.2f), pos[2]);
        // Bounds cover the whole 100x80 original, not the smaller quad, so trimming does not
        // change them.
        Assert.Equal(new Vector2(-0.5f, -0.4f), s.bounds.min);
        Assert.Equal(new Vector2(0.5f, 0.4f), s.bounds.max);
    }

    public static TheoryData<bool, int, float, float> CornerCases => new()
    {
        // rotated, corner (BL, TL, TR, BR), expected image pixel x, y (y down), for a 30x20 picture at (8, 4)
        { false, 0, 8, 24 },
        { false, 1, 8, 4 },
        { false, 2, 38, 4 },
        { false, 3, 38, 24 },
        // turned clockwise it occupies 20x30: its bottom-left lands at the image region's top-left
        { true, 0, 8, 4 },
        { true, 1, 28, 4 },
        { true, 2, 28, 34 },
        { true, 3, 8, 34 },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void QuadCornersSampleThePackedRegion(bool rotated, int corner, float ix, float iy)
    {
        var tex = Tex(64, 64);
        var s = new Sprite(tex, "r", 8, 4, 30, 20, rotated);
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        s.GetQuad(pos, uv);

        // For image row 24 this gives 1 - 24/64 = 0.625.
        var expected = new Vector2(ix / 64f, 1f - (iy / 64f));
        Assert.True(Vector2.Distance(expected, uv[corner]) < 1e-5f, $"corner {corner}: {uv[corner]} vs {expected}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InsetCoordinatesStayHalfATexelInsideTheRegion(bool rotated)
    {
        var s = new Sprite(Tex(100, 50), "i", 10, 5, 20, 30, rotated);
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> plain = stackalloc Vector2[4];
        Span<Vector2> inset = stackalloc Vector2[4];
        s.GetQuad(pos, plain);
        s.GetQuad(pos, inset, insetHalfTexel: true);
        for (var k = 0; k < 4; k++)
        {
            // Scaling by the texture size turns the difference into texels; the unequal sides
            // would expose an inset that mixes up width and height.
            var d = (inset[k] - plain[k]) * new Vector2(100, 50);
            Assert.Equal(0.5f, MathF.Abs(d.X), 4);
            Assert.Equal(0.5f, MathF.Abs(d.Y), 4);
            var centre = (plain[0] + plain[2]) * 0.5f;
            Assert.True(Vector2.Distance(inset[k], centre) < Vector2.Distance(plain[k], centre), $"corner {k} moved inwards");
        }
    }

    [Fact]
    public void PicturePixelsInTheTrimmedMarginClampToTheStoredEdge()
    {
        var s = new Sprite(Tex(100, 100), "m", 0, 0, 50, 50, trimOffset: new Vector2(10, 10), originalSize: new Vector2(70, 70));
        // The stored picture spans 10 to 60 on both axes, so pixel 0 clamps to 10 and pixel 70 to
        // 60.
        Assert.Equal(s.UVFromPicturePixel(new Vector2(10, 10)), s.UVFromPicturePixel(new Vector2(0, 0)));
        Assert.Equal(s.UVFromPicturePixel(new Vector2(60, 60)), s.UVFromPicturePixel(new Vector2(70, 70)));
    }

    /// <summary>
    /// The first case ends at column 70 of 64, the second is 70 texels wide once rotated, and the
    /// third starts before column 0.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 10, 10, false)]
    [InlineData(0, 0, 10, 70, true)]
    [InlineData(-1, 0, 10, 10, false)]
    public void RegionOutsideTheTextureIsRejected(int x, int y, int w, int h, bool rotated)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(Tex(64, 64), "bad", x, y, w, h, rotated));
    }
}
