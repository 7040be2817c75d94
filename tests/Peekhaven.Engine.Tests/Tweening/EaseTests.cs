/*
 * Checks EaseFunctions.Evaluate at points with known results, at both ends for each Ease value,
 * and for the swing of the elastic curve. The third argument is the overshoot; in the table it
 * shapes the Back curves, and the other rows just pass a value along.
 */
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// OutBack at 0.5 with overshoot 3: 1 + (3 + 1) × (−0.5)³ + 3 × (−0.5)² = 1 − 0.5 + 0.75 =
    /// 1.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 0.5f, 3f, 1.25f)]
    [InlineData(Ease.OutBack, 0.5f, 1.70158f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, 1.70158f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, 1.70158f, -0.0996818f)] // uses s × 1.525
    [InlineData(Ease.InOutBack, 0.5f, 1.70158f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 1.70158f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 1.70158f, 0.234375f)]
    [InlineData(Ease.OutQuad, 0.5f, 1.70158f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 1.70158f, 0.0625f)]
    [InlineData(Ease.OutSine, 0.5f, 1.70158f, 0.7071068f)]
    [InlineData(Ease.InExpo, 0.5f, 1.70158f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 1.70158f, 0.8660254f)]
    public void Values_at_known_points(Ease ease, float t, float overshoot, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, overshoot), 5);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Runs over the enum itself, so a newly added ease is checked without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            // Close to the ends the curve must also be close to its end values (no jump at the last step).
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.9999f), 0.98f, 1.02f);
            // The margin has to admit steep starts: OutCirc has already reached about 0.014 at
            // 0.0001.
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.0001f), -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Out_elastic_overshoots_then_settles()
    {
        // Samples the curve in steps of 0.01, since the highest point is what matters here and not
        // where it lies.
        var peak = 0f;
        for (var t = 0.01f; t < 1f; t += 0.01f)
        {
            peak = Math.Max(peak, EaseFunctions.Evaluate(Ease.OutElastic, t));
        }

        Assert.True(peak > 1.1f, $"peak {peak}");
        Assert.InRange(EaseFunctions.Evaluate(Ease.OutElastic, 0.95f), 0.99f, 1.01f);
    }
}
