/*
 * Starts a mix of endless tweens over two plain arrays and times the tween manager's update at a
 * fixed step of 1/60 second, with no engine loop or scene around it. The manager is static, so it
 * is reset before the tweens are created and again once the active count has been read.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Bench;

/// <summary>2,000 running tweens (plain, looping, in sequences): time and bytes allocated per frame.</summary>
public sealed class TweenBench : IBench
{
    public string Name => "tweens";

    public string Description => "2,000 running tweens: ms/frame and bytes/frame";

    public IEnumerable<string> Run(string[] args)
    {
        const int count = 2000;
        const int frames = 2000;
        TweenManager.Reset();
        var floats = new float[count];
        var vectors = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Lambdas capture variables, not values. They would all share i, which ends at 2,000,
            // outside the arrays; k is new in each pass.
            var k = i;
            switch (k % 4)
            {
                case 0:
                    // Durations run from 0.5 to 4.5 seconds, so these loops don't all turn on the
                    // same frame. A loop count of -1 repeats endlessly and keeps the load
                    // constant.
                    Tween.To(() => floats[k], v => floats[k] = v, 1f, 0.5f + (k % 5)).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    Tween.To(() => vectors[k], v => vectors[k] = v, Vector3.One, 1f).SetEase(Ease.OutBack).SetLoops(-1);
                    break;
                case 2:
                    Tween.Punch(() => vectors[k], v => vectors[k] = v, Vector3.UnitX, 1f).SetLoops(-1);
                    break;
                default:
                    // Join runs the second tween beside the first, so one pass lasts 0.3 + 0.2 =
                    // 0.5 seconds.
                    Tween.Sequence()
                        .Append(Tween.To(() => floats[k], v => floats[k] = v, 2f, 0.3f))
                        .Join(Tween.To(() => vectors[k], v => vectors[k] = v, Vector3.UnitY, 0.3f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        const float dt = 1f / 60f;
        // About 3.3 simulated seconds of warm-up, which takes most tweens through at least one
        // loop.
        for (var i = 0; i < 200; i++)
        {
            TweenManager.Update(dt, dt);
        }

        var watch = new Stopwatch();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++)
        {
            TweenManager.Update(dt, dt);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var active = TweenManager.ActiveCount;
        TweenManager.Reset();

        yield return $"tweens running: {active}";
        yield return $"ms/frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}";
        yield return $"bytes/frame: {(double)bytes / frames:0.##}";
    }
}
