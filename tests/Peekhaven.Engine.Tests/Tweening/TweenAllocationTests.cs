/*
 * Runs 1000 looping tweens and 1000 looping sequences through the tween manager and asserts that a
 * warmed-up stretch of frames allocates no managed memory on the test's thread.
 */
using System.Numerics;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public class TweenAllocationTests : TweenTestBase
{
    [Fact]
    public void Running_tweens_and_sequences_allocate_nothing_per_frame()
    {
        var values = new float[1000];
        var positions = new Vector3[1000];
        for (var i = 0; i < values.Length; i++)
        {
            // The closures need a copy per pass; sharing i would leave them all indexing 1000,
            // past the end.
            var k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, 1f + (k % 7)).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
            Tween.Sequence()
                .Append(Tween.To(() => positions[k], p => positions[k] = p, Vector3.One, 0.5f).SetEase(Ease.OutBack))
                .AppendCallback(() => { })
                .SetLoops(-1);
        }

        // Ten warm-up frames keep first-run costs out of the measurement.
        Step(10, 1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(300, 1f / 60f);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
