/*
 * Measures whole game frames while a scripted finger drags a loaded map about. Run brings up the
 * real game scene on a headless host, loads the chosen level, zooms out, then steps 300 warm-up
 * frames and 1,000 measured ones. Derived benchmarks change the load through two overridable
 * properties: activePowerUp, switched on before the warm-up, and reactionsPlaying, which a
 * ReactionLoad keeps topped up. Input source, player record and scene are global state and are set
 * up before the level loads.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Scenes;

namespace Peekhaven.Bench;

/// <summary>The densest story map in the real game scene at the far view, panned by a dragging finger every frame, loupe camera rendering.</summary>
public class LevelPanBench : IBench
{
    public virtual string Name => "level-pan";

    public virtual string Description => "densest level at zoom 0.25 while panning, loupe camera rendering: CPU ms/frame and bytes/frame";

    /// <summary>The power-up running while the map pans; None for plain play.</summary>
    protected virtual PowerUpType activePowerUp => PowerUpType.None;

    /// <summary>Map reactions kept playing at once while the map pans; none for plain play.</summary>
    protected virtual int reactionsPlaying => 0;

    public IEnumerable<string> Run(string[] args)
    {
        const int warmup = 300;
        const int frames = 1_000;
        var identifier = args.Length > 0 ? args[0] : "level_07";

        EngineLoop.Reset();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();
        if (Graphics.device is NullGraphicsDevice device)
        {
            // The finger's path below is centred on 960, 540, the middle of this size, so the two
            // have to change together.
            device.framebufferWidth = 1920;
            device.framebufferHeight = 1080;
        }

        var script = new ScriptedInput();
        Input.source = script;
        // Installed before the scene loads, so the game starts from a new record held in memory
        // and not from a saved one.
        PlayRecord.UseInMemory(Peekhaven.Persistence.SaveManager.NewRecord());
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        var game = GameController.instance;
        var entry = game.levelsData?.LevelDataForIdentifier(identifier) ?? throw new InvalidOperationException($"no level {identifier}");
        var load = Stopwatch.StartNew();
        var routine = game.StartRoutine(game.LoadLevel(entry));
        host.RunUntil(() => !routine.isRunning, 30f);
        load.Stop();
        game.scrollView!.SetZoom(0.25f);
        if (activePowerUp != PowerUpType.None)
        {
            PowerUpManager.instance.UsePowerUp(activePowerUp, true);
        }

        host.Step();
        // Built after the zoom and a frame to settle, because ReactionLoad ranks what it can poke
        // by distance from the camera at the moment it is constructed.
        var reactions = reactionsPlaying > 0 ? new ReactionLoad(game, reactionsPlaying) : null;

        // One finger held down, circling, so the map pans every frame through the real input path.
        var centre = new Vector2(960, 540);
        script.Press(0, centre);
        host.Step();
        var frame = 0;
        var leastPlaying = int.MaxValue;
        // x swings 400 either way in about 126 frames and y swings 250 in about 180, so the path
        // shifts from lap to lap. It stays within 560 to 1360 by 290 to 790, inside the
        // framebuffer.
        void Move()
        {
            var a = frame++ * 0.05f;
            script.Move(0, centre + new Vector2(MathF.Cos(a) * 400f, MathF.Sin(a * 0.7f) * 250f));
        }

        for (var i = 0; i < warmup; i++)
        {
            Move();
            reactions?.Keep();
            host.Step();
        }

        var times = new double[frames];
        long totalBytes = 0;
        long maxBytes = 0;
        var allocatingFrames = 0;
        var watch = new Stopwatch();
        var startOffset = game.content!.anchoredPosition;
        var travelled = 0f;
        var last = startOffset;
        for (var f = 0; f < frames; f++)
        {
            // Done before the readings start, so scripting the finger is not charged to the frame;
            // the game's response to it is.
            Move();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();

            // starting a show is part of the frame that starts it
            reactions?.Keep();
            host.Step();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sampled after the step, when shows that ended during the frame are already gone. The
            // minimum can therefore lie below reactionsPlaying although Keep topped them up just
            // before.
            leastPlaying = Math.Min(leastPlaying, reactions?.playing ?? 0);
            totalBytes += bytes;
            maxBytes = Math.Max(maxBytes, bytes);
            allocatingFrames += bytes > 0 ? 1 : 0;
            times[f] = watch.Elapsed.TotalMilliseconds;
            // Summed step by step, because the finger circles and the distance from start to end
            // could be small after a long pan. A total of 0 would mean the drag moved nothing.
            travelled += Vector2.Distance(last, game.content.anchoredPosition);
            last = game.content.anchoredPosition;
        }

        // These are read while the finger is still down, since the release, the extra step and the
        // reset would change them.
        var stats = Graphics.lastFrame.ToString();
        var targets = game.level!.targets.Count;
        var zoom = game.zoom;
        var active = PowerUpManager.instanceExists ? PowerUpManager.instance.activePowerUpType : PowerUpType.None;
        script.Release(0);
        host.Step();
        Array.Sort(times);
        EngineLoop.Reset();
        Log.EchoToConsole = true;

        yield return $"{identifier}: {targets} targets, zoom {zoom:0.00}, power-up {active}, {(reactions == null ? "" : $"reactions kept at {reactionsPlaying} (at least {leastPlaying} still playing as a frame ends), ")}load {load.ElapsedMilliseconds} ms, content travelled {travelled:0} units over {frames} frames";
        yield return $"last frame: {stats}";
        yield return $"ms/frame: mean {times.Average():0.000}, median {times[frames / 2]:0.000}, p95 {times[(int)(frames * 0.95)]:0.000}, max {times[^1]:0.000}";
        yield return $"bytes/frame: mean {(double)totalBytes / frames:0.##}, max {maxBytes}, frames allocating {allocatingFrames}";
    }
}
