/*
 * Measures a scene of randomly placed atlas sprites and an optional canvas, either in a real
 * window or on the null device. Run picks the host, has Build create the scene, warms it up, then
 * times whole frames and afterwards the render stage by itself. It does all this when called and
 * returns a finished list, so the hosts are disposed and the static engine state is reset before
 * the caller sees a line. Build leaves the number of interface elements in a static field that Run
 * puts in its report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Bench;

/// <summary>
/// 5,000 sprites from one atlas under one camera, plus a canvas of 300 interface elements (250 images
/// from one skin atlas, half of them sliced, and 50 labels): draw calls, CPU frame time and bytes
/// allocated per frame after warm-up.
/// Opens a window when a display exists (or with --window); --headless uses the null device,
/// --no-interface leaves the canvas out.
/// </summary>
public sealed class SpriteBench : IBench
{
    public string Name => "sprites";

    public string Description => "5,000 atlas sprites + 300 interface elements: draw calls, frame ms, bytes/frame";

    public IEnumerable<string> Run(string[] args)
    {
        // --headless wins over --window. With neither, an unset or empty DISPLAY variable selects
        // the null device.
        var headless = args.Contains("--headless") || (!args.Contains("--window") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        var frames = ReadInt(args, "--frames", 600);
        var sprites = ReadInt(args, "--sprites", 5000);
        var lines = new List<string>();

        EngineLoop.Reset();
        Time.targetFrameRate = 0;
        RaylibHost? window = null;
        HeadlessHost? headlessHost = null;
        if (headless)
        {
            Graphics.device = new NullGraphicsDevice(1280, 720);
            headlessHost = new HeadlessHost();
        }
        else
        {
            window = new RaylibHost(1280, 720, "sprites bench");
            window.Open();
        }

        // Host and graphics device are in place before Build creates textures and scene objects;
        // the finally block releases them even if a frame throws.
        try
        {
            Build(sprites, !args.Contains("--no-interface"));
            // Exactly one of the two hosts is non-null, which is what makes the null-forgiving
            // operator below hold.
            void Frame()
            {
                if (window != null)
                {
                    window.RunFrame();
                }
                else
                {
                    headlessHost!.Step();
                }
            }

            // These frames let components start and caches fill before anything is timed.
            for (var i = 0; i < 120; i++)
            {
                Frame();
            }

            // The second collection frees what the finalizers released, so the measured frames
            // begin with a settled heap.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // Both arrays are allocated before the byte counter is read, so they don't count as
            // frame allocations.
            var times = new double[frames];
            var renderTimes = new double[frames];
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var gcBefore = GC.CollectionCount(0);
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            var gcs = GC.CollectionCount(0) - gcBefore;

            // The render stage alone, on the same scene.
            var renderAllocBefore = GC.GetAllocatedBytesForCurrentThread();
            // Takes as many samples as the loop above, so the render mean can be set directly
            // against the frame mean.
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                RenderSystem.RenderFrame();
                renderTimes[i] = sw.Elapsed.TotalMilliseconds;
            }

            var renderAllocated = GC.GetAllocatedBytesForCurrentThread() - renderAllocBefore;
            // Read after the render-only loop, so the counts belong to its last call.
            var stats = Graphics.lastFrame;
            lines.Add($"mode: {(headless ? "headless (null device)" : $"window {Screen.width}x{Screen.height}")}");
            lines.Add($"sprites: {sprites} world + {_interfaceElements} interface elements, frames measured: {frames}");
            lines.Add($"draw calls per frame: {stats.drawCalls} (passes {stats.passes}, drawn {stats.drawn}, culled {stats.culled}, vertices {stats.vertices})");
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame CPU ms: mean {times.Average():0.00}, median {Median(times):0.00}, p95 {Percentile(times, 0.95):0.00}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"render stage ms: mean {renderTimes.Average():0.00}, median {Median(renderTimes):0.00}, bytes allocated per render {renderAllocated / (double)frames:0.0}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"bytes allocated per frame: {allocated / (double)frames:0.0} (gen0 collections {gcs})"));
        }
        finally
        {
            window?.Dispose();
            headlessHost?.Dispose();
            EngineLoop.Reset();
            Graphics.Reset();
        }

        return lines;
    }

    /// <summary>
    /// The fixed seed gives the same noise, positions and sorting orders on every run. One
    /// generator serves the atlas first and the sprites after it, so a change to the atlas size
    /// also moves every sprite.
    /// </summary>
    private static void Build(int count, bool withInterface)
    {
        var atlasImage = new PixelImage(1024, 1024);
        var rng = new Random(5);
        // Four bytes per pixel: three random colour channels, then a full alpha.
        for (var i = 0; i < atlasImage.pixels.Length; i += 4)
        {
            atlasImage.pixels[i] = (byte)rng.Next(256);
            atlasImage.pixels[i + 1] = (byte)rng.Next(256);
            atlasImage.pixels[i + 2] = (byte)rng.Next(256);
            atlasImage.pixels[i + 3] = 255;
        }

        var atlas = Texture.FromImage(atlasImage);
        var regions = new Sprite[64];
        for (var i = 0; i < regions.Length; i++)
        {
            // An 8 by 8 grid of 128-pixel cells: i = 10 gives x = 256, y = 128. The region is 96
            // wide, leaving 32 pixels of each cell unused.
            regions[i] = new Sprite(atlas, $"r{i}", (i % 8) * 128, (i / 8) * 128, 96, 128);
        }

        var camObj = new SceneObject("camera");
        camObj.transform.position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 12;
        var root = new SceneObject("sprites");
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject($"s{i}");
            o.transform.SetParent(root.transform, false);
            // Spreads the sprites over x from -20 to 20 and y from -11 to 11.
            o.transform.localPosition = new Vector3((float)((rng.NextDouble() * 40) - 20), (float)((rng.NextDouble() * 22) - 11), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = regions[i % regions.Length];
            // Two sorting layers and orders from -100 to 99 (the upper bound is exclusive) make
            // the renderer sort sprites that were created in a different order.
            r.sortingLayerName = i % 3 == 0 ? "Characters" : "Default";
            r.sortingOrder = rng.Next(-100, 100);
            if (i % 10 == 0)
            {
                o.AddComponent<Wobble>();
            }
        }

        _interfaceElements = 0;
        if (withInterface)
        {
            BuildInterface();
        }
    }

    /// <summary>
    /// Stays 0 when the interface is left out; otherwise BuildInterface counts it up.
    /// </summary>
    private static int _interfaceElements;

    private static void BuildInterface()
    {
        var skinImage = new PixelImage(256, 256);
        skinImage.Fill(new Color32(230, 220, 200, 255));
        var skin = Texture.FromImage(skinImage);
        var panel = new Sprite(skin, "panel", 0, 0, 64, 64, border: new Vector4(16, 16, 16, 16));
        var icon = new Sprite(skin, "icon", 64, 0, 32, 32);
        Font? font = null;
        // A missing or unreadable font is tolerated: the loop below then puts images where the
        // labels would be, so the element count stays at 300.
        try
        {
            font = Font.Load("fonts/NotoSans-Regular");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
        }

        var canvasObj = new SceneObject("Interface", true);
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.rectTransform!;
        _interfaceElements = 0;
        for (var i = 0; i < 300; i++)
        {
            var rt = new SceneObject($"element {i}", true).rectTransform!;
            rt.SetParent(root, false);
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(36, 36);
            // Thirty 36-pixel elements to a row at a pitch of 40, which leaves gaps of 4: i = 31
            // sits at (50, 50) and i = 299 at (1170, 370).
            rt.anchoredPosition = new Vector2(10 + ((i % 30) * 40), 10 + ((i / 30) * 40));
            // With a font, the 300 elements split into 50 labels, 150 sliced panels (even i) and
            // 100 plain icons (the remaining odd i).
            if (i % 6 == 5 && font != null)
            {
                var label = rt.sceneObject.AddComponent<Label>();
                label.font = font;
                label.fontSize = 14;
                label.text = $"x{i}";
            }
            else
            {
                var image = rt.sceneObject.AddComponent<Image>();
                image.sprite = i % 2 == 0 ? panel : icon;
                image.type = i % 2 == 0 ? ImageType.Sliced : ImageType.Simple;
            }

            _interfaceElements++;
        }
    }

    /// <summary>
    /// Takes the value after the first occurrence of the name. The fallback is used when the name
    /// is absent, is the last argument or is followed by something that isn't an integer.
    /// </summary>
    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order, and picks an existing sample without
    /// interpolating. For 600 values, p = 0.95 gives 569.05 and so index 569; the median is index
    /// 299, the lower of the two middle ones.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>Moves a tenth of the sprites every frame, so cached quads are really rebuilt.</summary>
    private sealed class Wobble : Component
    {
        /// <summary>
        /// The offset is added to this fixed point each frame, so the sprite swings around its
        /// place and doesn't drift.
        /// </summary>
        private Vector3 _home;

        protected override void Start() => _home = transform.localPosition;

        /// <summary>
        /// The home X shifts the phase, so sprites in different columns move out of step, up to 0.2
        /// units to either side.
        /// </summary>
        protected override void Update()
            => transform.localPosition = _home + new Vector3(MathF.Sin(Time.time * 2f + _home.X) * 0.2f, 0, 0);
    }
}
