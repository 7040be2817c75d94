/*
 * Pins down how curves interpolate between keys, hold their end values and treat duplicate or
 * missing keys. The expected numbers come from the cubic Hermite formula, and the last test checks
 * that a curve can be rebuilt without allocating.
 */
namespace Peekhaven.Engine.Tests.Audio;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // Hermite with flat tangents: 3t² − 2t³
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    public void FlatKeysEaseInAndOutAndHoldOutside(float t, float expected)
    {
        var c = new Curve();
        c.AddKey(1f, 1f);
        c.AddKey(0f, 0f); // added out of order on purpose

        Assert.Equal(expected, c.Evaluate(t), 0.0001f);
    }

    [Fact]
    public void LinearIsStraightAndCarriesItsSlopeIntoTheNextSegment()
    {
        var c = Curve.Linear(0f, 1f, 10f, 0.8f);
        c.AddKey(14f, 0f);

        Assert.Equal(0.9f, c.Evaluate(5f), 0.0001f);
        Assert.Equal(0.99f, c.Evaluate(0.5f), 0.0001f);
        // leaving (10, 0.8) with slope −0.02 towards a flat (14, 0): slightly below the flat-tangent value
        var flat = 0.8f * (1 - ((3 * 0.25f) - (2 * 0.125f)));
        // Halfway along, the start tangent adds slope × length × 0.125 = −0.01 to the flat value
        // 0.4, giving 0.39.
        Assert.Equal(flat - (0.02f * 4 * 0.125f), c.Evaluate(12f), 0.0001f);
        // A key at an occupied time is refused with −1 and the count stays at 3.
        Assert.Equal(-1, c.AddKey(10f, 5f));
        Assert.Equal(3, c.length);
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        var c = new Curve(new Curve.Key(0f, 2f, 0f, float.PositiveInfinity), new Curve.Key(1f, 5f));

        Assert.Equal(2f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    [Fact]
    public void RebuildingInPlaceDoesNotAllocate()
    {
        var c = new Curve();
        void Build(float half)
        {
            c.Clear();
            c.AddKey(new Curve.Key(0f, 1f, -0.2f / half, -0.2f / half));
            c.AddKey(new Curve.Key(half, 0.8f, -0.2f / half, -0.2f / half));
            c.AddKey(half + 4f, 0f);
        }

        // The first build lets the key storage grow before measuring starts. The counter is per
        // thread, so tests on other threads do not disturb it.
        Build(8f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Build(8f + (i * 0.01f));
            _ = c.Evaluate(9f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
