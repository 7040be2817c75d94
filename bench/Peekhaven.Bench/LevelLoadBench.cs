/*
 * Times loading and instantiating the catalogue's maps, with one report line per map. Run loads
 * the catalogue first, then gives each entry not marked comingSoon a reset engine and a host of
 * its own, so that one map's load does not shorten the next.
 */
using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Bench;

/// <summary>Loading each map template cold (pictures decoded, skeletons read) and making the play copy of it.</summary>
public sealed class LevelLoadBench : IBench
{
    public string Name => "level-load";

    public string Description => "cold load and instantiate of every catalogue map (headless)";

    public IEnumerable<string> Run(string[] args)
    {
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
        EngineLoop.Reset();
        var catalogue = Resources.Load<LevelsData>("levels/levels");
        if (catalogue == null)
        {
            yield return "no catalogue at levels/levels";
            yield break;
        }

        foreach (var entry in catalogue.levels.Where(l => !l.comingSoon))
        {
            EngineLoop.Reset();
            using var host = new HeadlessHost();
            ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
            var watch = Stopwatch.StartNew();
            var template = Resources.Load<Template>(entry.path.path);
            var loaded = watch.Elapsed.TotalMilliseconds;
            var copy = template?.Instantiate();
            // The watch keeps running, so this figure includes the load. Renderers are counted
            // after it and are not timed; a null template still gets its line, with 0 renderers.
            var total = watch.Elapsed.TotalMilliseconds;
            var renderers = copy?.GetComponentsInChildren<SpriteRenderer>(true).Count() ?? 0;
            yield return $"{entry.identifier}: load {loaded,7:0.0} ms, load+instantiate {total,7:0.0} ms, {renderers} sprite renderers";
        }
    }
}
