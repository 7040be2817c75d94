/*
 * Builds a canvas with a fading grid, buttons and a long masked list, then steps it headless while
 * scripted input moves the mouse. Run is an iterator, and all its work is done before the first
 * yield. Build hands back the two components that Run animates every frame, the scroll list and
 * the fade group, and takes its fonts and rectangles from LoadFont and Rect. Input source, default
 * font and log echo are static settings that Run or Build changes for the whole process.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Bench;

/// <summary>
/// An interface of about 300 elements — skinned images, labels, a fading panel and a flung scroll list —
/// with the mouse moving over it, drawn headless: draw calls, CPU time and allocation per frame.
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";

    public string Description => "300 interface elements with a moving scroll list: draw calls, ms/frame, bytes/frame";

    public IEnumerable<string> Run(string[] args)
    {
        const int warmup = 300;
        const int frames = 1_000;

        EngineLoop.Reset();
        Graphics.Reset();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();
        var input = new ScriptedInput();
        InputState.source = input;
        var elements = Build(out var scroll, out var fade);

        var times = new double[frames];
        long maxBytes = 0;
        long totalBytes = 0;
        var drawCalls = 0;
        var watch = new Stopwatch();
        // Negative f marks the warm-up, so f can index the results directly from 0, while f +
        // warmup gives a clock that starts at 0 and never jumps.
        for (var f = -warmup; f < frames; f++)
        {
            // The mouse sweeps across the screen; every second the list is flung again and the panel fades.
            var t = (f + warmup) / 60f;
            // The pointer stays within x 140 to 1140 and y 60 to 660. The two different speeds
            // keep it from retracing one ellipse, so it passes over changing elements.
            input.Move(InputState.MouseLeftId, new Vector2(640 + (500 * MathF.Sin(t)), 360 + (300 * MathF.Cos(t * 0.7f))));
            if ((f + warmup) % 60 == 0)
            {
                // Runs only when f is a multiple of 60, and flips direction each time: -300 gives
                // -5 % 2 = -1 and a downward sign, -240 gives 0 and the opposite. A negative odd
                // remainder is -1, still not 0, so the alternation holds through the warm-up.
                scroll.velocity = new Vector2(0, (f / 60 % 2 == 0 ? 1 : -1) * 1500f);
            }

            // Swings between 0 and 1, so the grid's opacity changes from frame to frame.
            fade.alpha = 0.5f + (0.5f * MathF.Sin(t * 2f));
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            watch.Stop();
            // Warm-up frames are stepped like the others but not recorded; a negative f would also
            // be outside the times array.
            if (f < 0)
            {
                continue;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            maxBytes = Math.Max(maxBytes, bytes);
            totalBytes += bytes;
            times[f] = watch.Elapsed.TotalMilliseconds;
            // Overwritten each frame, so the report shows the last frame's count and not an
            // average.
            drawCalls = Graphics.lastFrame.drawCalls;
        }

        // The median, p95 and maximum are read by position: indexes 500, 950 and the last.
        Array.Sort(times);
        EngineLoop.Reset();
        InputState.Reset();
        Log.EchoToConsole = true;

        yield return $"interface elements: {elements} (images, labels, rows of a scroll list, buttons)";
        yield return $"draw calls/frame: {drawCalls}";
        yield return $"ms/frame: mean {times.Average():0.000}, median {times[frames / 2]:0.000}, p95 {times[(int)(frames * 0.95)]:0.000}, max {times[^1]:0.000}";
        yield return $"bytes/frame: mean {(double)totalBytes / frames:0.##}, max {maxBytes}";
    }

    /// <summary>
    /// Creates the whole interface and returns its element count: 60 * 2 + 20 * 2 + 90 * 3 = 430
    /// from the loops, plus 3, makes 433.
    /// </summary>
    private static int Build(out ScrollRect scroll, out FadeGroup fade)
    {
        var font = LoadFont();
        // Set before any label exists, because the labels below are given no font of their own. It
        // may be null when no font could be loaded.
        Label.defaultFont = font;
        // Each sprite has a fallback, so the bench also runs without the skin: the panel falls
        // back to a white texture, the icon and button to the panel.
        var panelSprite = Resources.Load<Sprite>("ui/skin#panel") ?? Sprite.FromTexture(Texture.white);
        var iconSprite = Resources.Load<Sprite>("ui/skin#icon_coin") ?? panelSprite;
        var buttonSprite = Resources.Load<Sprite>("ui/skin#button") ?? panelSprite;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObj = new SceneObject("Canvas", true);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);
        var root = canvasObj.rectTransform!;
        var count = 0;

        // A grid of 60 icons with 60 counters.
        var grid = Rect(root, "Grid", new Vector2(20, 20), new Vector2(700, 400));
        // One group on the grid's root, so a single alpha value reaches all 60 cells beneath it.
        fade = grid.sceneObject.AddComponent<FadeGroup>();
        for (var i = 0; i < 60; i++)
        {
            // Ten cells to a row at a pitch of 70 by 66, 6 pixels apart: cell 59 is at (630, 330),
            // inside the 700 by 400 grid.
            var cell = Rect(grid, "Cell" + i, new Vector2(i % 10 * 70, i / 10 * 66), new Vector2(64, 60));
            var img = cell.sceneObject.AddComponent<Image>();
            img.sprite = iconSprite;
            img.preserveAspect = true;
            var label = Rect(cell, "Count", new Vector2(0, 0), new Vector2(64, 24)).sceneObject.AddComponent<Label>();
            label.text = (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.fontSize = 18;
            label.alignment = TextAlignment.MiddleCenter;
            count += 2;
        }

        // 20 buttons with captions.
        for (var i = 0; i < 20; i++)
        {
            // Five buttons to a row above the grid: button 19 is at (580, 632).
            var b = Rect(root, "Button" + i, new Vector2(20 + (i % 5 * 140), 440 + (i / 5 * 64)), new Vector2(130, 56));
            var img = b.sceneObject.AddComponent<Image>();
            img.sprite = buttonSprite;
            img.type = ImageType.Sliced;
            b.sceneObject.AddComponent<Button>();
            var label = Rect(b, "Caption", Vector2.Zero, new Vector2(130, 56)).sceneObject.AddComponent<Label>();
            label.text = "Button " + i;
            label.fontSize = 22;
            label.alignment = TextAlignment.MiddleCenter;
            // Keeps the caption, which covers the whole button, from taking the pointer in place
            // of the button's image.
            label.raycastTarget = false;
            count += 2;
        }

        // A masked list of 90 rows (row, icon and text each).
        var view = Rect(root, "List", new Vector2(760, 40), new Vector2(480, 640));
        view.sceneObject.AddComponent<Image>().sprite = panelSprite;
        view.sceneObject.AddComponent<RectMask>();
        scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new SceneObject("Content", true).rectTransform!;
        content.SetParent(view, false);
        // Anchored along the top edge and stretched across the view, with its pivot at the top, so
        // the content extends downwards. A width delta of 0 means the view's own width; the height
        // of 4,500 exceeds the 640 of the view, which gives the list something to scroll.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 90 * 50);
        scroll.content = content;
        for (var i = 0; i < 90; i++)
        {
            var row = new SceneObject("Row" + i, true).rectTransform!;
            row.SetParent(content, false);
            row.anchorMin = row.anchorMax = new Vector2(0, 1);
            row.pivot = new Vector2(0, 1);
            row.sizeDelta = new Vector2(460, 46);
            // Rows hang down from the content's top at a pitch of 50. Each is 46 high, which
            // leaves 4 between them, and the last starts at -4,450.
            row.anchoredPosition = new Vector2(10, -i * 50);
            row.sceneObject.AddComponent<Image>().color = i % 2 == 0 ? Color.FromHex("F3E6C8") : Color.FromHex("E9D9B4");
            Rect(row, "Icon", new Vector2(4, 3), new Vector2(40, 40)).sceneObject.AddComponent<Image>().sprite = iconSprite;
            var label = Rect(row, "Text", new Vector2(52, 0), new Vector2(400, 46)).sceneObject.AddComponent<Label>();
            // Every third row mixes in characters from another script, which brings the second
            // font into play; the others carry colour and spacing tags, so the tag parser is
            // exercised as well.
            label.text = i % 3 == 0 ? $"Target {i} · 目標" : $"Row <color=#B03A2E>{i}</color> <mspace=0.6em>{i * 11}</mspace>";
            label.fontSize = 22;
            label.alignment = TextAlignment.MiddleLeft;
            label.raycastTarget = false;
            count += 3;
        }

        return count + 3;
    }

    /// <summary>
    /// Returns null when a font file is missing or its data is invalid; other exceptions pass
    /// through to the caller.
    /// </summary>
    private static Font? LoadFont()
    {
        try
        {
            return Font.Load("fonts/NotoSans-Regular", "fonts/DroidSansFallbackFull");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds a child whose anchors and pivot are all zero, so position is the offset of its
    /// lower-left corner from the parent's. The parent is set first, since the values after it are
    /// relative to it.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, true).rectTransform!;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
