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

                var (worst, total, frames, characters, load) = Measure(h, day);
                worstAll = Math.Max(worstAll, worst);
                yield return $"{(cold ? "cold" : "warm")} day {day}: {frames,3} frames, worst frame {worst,6:0.0} ms, total {total,7:0.0} ms (template load {load,6:0.0} ms), {characters} characters";
            }
        }

        yield return $"worst frame overall {worstAll:0.0} ms (budget 16.0 ms)";
    }

    private static (double Worst, double Total, int Frames, int Characters, double Load) Measure(HeadlessHost host, int day)
    {
        var total = Stopwatch.StartNew();
        var template = Resources.Load<Template>(DailyChallengeBuilder.LevelPath)!;
        var level = template.Instantiate().GetComponent<Level>()!;
        var builder = (DailyLevelBuilder)level.levelBuilder!;
        // The template itself loads behind the transition's cover; the build's frames are what the player waits through.
        var load = total.Elapsed.TotalMilliseconds;
        var worst = 0.0;
        var run = builder.StartRoutine(builder.Build(day));
        var frames = 0;
        while (run.isRunning)
        {
            var frame = Stopwatch.StartNew();
            host.Step();
            worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
            frames++;
        }

        var elapsed = total.Elapsed.TotalMilliseconds;
        var characters = level.staticCharacterContainer!.childCount + level.backgroundStaticCharacterContainer!.childCount;
        SceneObject.Destroy(level.sceneObject);
        host.Step();
        return (worst, elapsed, frames, characters, load);
    }
}
