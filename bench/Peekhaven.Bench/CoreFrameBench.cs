/*
 * Measures the engine's own frame cost, with tiny components in place of game code. Run builds a
 * map, group and character hierarchy, adds endless tweens, lets it settle for 300 frames and then
 * times 1,000 calls to HeadlessHost.Step, reading the thread's allocation counter around each. A
 * second, separate loop moves the map root and reads world matrices back. Results are held in
 * locals so that the engine can be reset before the report is yielded.
 */
using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Bench;

/// <summary>A whole engine frame over 10,000 updating scene objects and 2,000 running tweens.</summary>
public sealed class CoreFrameBench : IBench
{
    public string Name => "core-frame";

    public string Description => "10,000 updating objects + 2,000 tweens: CPU ms/frame and bytes/frame";

    private sealed class Drifter : Component
    {
        public float speed;

        protected override void Update()
        {
            var p = transform.localPosition;
            p.X += speed * Time.deltaTime;
            // The wrap drops the overshoot: 10.02 becomes -10, not -9.98. It keeps x bounded
            // however long the run lasts; at 6.5 units a second, the highest speed Run sets, one
            // crossing takes about 3 s.
            if (p.X > 10f)
            {
                p.X = -10f;
            }

            // The position was read into a local struct copy, so without this write the move would
            // be lost.
            transform.localPosition = p;
        }
    }

    private sealed class Follower : Component
    {
        public Transform? target;

        protected override void LateUpdate()
        {
            if (target != null)
            {
                transform.localRotation = target.localPosition.X;
            }
        }
    }

    public IEnumerable<string> Run(string[] args)
    {
        const int objects = 10_000;
        const int tweens = 2_000;
        const int warmup = 300;
        const int frames = 1_000;

        EngineLoop.Reset();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();

        // A map-like hierarchy: 100 groups of 100 characters, each drifting; every tenth one also has a late follower.
        var map = new SceneObject("Map");
        var drifters = new Drifter[objects];
        for (var g = 0; g < objects / 100; g++)
        {
            var group = new SceneObject("Group" + g);
            group.transform.SetParent(map.transform, false);
            for (var i = 0; i < 100; i++)
            {
                var o = new SceneObject("Character" + i);
                o.transform.SetParent(group.transform, false);
                var d = o.AddComponent<Drifter>();
                d.speed = 0.5f + (i % 7);
                drifters[(g * 100) + i] = d;
                if (i % 10 == 0)
                {
                    // The target is the object's own transform, so the late update turns it by the
                    // x it has drifted to. Indices 0, 10 up to 90 give ten followers per group,
                    // 1,000 in all.
                    o.AddComponent<Follower>().target = o.transform;
                }
            }
        }

        var tweenTargets = new float[tweens];
        for (var i = 0; i < tweens; i++)
        {
            // The lambdas need their own copy: a for loop has a single i, which ends at 2,000,
            // past the last element of tweenTargets.
            var k = i;
            if (k % 2 == 0)
            {
                // Endless loops keep the number of running tweens constant however many frames are
                // stepped. Even numbers drive a float through delegates and odd ones scale a
                // transform, 1,000 of either kind.
                Tween.To(() => tweenTargets[k], v => tweenTargets[k] = v, 1f, 0.5f + (k % 5)).SetLoops(-1, LoopType.Yoyo);
            }
            else
            {
                drifters[k].transform.TweenScale(1.2f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }

        host.Step(warmup);

        var times = new double[frames];
        long maxBytes = 0;
        long totalBytes = 0;
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            maxBytes = Math.Max(maxBytes, bytes);
            totalBytes += bytes;
            times[f] = watch.Elapsed.TotalMilliseconds;
        }

        // What drawing pays on a pan: the map root moves, then every character's world matrix is read.
        var matrixTimes = new double[200];
        var sink = 0f;
        for (var f = 0; f < matrixTimes.Length; f++)
        {
            watch.Restart();
            map.transform.localPosition = new System.Numerics.Vector3(f * 0.01f, 0f, 0f);
            foreach (var d in drifters)
            {
                // Summing into a value that is later printed gives the matrix reads a use, so they
                // cannot be dropped as dead work.
                sink += d.transform.localToWorldMatrix.M41;
            }

            watch.Stop();
            matrixTimes[f] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(matrixTimes);
        var running = TweenManager.ActiveCount;
        Array.Sort(times);
        EngineLoop.Reset();
        Log.EchoToConsole = true;

        yield return $"objects updating: {objects} (+{objects / 10} late updates), tweens running: {running}";
        // With 1,000 sorted times the median is entry 500 and p95 is entry 950.
        yield return $"ms/frame: mean {times.Average():0.000}, median {times[frames / 2]:0.000}, p95 {times[(int)(frames * 0.95)]:0.000}, max {times[^1]:0.000}";
        yield return $"bytes/frame: mean {(double)totalBytes / frames:0.##}, max {maxBytes}";
        yield return $"world matrices of all {objects} after moving the map root: median {matrixTimes[matrixTimes.Length / 2]:0.000} ms (checksum {sink:0})";
    }
}
