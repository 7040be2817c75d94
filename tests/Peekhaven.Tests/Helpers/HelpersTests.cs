/*
 * Pins the results of the math, random, vector, rectangle and child-sorting helpers. The random
 * tests seed Rng, run a helper, then seed it again and replay the expected draws, so they check
 * how many numbers a helper consumes as well as what it returns. That matters because Rng is
 * shared state, and an extra draw would shift every later result from the same seed.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Helpers;

namespace Peekhaven.Tests.Helpers;

public class HelpersTests
{
    /// <summary>
    /// C#'s % keeps the sign of the left side, so -1 % 5 is -1 where 4 is wanted. A modulus of 0
    /// returns the value unchanged instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-10, 5, 0)]
    [InlineData(3, 0, 3)]
    public void ModIsNonNegative(int i, int m, int expected)
    {
        Assert.Equal(expected, i.Mod(m));
        Assert.Equal(expected, MathHelpers.SafeMod(i, m));
    }

    /// <summary>
    /// 100 + 5 is false because 100 is already reached and the next multiple is 200. -5 + 10 is
    /// true because it passes 0.
    /// </summary>
    [Theory]
    [InlineData(95, 10, true)]
    [InlineData(80, 10, false)]
    [InlineData(195, 10, true)]
    [InlineData(100, 5, false)]
    [InlineData(-5, 10, true)]
    public void PassedThresholdModCrossesTheNextMultiple(int value, int sum, bool expected)
        => Assert.Equal(expected, MathHelpers.PassedThresholdMod(value, sum, 100));

    /// <summary>
    /// Landing exactly on the threshold counts (90 + 10), starting on it does not (100 + 10).
    /// </summary>
    [Theory]
    [InlineData(90, 10, true)]
    [InlineData(100, 10, false)]
    [InlineData(80, 10, false)]
    public void PassedThresholdOnlyFromBelow(int value, int sum, bool expected)
        => Assert.Equal(expected, MathHelpers.PassedThreshold(value, sum, 100));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void ShuffleDrawsCountMinusOneTimes(int count)
    {
        Rng.InitState(1234);
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle();
        var afterShuffle = Rng.state;

        Rng.InitState(1234);
        // One draw for each position but the last, each from i up to count. Lists of 0 or 1 items
        // draw nothing.
        for (var i = 0; i < count - 1; i++)
        {
            Rng.Range(i, count);
        }

        Assert.Equal(Rng.state, afterShuffle);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void ShuffleIsReproducibleFromTheSeed()
    {
        Rng.InitState(99);
        var a = Enumerable.Range(0, 20).ToList();
        a.Shuffle();
        Rng.InitState(99);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
        // Without this, a Shuffle that did nothing would pass.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    /// <summary>
    /// Angles are in degrees and grow clockwise with y up, so straight up is -90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, -90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(1f, 1f, -45f)]
    public void AngleToPositiveX(float x, float y, float expected)
        => Assert.Equal(expected, VectorHelpers.Angle(new Vector2(x, y)), 3);

    [Fact]
    public void UnionGrowsEdgeByEdge()
    {
        // An empty rectangle still counts as the point (0, 0), so the union reaches from there to
        // (3, -2).
        var withPoint = Rect.zero.Union(new Vector2(3, -2));
        Assert.Equal(new Rect(0, -2, 3, 2), withPoint);

        // The second rectangle spans x 1 to 5 and y -1 to 0, so together they span 0 to 5 and -1
        // to 2.
        var both = new Rect(0, 0, 2, 2).Union(new Rect(1, -1, 4, 1));
        Assert.Equal(new Rect(0, -1, 5, 3), both);
        Assert.Equal(new Rect(2, 3, 1, 1), new Rect(1, 1, 1, 1).OffsetBy(new Vector2(1, 2)));
    }

    [Fact]
    public void RandomElementUsesOneDraw()
    {
        var list = new[] { "a", "b", "c", "d" };
        Rng.InitState(5);
        var picked = list.RandomElement();
        var after = Rng.state;
        Rng.InitState(5);
        var index = Rng.Range(0, 4);
        Assert.Equal(list[index], picked);
        Assert.Equal(after, Rng.state);
    }
}

public class SceneObjectHelpersTests : IDisposable
{
    /// <summary>
    /// Scene objects live in shared engine state, so it is cleared before and after each test.
    /// </summary>
    public SceneObjectHelpersTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void HighestChildComesFirst()
    {
        var parent = new SceneObject("parent");
        foreach (var (name, y) in new[] { ("low", -3f), ("high", 5f), ("mid", 1f) })
        {
            var child = new SceneObject(name);
            child.transform.SetParent(parent.transform);
            child.transform.localPosition = new Vector3(0, y, 0);
        }

        parent.SortChildrenByYDescending();

        Assert.Equal(new[] { "high", "mid", "low" }, Enumerable.Range(0, 3).Select(i => parent.transform.GetChild(i).name));
    }
}
