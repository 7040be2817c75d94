/*
 * Times the game's frame against a raylib replay of the same draws, in one window. Run reads the
 * arguments and checks for a display; Measure opens the host, loads the level, lets it settle,
 * records a single frame through a DrawRecorder and builds a RaylibReplay from it. After a
 * warm-up, both sides are timed in turns, for the full frame and for the map pass alone, and
 * medians go into the report. MapPicturesDiffer checks that the two map pictures match, and
 * PartsReport optionally times the pieces separately. GameMapFrame also adds its engine and swap
 * times to the static MapSplit.
 */
using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Raylib_cs;

namespace Peekhaven.Bench.Window;

/// <summary>
/// The real window's frame against plain raylib drawing the same thing. One frame of the densest map at the
/// far view is recorded (every pass: map, loupe, bar cells, interface); then, in turns, the game draws its
/// frames and a plain raylib replay draws exactly the recorded quads. Both include the buffer swap, so the
/// software driver's work is in the figures. Needs a display (Xvfb with Mesa works).
/// </summary>
public class WindowFrameBench : IBench
{
    public virtual string Name => "window-frame";

    /// <summary>Map reactions kept playing at once through the timed frames; none for plain play.</summary>
    protected virtual int reactionsPlaying => 0;

    public virtual string Description => "real window (needs DISPLAY, e.g. Xvfb): densest level at far zoom, the game's frame vs a plain raylib replay of its draws";

    /// <summary>
    /// An iterator: nothing runs, and a malformed round count does not throw, until the result is
    /// enumerated. The first argument is the level and the second the number of rounds, which must
    /// be at least 1 because the medians index into the samples.
    /// </summary>
    public IEnumerable<string> Run(string[] args)
    {
        var identifier = args.Length > 0 ? args[0] : "level_07";
        var rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return "no DISPLAY: start a display first, e.g. `Xvfb :42 -screen 0 1920x1080x24 & DISPLAY=:42 dotnet run ...`";
            yield break;
        }

        // Measure returns a finished list, so no line appears until the whole run is over.
        foreach (var line in Measure(identifier, rounds, reactionsPlaying))
        {
            yield return line;
        }
    }

    /// <summary>
    /// The order matters: the recorder goes in before the scene is loaded, the view settles before
    /// the recording, and the replay can only be built from the finished recording.
    /// </summary>
    private static List<string> Measure(string identifier, int rounds, int reactionsPlaying)
    {
        var report = new List<string>();
        EngineLoop.Reset();
        Log.EchoToConsole = false;
        Time.targetFrameRate = 0;
        using var host = new RaylibHost(1920, 1080, "Peekhaven frame bench");
        host.Open();
        // With a target rate set, raylib would wait inside EndDrawing and the waiting would be
        // counted as frame time; zero turns that off.
        Raylib.SetTargetFPS(0);
        var recorder = new DrawRecorder(Graphics.device);
        Graphics.device = recorder;

        PlayRecord.UseInMemory(Peekhaven.Persistence.SaveManager.NewRecord());
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        // One frame runs after the scene is requested, before its GameController is looked up.
        host.RunFrame();
        var game = GameController.instance;
        var entry = game.levelsData?.LevelDataForIdentifier(identifier) ?? throw new InvalidOperationException($"no level {identifier}");
        var routine = game.StartRoutine(game.LoadLevel(entry));
        var loadWatch = Stopwatch.StartNew();
        var worstLoadFrame = 0.0;
        var loadFrames = new List<double>();
        var frameWatch = new Stopwatch();
        // The load routine is given frames until it finishes, for at most 30 seconds, so a stuck
        // load cannot hang the bench.
        while (routine.isRunning && loadWatch.Elapsed.TotalSeconds < 30)
        {
            frameWatch.Restart();
            host.RunFrame();
            worstLoadFrame = Math.Max(worstLoadFrame, frameWatch.Elapsed.TotalMilliseconds);
            loadFrames.Add(frameWatch.Elapsed.TotalMilliseconds);
        }

        // Stopped before the ten extra frames: the reported load time leaves them out, while the
        // worst frame and the frame list include them.
        loadWatch.Stop();

        // The first frames that draw the new map belong to the load too: that is where pictures went up.
        for (var i = 0; i < 10; i++)
        {
            frameWatch.Restart();
            host.RunFrame();
            worstLoadFrame = Math.Max(worstLoadFrame, frameWatch.Elapsed.TotalMilliseconds);
            loadFrames.Add(frameWatch.Elapsed.TotalMilliseconds);
        }

        game.scrollView!.SetZoom(0.25f);
        host.RunFrame();
        // Stays null when no reactions are wanted, and the Keep calls below then do nothing.
        var reactions = reactionsPlaying > 0 ? new ReactionLoad(game, reactionsPlaying) : null;

        // Settle: tweens of the bar and the first pictures of every camera.
        for (var i = 0; i < 120; i++)
        {
            reactions?.Keep();
            host.RunFrame();
        }

        var mapCamera = game.mapCamera!.camera!;
        // Labels the coming pass with the camera's own name string, the same instance the map pass
        // is searched by. The delegate sits in a variable so that the identical one can be
        // unsubscribed.
        Action<Camera> nameNextPass = c => recorder.nextPassName = c.sceneObject.name;
        Camera.onPreRender += nameNextPass;
        // Recording is on for exactly one frame; the settling before it keeps start-up animation
        // out of the recording.
        recorder.recording = true;
        host.RunFrame();
        recorder.recording = false;
        Camera.onPreRender -= nameNextPass;
        // Turned into text now, since the frames run later would replace these figures.
        var stats = Graphics.lastFrame.ToString();

        var passes = recorder.passes;
        // The target test rules out a pass of the same name drawn into a render texture. If
        // nothing matches, mapPass is null, the filters below keep no pass, and the map replay
        // shows only the black clear.
        var mapPass = passes.FirstOrDefault(p => ReferenceEquals(p.name, mapCamera.sceneObject.name) && p.target == null);
        // Declared after host, so it is disposed first, while the window its GPU objects belong to
        // is still open.
        using var replay = new RaylibReplay(passes);

        // Warm both paths (shader compiles, first uploads) before timing.
        for (var i = 0; i < 20; i++)
        {
            reactions?.Keep();
            host.RunFrame();
            // The full replay comes before the map-only one because it fills the render textures
            // that a single pass may sample.
            ReplayFrame(replay, null);
            GameMapFrame(mapCamera);
            ReplayFrame(replay, p => ReferenceEquals(p, mapPass));
        }

        // A look at both pictures, to see the replay draws what the game draws.
        var shots = Environment.GetEnvironmentVariable("PEEKHAVEN_BENCH_SHOTS");
        // Naming a directory in the variable turns the pictures on; MapPicturesDiffer later writes
        // its two map pictures there as well.
        if (!string.IsNullOrEmpty(shots))
        {
            Directory.CreateDirectory(shots);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            replay.Draw(null);
            Raylib.TakeScreenshot(Path.Combine(shots, "replay.png"));
            Raylib.EndDrawing();
            ScreenCapture.CaptureScreenshot(Path.Combine(shots, "game.png"));
            host.RunFrame();
        }

        // The map pass alone, both ways: the raw figure means something only if the replay draws the map.
        var mapDiffers = MapPicturesDiffer(replay, mapPass, mapCamera, shots);
        // Runs before the main rounds, so its frames are in none of the figures below.
        if (Environment.GetEnvironmentVariable("PEEKHAVEN_BENCH_PARTS") == "1")
        {
            report.AddRange(PartsReport(host, replay, passes, mapCamera, rounds));
        }

        var gameFull = new double[rounds];
        var replayFull = new double[rounds];
        var gameMap = new double[rounds];
        var replayMap = new double[rounds];
        long bytes = 0;
        // Each round times all four variants back to back, so a slow drift in machine speed
        // touches them alike instead of favouring one.
        for (var r = 0; r < rounds; r++)
        {
            // Counts allocations of this thread only. Keep lies inside both the time and the byte
            // count, so the upkeep of reactions is charged to the game's full frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frameWatch.Restart();
            reactions?.Keep();
            host.RunFrame();
            gameFull[r] = frameWatch.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            frameWatch.Restart();
            ReplayFrame(replay, null);
            replayFull[r] = frameWatch.Elapsed.TotalMilliseconds;

            frameWatch.Restart();
            GameMapFrame(mapCamera);
            gameMap[r] = frameWatch.Elapsed.TotalMilliseconds;

            frameWatch.Restart();
            ReplayFrame(replay, p => ReferenceEquals(p, mapPass));
            replayMap[r] = frameWatch.Elapsed.TotalMilliseconds;
        }

        report.Add($"{identifier}: zoom {game.zoom:0.00}, reactions kept playing {reactionsPlaying}, window {Screen.width}x{Screen.height}, load {loadWatch.ElapsedMilliseconds} ms (worst frame of the load and the 10 after it {worstLoadFrame:0} ms), {rounds} rounds");
        report.Add($"load frames (ms): {string.Join(" ", loadFrames.Select(f => f.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        report.Add($"recorded frame: {stats}; {passes.Count} passes, {passes.Sum(p => p.draws.Count)} draws, {passes.Sum(p => p.quadCount)} quads"
            + $" ({recorder.nonQuadGroups} non-quad draws as bounding quads, {replay.skippedMaskDraws} mask draws not replayed)");
        // Passes with the same name and target size share one line: two passes called A into
        // 256x256 textures print as x2 with their draws and quads added up.
        foreach (var group in passes.GroupBy(p => (p.name, size: p.target == null ? "window" : $"{p.target.width}x{p.target.height}")))
        {
            report.Add($"  pass {group.Key.name,-22} {group.Key.size,-10} x{group.Count()}: {group.Sum(p => p.draws.Count)} draws, {group.Sum(p => p.quadCount)} quads");
        }

        var gf = Median(gameFull);
        var rf = Median(replayFull);
        var gm = Median(gameMap);
        var rm = Median(replayMap);
        // Above 1 the game is slower than the replay: 3.00 ms against 2.00 ms prints 1.50x.
        report.Add($"full frame   game {gf:0.00} ms   raw {rf:0.00} ms   game/raw {gf / rf:0.00}x   (p95 game {P95(gameFull):0.00} ms)");
        report.Add($"map pass     game {gm:0.00} ms   raw {rm:0.00} ms   game/raw {gm / rm:0.00}x");
        // These are means over every GameMapFrame call, the 20 warm-up ones included (220 calls
        // for 200 rounds), so the two need not add up to the median above.
        report.Add($"map pass     engine {Ms(MapSplit[0]):0.00} ms, swap (the driver draws) {Ms(MapSplit[1]):0.00} ms, mean");
        report.Add($"full frame against the raw map pass alone: {gf / rm:0.00}x");
        report.Add($"map pass pictures, game against replay: {mapDiffers:0.0} % of pixels differ (moving figures; near 100 % means the replay drew nothing)");
        report.Add($"bytes/frame while timing the game's frames: mean {(double)bytes / rounds:0.##}");
        EngineLoop.Reset();
        Log.EchoToConsole = true;
        return report;
    }

    /// <summary>Percent of the window's pixels where the game's map pass alone and its replay differ.</summary>
    private static double MapPicturesDiffer(RaylibReplay replay, RecordedPass? mapPass, Camera mapCamera, string? shots)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        replay.Draw(p => ReferenceEquals(p, mapPass));
        // Raylib holds quads back in its batch, so without this flush the last of them would be
        // missing from the pixels read next.
        Rlgl.DrawRenderBatchActive();
        // Read before EndDrawing, because the back buffer's content is not dependable after the
        // swap.
        var raw = Graphics.device.ReadScreenPixels();
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        mapCamera.Render();
        var game = Graphics.device.ReadScreenPixels();
        Raylib.EndDrawing();
        if (!string.IsNullOrEmpty(shots))
        {
            raw.SavePng(Path.Combine(shots, "replay-map.png"));
            game.SavePng(Path.Combine(shots, "game-map.png"));
        }

        var a = raw.pixels;
        var b = game.pixels;
        // Four bytes make a pixel, and the shorter picture sets the limit so that neither array is
        // overrun.
        var count = Math.Min(a.Length, b.Length) / 4;
        var differ = 0;
        for (var i = 0; i < count * 4; i += 4)
        {
            // A difference of up to 8 in a colour channel counts as equal, which absorbs rounding:
            // 100 against 108 matches, 100 against 109 does not. The fourth byte is ignored.
            if (Math.Abs(a[i] - b[i]) > 8 || Math.Abs(a[i + 1] - b[i + 1]) > 8 || Math.Abs(a[i + 2] - b[i + 2]) > 8)
            {
                differ++;
            }
        }

        // With no pixels to compare the answer is 100, the same as a complete mismatch, and a
        // division by zero is avoided.
        return count == 0 ? 100 : differ * 100.0 / count;
    }

    /// <summary>
    /// Each piece of the frame alone, game and replay, in turns (PEEKHAVEN_BENCH_PARTS=1): the window clear,
    /// every camera, the interface, and each recorded pass's raw replay.
    /// </summary>
    private static List<string> PartsReport(RaylibHost host, RaylibReplay replay, List<RecordedPass> passes, Camera mapCamera, int rounds)
    {
        // Each action is a complete frame with its own swap. Subtracting the swap-only entry gives
        // a rough cost for the piece itself.
        var parts = new List<(string name, Action act)>
        {
            ("nothing (swap only)", () => { Raylib.BeginDrawing(); Raylib.EndDrawing(); }),
            ("game: window clear", () =>
            {
                Raylib.BeginDrawing();
                Graphics.batch.BeginScreen();
                Graphics.batch.Clear(Peekhaven.Engine.Color.black);
                Graphics.batch.End();
                Raylib.EndDrawing();
            }),
            ("game: map camera", () => { Raylib.BeginDrawing(); mapCamera.Render(); Raylib.EndDrawing(); }),
            ("game: interface", () => { Raylib.BeginDrawing(); RenderPipeline.DrawOverlays(Graphics.batch); Raylib.EndDrawing(); }),
            ("game: whole frame", () => host.RunFrame()),
        };
        // Only active cameras that render into a texture are added; the map camera already has its
        // own entry.
        foreach (var camera in Camera.allCameras.Where(c => c.targetTexture != null && c.isActiveAndEnabled).ToList())
        {
            parts.Add(($"game: {camera.sceneObject.name} {camera.targetTexture!.width}", () => { Raylib.BeginDrawing(); camera.Render(); Raylib.EndDrawing(); }));
        }

        foreach (var pass in passes.Where(p => p.draws.Count > 0))
        {
            var size = pass.target == null ? "window" : $"{pass.target.width}";
            // Each closure holds its own pass. Replayed alone, it samples render textures that
            // earlier full replays filled.
            parts.Add(($"raw: {pass.name} {size}", () => ReplayFrame(replay, p => ReferenceEquals(p, pass))));
        }

        parts.Add(("raw: whole frame", () => ReplayFrame(replay, null)));
        // Lists the twelve window quads with the largest dest area, since a software driver's work
        // grows with the pixels covered: a full 1920x1080 quad is 2,073,600 of them.
        var big = passes.Where(p => p.target == null).SelectMany(p => p.draws.SelectMany(d => d.quads.Select(q => (p.name, d, q))))
            .OrderByDescending(x => x.q.dest.Width * x.q.dest.Height).Take(12)
            .Select(x => $"  big quad in {x.name}: {x.q.dest.Width:0}x{x.q.dest.Height:0} at {x.q.dest.X:0},{x.q.dest.Y:0}, texture {x.d.texture.width}x{x.d.texture.height} {x.d.texture.name}, tint alpha {x.q.tint.A}, shader {x.d.material.shader.name}, mask {x.d.mask}").ToList();
        var times = parts.Select(_ => new double[rounds]).ToArray();
        var watch = new Stopwatch();
        // Rounds are the outer loop, so the parts take turns and a brief disturbance does not land
        // on one part's samples alone.
        for (var r = 0; r < rounds; r++)
        {
            for (var k = 0; k < parts.Count; k++)
            {
                watch.Restart();
                parts[k].act();
                times[k][r] = watch.Elapsed.TotalMilliseconds;
            }
        }

        return parts.Select((p, k) => $"  part {p.name,-40} {Median(times[k]):0.00} ms").Concat(big).ToList();
    }

    private static void ReplayFrame(RaylibReplay replay, Func<RecordedPass, bool>? keep)
    {
        Raylib.BeginDrawing();
        // Clears even when the filter drops the pass that would have cleared, so nothing from an
        // earlier frame shows through.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        replay.Draw(keep);
        Raylib.EndDrawing();
    }

    // The engine's own map pass and nothing else: cull, sort, batch and draw through the device.
    private static void GameMapFrame(Camera mapCamera)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The clock starts after BeginDrawing and the clear, so neither is in the split, though
        // the caller's own watch does include them.
        var t1 = Stopwatch.GetTimestamp();
        mapCamera.Render();
        var t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t3 = Stopwatch.GetTimestamp();
        MapSplit[0] += t2 - t1;
        MapSplit[1] += t3 - t2;
        MapSplit[2]++;
    }

    // Engine time inside the map pass (cull, sort, batch, submit) and the swap, where the driver rasterises.
    private static readonly long[] MapSplit = new long[3];

    /// <summary>
    /// Converts summed ticks to mean milliseconds per call, with slot 2 of MapSplit as the number
    /// of calls. At 1,000,000,000 ticks a second, 440,000,000 ticks over 220 calls give 2.00 ms.
    /// The floor of 1 avoids dividing by zero before any call.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, MapSplit[2]);

    private static double Median(double[] values)
    {
        // Sorting a copy leaves the caller's samples in round order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // For an even count this is the upper of the two middle values, not their mean: 200
        // samples give index 100.
        return sorted[sorted.Length / 2];
    }

    private static double P95(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // The cast rounds down, so 200 samples give index 190 and a single sample gives index 0;
        // the index stays below the length for any array that is not empty.
        return sorted[(int)(sorted.Length * 0.95)];
    }
}
