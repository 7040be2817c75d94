/*
 * Builds a scene of skeletal characters and looping audio sources on a null graphics device, steps
 * it frame by frame and reports averages. Run is an iterator, so nothing happens until its result
 * is enumerated; all building and measuring then takes place before the first line is yielded. The
 * engine is reached through static state, which is why Run resets it before building and again
 * after reading its figures.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Bench;

/// <summary>
/// Whole frames of a headless scene with 300 animated characters drawn by a camera and a few playing
/// sources: what skeletons and audio cost inside the engine loop. Options: --sprites (plain sprites in the
/// skeletons' place, for comparison), --no-skeletons, --no-audio.
/// </summary>
public sealed class SkeletonSceneBench : IBench
{
    public string Name => "skeleton-scene";

    public string Description => "300 skeleton components + 8 sources in full headless frames with a camera: ms and bytes per frame";

    public IEnumerable<string> Run(string[] args)
    {
        EngineLoop.Reset();
        Graphics.device = new NullGraphicsDevice(1280, 720);
        using var host = new HeadlessHost();
        RenderSystem.EnsureInstalled();
        var texture = Texture.FromImage(new PixelImage(64, 64));
        var sprites = new Dictionary<string, Sprite>
        {
            ["body"] = new(texture, "body", 0, 0, 20, 30, false, new Vector2(2, 3), new Vector2(24, 36)),
            ["arm"] = new(texture, "arm", 30, 0, 8, 20, true),
        };
        // Two slots make each character draw a body and an arm. The arm's rotation is 0 at both
        // time 0 and time 1, so a repeat of the animation has no jump.
        const string json = """
        { "skeleton": 1, "width": 40, "height": 80,
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 30 }, { "name": "arm", "parent": "body", "x": 8, "y": 10 } ],
          "slots": [ { "name": "body", "bone": "body", "attachment": "body" }, { "name": "arm", "bone": "arm", "attachment": "arm" } ],
          "attachments": { "body": { "body": { "region": "body" } }, "arm": { "arm": { "region": "arm" } } },
          "animations": { "play": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 50 }, { "time": 1, "value": 0 } ] } } } } }
        """;
        var data = SkeletonData.Parse(json, "bench", n => sprites.GetValueOrDefault(n));
        var camera = new SceneObject("camera");
        camera.transform.localPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().orthographicSize = 8;
        camera.AddComponent<AudioListener>();
        // With --no-skeletons the loop below runs zero times, so --sprites has no effect beside
        // it.
        var characters = args.Contains("--no-skeletons") ? 0 : 300;
        for (var i = 0; i < characters; i++)
        {
            var o = new SceneObject("c" + i);
            // Thirty characters to a row by integer division: i = 0 lands at (-15, -5) and i = 299
            // at (14, 4).
            o.transform.localPosition = new Vector3((i % 30) - 15, (i / 30) - 5, 0);
            if (args.Contains("--sprites"))
            {
                o.AddComponent<SpriteRenderer>().sprite = sprites["body"];
            }
            else
            {
                o.AddComponent<SkeletonAnimation>().skeletonData = data;
            }
        }

        // One second of silence in one channel at 48,000 samples per second; the sources loop it
        // because the run lasts longer than that.
        var clip = AudioClip.Create("hum", new float[48000], 1, 48000);
        var sources = args.Contains("--no-audio") ? 0 : 8;
        for (var i = 0; i < sources; i++)
        {
            var s = new SceneObject("s" + i).AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.spatialBlend = 1;
            s.rolloffMode = AudioRolloffMode.Linear;
        }

        // Warm-up frames keep JIT compilation and first-use allocations out of the figures.
        host.Step(120);
        const int frames = 600;
        var watch = Stopwatch.StartNew();
        // Counts this thread's allocations only; work on other threads does not show in bytes per
        // frame.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        watch.Stop();
        // Describes the last frame alone, and is read before the reset below.
        var drawn = Graphics.lastFrame.drawn;
        EngineLoop.Reset();

        yield return $"drawn per frame: {drawn}";
        yield return $"ms/frame: {watch.Elapsed.TotalMilliseconds / frames:0.0000}";
        yield return $"bytes/frame: {(double)bytes / frames:0.##}";
    }
}
