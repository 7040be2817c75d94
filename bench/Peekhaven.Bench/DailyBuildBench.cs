using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Bench;

/// <summary>Building the daily map frame by frame: the longest frame is the stall a player would see.</summary>
public sealed class DailyBuildBench : IBench
{
    public string Name => "daily-build";

    public string Description => "daily map build, worst frame and total, cold and warm (headless)";

    private const double FrameMilliseconds = 1000.0 / 60.0;

    public IEnumerable<string> Run(string[] args)
    {
        var days = new[] { 20811, 20812, 20813, 20814, 20815 };
        var worstAll = 0.0;
        foreach (var cold in new[] { true, false })
        {
            EngineLoop.Reset();
            using var host = new HeadlessHost();
            ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
            if (!cold)
            {
                // Every template and picture in memory already: the second daily of a session.
                foreach (var day in days)
                {
                    Measure(host, day);
                }
            }

            foreach (var day in days)
            {
                if (cold)
                {
                    EngineLoop.Reset();
                }

                using var fresh = cold ? new HeadlessHost() : null;
                var h = fresh ?? host;
                if (cold)
                {
                    ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
                }

                var (worst, total, frames, characters, load, collector) = Measure(h, day);
                worstAll = Math.Max(worstAll, worst);
                yield return $"{(cold ? "cold" : "warm")} day {day}: {frames,3} frames, worst frame {worst,6:0.0} ms, total {total,7:0.0} ms, loading behind the cover {load,6:0.0} ms, collector pauses {collector,5:0.0} ms, {characters} characters";
            }
        }

        yield return $"worst frame overall {worstAll:0.0} ms (budget 16.0 ms)";
    }

    private static (double Worst, double Total, int Frames, int Characters, double Load, double Collector) Measure(HeadlessHost host, int day)
    {
        // Measure the workers as they are, not as scripted tests wait for them.
        AsyncLoads.waitForWorkers = false;

        // The transition collects behind its cover before a level loads; the engines this run threw away
        // are not the build's garbage.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var pauses = GC.GetTotalPauseDuration();
        var total = Stopwatch.StartNew();
        var worst = 0.0;
        var frames = 0;

        void Step()
        {
            var frame = Stopwatch.StartNew();
            var before = AsyncLoads.finishMilliseconds;
            var pauseBefore = GC.GetTotalPauseDuration();
            host.Step();
            var ms = frame.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            frames++;
            if (ms > 8 && Environment.GetEnvironmentVariable("BENCH_DEBUG") != null)
            {
                Console.WriteLine($"  frame {frames}: {ms:0.0} ms, finishing loads {AsyncLoads.finishMilliseconds - before:0.0} ms, collector pauses {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0.0} ms, pending {AsyncLoads.pendingCount}");
            }

            // Real frames come 1/60 s apart; the workers get that time too.
            var rest = FrameMilliseconds - frame.Elapsed.TotalMilliseconds;
            if (rest > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(rest));
            }
        }

        // The map template loads as the level loader loads it, behind the transition's cover.
        var request = Resources.LoadAsync<Template>(DailyChallengeBuilder.LevelPath);
        while (!request.isDone)
        {
            Step();
        }

        var templateLoad = total.Elapsed.TotalMilliseconds;
        var level = request.GetAsset<Template>()!.Instantiate().GetComponent<Level>()!;
        var builder = (DailyLevelBuilder)level.levelBuilder!;
        var run = builder.StartRoutine(builder.Build(day));
        while (run.isRunning)
        {
            Step();
        }

        var elapsed = total.Elapsed.TotalMilliseconds;
        var characters = level.staticCharacterContainer!.childCount + level.backgroundStaticCharacterContainer!.childCount;
        SceneObject.Destroy(level.sceneObject);
        host.Step();
        return (worst, elapsed, frames, characters, templateLoad + builder.loadMilliseconds, (GC.GetTotalPauseDuration() - pauses).TotalMilliseconds);
    }
}
