/*
 * Plays the game's real found sequence over and over in a headless scene and reports what it
 * allocates and how long its frames take. Run loads the game scene and a generated level, warms up
 * with a few finds, measures idle frames, then measures one series of finds with the preferences
 * write and one without. Find triggers a single sequence and steps the host until it ends, adding
 * its figures to a Stats object. The order matters: each find uses up a target of the same level,
 * so BuildLevel must supply enough for all the series.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Bench;

/// <summary>Whole found sequences in the real game scene, each paying 20 coins: bytes per find and per frame, ms per frame.</summary>
public sealed class TargetFoundBench : IBench
{
    public string Name => "target-found";

    public string Description => "whole found sequences (20-coin bursts) in the headless game scene from warm pools: bytes per find with and without the preferences file write, bytes per frame; ms/frame mean/p95";

    public IEnumerable<string> Run(string[] args)
    {
        const int warm = 5;
        const int measured = 25;
        EngineLoop.Reset();
        Graphics.Reset();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();

        // Finds count into the stored preferences; keep the bench's out of the real config folder.
        var config = Directory.CreateTempSubdirectory("peekhaven-bench-found-").FullName;
        // Set before the game scene loads, so that what the game stores during the run goes to the
        // temporary folder, which is deleted at the end.
        AppFolders.configPath = config;
        PlayRecord.UseInMemory(SaveManager.NewRecord());
        // Component types and the scene are registered before the load that needs them; the
        // controller instance is fetched only after that load.
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        var game = GameController.instance!;
        // Unlock threshold inside the warm finds: the near-the-next-level reminder runs there first too.
        var template = Template.Build("bench/found-map", () => BuildLevel(warm + (2 * measured) + 1, warm).sceneObject);
        var entry = new LevelData { identifier = "bench_found", path = new AssetPath("bench/found-map") };
        // Loading is a routine that advances with the host's frames, so the host has to be stepped
        // until it finishes.
        var load = game.StartRoutine(game.LoadLevel(entry, template));
        host.RunUntil(() => !load.isRunning, 5f);
        host.Step(3);

        // Passing null plays the same sequence but keeps no figures.
        for (var i = 0; i < warm; i++)
        {
            Find(host, game, null);
        }

        // Steady play between finds, for comparison: the same scene with nothing happening.
        var idleStart = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var idleBytes = GC.GetAllocatedBytesForCurrentThread() - idleStart;

        // Every find also writes the preferences file (the finds counter); measure with and without that write.
        var stats = new Stats();
        for (var i = 0; i < measured; i++)
        {
            Find(host, game, stats);
        }

        var quiet = new Stats();
        // A static setting, so the finally block turns it back on even if a find throws.
        Prefs.autoSave = false;
        try
        {
            for (var i = 0; i < measured; i++)
            {
                Find(host, game, quiet);
            }
        }
        finally
        {
            Prefs.autoSave = true;
        }

        // The percentile, median and maximum lines below index into these lists and need them in
        // ascending order. The quiet lists are only counted and summed, so they stay unsorted.
        stats.frameMs.Sort();
        stats.frameBytes.Sort();
        var idlePerFrame = idleBytes / 300;
        var zero = stats.frameBytes.Count(b => b == 0);
        var quietZero = quiet.frameBytes.Count(b => b == 0);
        EngineLoop.Reset();
        AppFolders.Reset();
        Directory.Delete(config, true);

        yield return $"finds measured: {measured} (20 coins each), frames per find: {stats.frameMs.Count / measured}";
        yield return $"bytes per whole find, preferences file write included: {(double)stats.findBytes / measured:0}";
        yield return $"bytes per whole find, preferences file write left out: {(double)quiet.findBytes / measured:0}";
        yield return $"bytes of the preferences file write per find: {(double)(stats.findBytes - quiet.findBytes) / measured:0}";
        yield return $"frames allocating nothing: {zero} of {stats.frameBytes.Count} ({quietZero} of {quiet.frameBytes.Count} without the file write); median bytes/frame {stats.frameBytes[stats.frameBytes.Count / 2]}, p95 {stats.frameBytes[(int)(stats.frameBytes.Count * 0.95)]}, max {stats.frameBytes[^1]}";
        yield return $"ms/frame during the celebration: mean {stats.frameMs.Average():0.000}, p95 {stats.frameMs[(int)(stats.frameMs.Count * 0.95)]:0.000}, p99 {stats.frameMs[(int)(stats.frameMs.Count * 0.99)]:0.000}, max {stats.frameMs[^1]:0.000}";
        yield return $"bytes per idle frame between finds (the cameras' own drawing): {idleBytes / 300.0:0.##}";
        // Takes away what the same number of idle frames would have allocated: at 200 frames per
        // find and 40 idle bytes per frame, 8,000 bytes come off the average find.
        yield return $"bytes per find above idle frames: {((double)stats.findBytes / measured) - (idlePerFrame * (stats.frameBytes.Count / (double)measured)):0}";
        yield return $"finds completed: {game.targetFoundCount}";
    }

    /// <summary>
    /// Figures for one series of finds. The lists get their capacity up front because Find adds to
    /// them while it is counting bytes, and a list growing there would show up as an allocation of
    /// the game. 20,000 entries are enough for 25 finds of 800 frames.
    /// </summary>
    private sealed class Stats
    {
        public long findBytes;
        public readonly List<double> frameMs = new(20000);
        public readonly List<long> frameBytes = new(20000);
    }

    /// <summary>
    /// Slides the level until the current target's pivot lies under the loupe, then steps frames
    /// until the found sequence has both started and finished. It needs a current target and a
    /// loaded level.
    /// </summary>
    private static void Find(HeadlessHost host, GameController game, Stats? stats)
    {
        var target = game.currentTarget!.target;
        var loupe = game.targetLoupe!.transform.localPosition;
        var p = new Vector2(target.pivot!.position.X, target.pivot.position.Y);
        // Solves content + p * scale = loupe for the content position. With p = (2, 1), a scale of
        // 100 and the loupe at (50, 0), the content goes to (-150, -100).
        game.content!.anchoredPosition = new Vector2(loupe.X, loupe.Y) - (p * game.pixelsPerUnit * game.zoom);
        var watch = new Stopwatch();

        // From the frame that notices the find: its start (the sequence's first phase) allocates too.
        var start = GC.GetAllocatedBytesForCurrentThread();
        // The content was placed directly, so the scroll handler is called with no movement of its
        // own.
        game.OnScroll(Vector2.Zero);
        var frames = 0;
        var started = false;
        // The sequence may start a few frames late. Without the started flag the loop would end at
        // once, before the controller has noticed the target.
        while (!started || game.isTargetFoundRunning)
        {
            // Gives up after 1,201 steps, so a find that never triggers ends the bench with an
            // error and not in an endless loop.
            if (frames++ > 1200)
            {
                throw new InvalidOperationException("the find never started or never ended");
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Once set, the flag stays set, so the frame that starts the sequence and the one that
            // ends it are both recorded. Frames before the start count only towards the bytes of
            // the whole find.
            started |= game.isTargetFoundRunning;
            if (started)
            {
                stats?.frameMs.Add(watch.Elapsed.TotalMilliseconds);
                stats?.frameBytes.Add(bytes);
            }
        }

        if (stats != null)
        {
            stats.findBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        }

        // Two frames outside the measurement separate this find from the next.
        host.Step(2);
    }

    /// <summary>
    /// Builds a level in code with the parts the game scene expects: a background, a blocker
    /// container, an object above it and the targets.
    /// </summary>
    private static Level BuildLevel(int targets, int nextLevelUnlock)
    {
        var root = new SceneObject("Level_bench");
        var level = root.AddComponent<Level>()!;
        level.identifier = "bench_found";
        level.nextLevelUnlock = nextLevelUnlock;
        var picture = Texture.FromImage(new PixelImage(8, 6));
        // At 0.2 pixels per unit one pixel covers 5 units, so the 8 by 6 picture spans 40 by 30
        // units.
        level.background = new Sprite(picture, "bg", 0, 0, 8, 6, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 0.2f);
        root.AddComponent<SpriteRenderer>()!.sprite = level.background;
        var blocker = new SceneObject("Blocker");
        blocker.transform.SetParent(root.transform, false);
        var above = new SceneObject("AboveBlocker");
        above.transform.SetParent(root.transform, false);
        level.targetBlockerContainer = blocker.transform;
        level.aboveBlocker = above.transform;
        level.targetBlocker = new Sprite(Texture.white, "blocker", 0, 0, 1, 1);
        for (var i = 0; i < targets; i++)
        {
            var t = new SceneObject($"{i:00}_Target");
            t.transform.SetParent(root.transform, false);
            // Six targets to a row, 3 units apart, with rows 2.5 units apart: i = 7 is at (-5,
            // -3.5).
            t.transform.localPosition = new Vector3(((i % 6) * 3f) - 8f, ((i / 6) * 2.5f) - 6f, 0);
            var target = t.AddComponent<Target>()!;
            target.gold = 20;
            // The pivot sits half a unit above its target, and it is the point that Find brings
            // under the loupe.
            var pivot = new SceneObject("Pivot");
            pivot.transform.SetParent(t.transform, false);
            pivot.transform.localPosition = new Vector3(0, 0.5f, 0);
            target.pivot = pivot.transform;
            level.targets.Add(target);
        }

        return level;
    }
}
