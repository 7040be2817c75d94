/*
 * Checks the geometry of a radial fill without any engine setup. RadialFill.Build writes a
 * triangle fan into a caller's buffer and returns how many points it used; the tests then look at
 * the fan's area, its last point or its length. Only the first n entries of the buffer are
 * meaningful.
 */
using System.Numerics;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class RadialFillTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Covered_area_is_the_fill_share_even_for_a_wide_rect(float amount)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        var n = RadialFill.Build(new Vector2(0, 0), new Vector2(200, 100), amount, FillOrigin.Bottom, true, fan);
        // At 0.25 the fan covers one quadrant of the 200×100 rect, 100 × 50 = 5000, which is a
        // quarter of 20000.
        Assert.Equal(200f * 100f * amount, RadialFill.Area(fan[..n]), 1);
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, true, -1f, 0f)] // a quarter clockwise from the bottom ends at the left edge
    [InlineData(FillOrigin.Bottom, false, 1f, 0f)]
    [InlineData(FillOrigin.Top, true, 1f, 0f)]
    [InlineData(FillOrigin.Left, true, 0f, 1f)]
    [InlineData(FillOrigin.Right, false, 0f, 1f)]
    public void Quarter_fill_runs_the_right_way_from_the_origin(FillOrigin origin, bool clockwise, float ex, float ey)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        var n = RadialFill.Build(new Vector2(-1, -1), new Vector2(1, 1), 0.25f, origin, clockwise, fan);
        Assert.Equal(4, n); // centre, start, one corner, end
        Assert.Equal(ex, fan[n - 1].X, 4);
        Assert.Equal(ey, fan[n - 1].Y, 4);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(2f, 7)]
    public void Point_count_follows_the_corners_passed(float amount, int expected)
    {
        Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
        Assert.Equal(expected, RadialFill.Build(Vector2.Zero, Vector2.One, amount, FillOrigin.Top, true, fan));
    }
}
