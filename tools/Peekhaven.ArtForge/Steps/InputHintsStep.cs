/*
 * Draws the input pictures and packs them into the ui/input atlas. Run opens the typeface that the
 * lettered pictures share, calls one builder per picture and hands the list to the packer. Each
 * builder makes its own surface with the origin at the centre and y pointing up, gives its Ink a
 * Rand keyed by a string of its own, paints from back to front and returns the result as a Pic.
 * Coordinates are therefore pixels from the centre, and a shape must stay within half the canvas
 * size.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// Pictures for playing with keys and pads, in ui/input: the focus ring drawn around the focused control
/// (nine-sliced), the pad's buttons, sticks and D-pad, and the two mouse gestures the hints show.
/// </summary>
public sealed class InputHintsStep : IForgeStep
{
    public string Name => "inputhints";
    public int Order => 34;

    /// <summary>
    /// Nine-slice border in pixels on the 160-pixel ring picture, which leaves a 40-pixel middle to
    /// stretch. It has to contain the whole corner: the inner edge starts 28 pixels in and its
    /// rounding of 20 ends at 48, so a border under 48 would stretch the curve.
    /// </summary>
    public const int RingBorder = 60;

    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    private static readonly SKColor Grey = SKColor.Parse("#5B534C");
    private static readonly SKColor Green = SKColor.Parse("#6FA35A");
    private static readonly SKColor Red = SKColor.Parse("#C2413B");
    private static readonly SKColor Blue = SKColor.Parse("#4C7FB8");
    private static readonly SKColor Yellow = SKColor.Parse("#E3B23C");

    public void Run(ForgeContext context)
    {
        // Needs the font to be in the content folder already; a single typeface serves the
        // lettered pictures and is disposed when Run ends.
        using var typeface = SKTypeface.FromFile(Path.Combine(context.ContentDir, "fonts", "NotoSans-Bold.ttf"));
        var pics = new List<Pic>
        {
            FocusRing(),
            Face("pad_a", "A", Green, typeface), Face("pad_b", "B", Red, typeface),
            Face("pad_x", "X", Blue, typeface), Face("pad_y", "Y", Yellow, typeface),
            Shoulder("pad_lb", "LB", typeface), Shoulder("pad_rb", "RB", typeface),
            Trigger("pad_lt", "LT", typeface), Trigger("pad_rt", "RT", typeface),
            Stick("pad_ls", "L", typeface), Stick("pad_rs", "R", typeface),
            Start(), Dpad(),
            Mouse("mouse_drag", wheel: false), Mouse("mouse_wheel", wheel: true),
        };
        // Untrimmed, so each picture keeps its full canvas and the ring's border stays measured
        // from the canvas edge.
        var page = Atlas.Pack(context.ContentDir, "ui/input", pics, trim: false);
        if (context.SheetsDir != null)
        {
            Console.WriteLine($"  ui/input {page.Width}x{page.Height}");
        }
    }

    // A gold brush band between two ink lines, a little uneven as if drawn round the button by hand.
    private static Pic FocusRing()
    {
        const int size = 160;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/focus-ring"));
        // With half the canvas at 80, the outer edge at 72 leaves 8 pixels for the outline's width
        // and the jitter.
        const float half = 72f, width = 20f;
        var outer = Ink.Smooth(ink.Jitter(Ink.Box(-half, -half, half, half, 34), 0.7f), true);
        var inner = Ink.Smooth(ink.Jitter(Ink.Box(-half + width, -half + width, half - width, half - width, 20), 0.7f), true);
        using (var band = new SKPath())
        {
            // Even-odd filling turns the inner contour into a hole whichever way it winds, so the
            // control inside the ring stays visible.
            band.FillType = SKPathFillType.EvenOdd;
            band.AddPath(outer);
            band.AddPath(inner);
            ink.FillPath(band, Gold);
            ink.Hatch(band, Shade(Gold), 4f, 0.35f, 1f);
        }

        // The outlines come after the fill and hatching so that they cover the band's edges.
        ink.Outline(outer, 5f, closed: true, taper: false);
        ink.Outline(inner, 3.5f, closed: true, taper: false);
        return new Pic("focus_ring", s.Take(), border: new[] { RingBorder, RingBorder, RingBorder, RingBorder });
    }

    private static Pic Face(string name, string letter, SKColor colour, SKTypeface typeface)
    {
        const int size = 80;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/" + name));
        // A faint shadow, shifted right and down because y points up. It is painted first, so the
        // body hides all but a crescent of it.
        ink.FillPath(Ink.Smooth(Ink.Ellipse(2, -3, 34, 34, 20), true), SKColors.Black.WithAlpha(50));
        var body = ink.Shape(Ink.Ellipse(0, 0, 33, 33, 20), colour, 3.5f, 0.4f);
        ink.Hatch(body, Shade(colour), 5f, 0.3f, 1f);
        Letter(s.Canvas, letter, 0, 0, 40, typeface);
        return new Pic(name, s.Take());
    }

    private static Pic Shoulder(string name, string text, SKTypeface typeface)
    {
        const int w = 112, h = 64;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/" + name));
        var body = ink.Shape(Ink.Box(-50, -24, 50, 24, 20), Grey, 3.5f, 0.4f, false);
        ink.Hatch(body, Shade(Grey), 5f, 0.25f, 1f);
        Letter(s.Canvas, text, 0, 0, 30, typeface);
        return new Pic(name, s.Take());
    }

    private static Pic Trigger(string name, string text, SKTypeface typeface)
    {
        const int w = 88, h = 92;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/" + name));
        // Listed from the flat bottom edge round to the tapered top at (0, 40). The full width of
        // 68 holds only up to y 12, which is why the text sits slightly below the centre.
        var outline = new List<SKPoint> { new(-34, -40), new(34, -40), new(34, 12), new(26, 30), new(0, 40), new(-26, 30), new(-34, 12) };
        var body = ink.Shape(outline, Grey, 3.5f, 0.4f);
        ink.Hatch(body, Shade(Grey), 5f, 0.25f, 1f);
        Letter(s.Canvas, text, 0, -4, 30, typeface);
        return new Pic(name, s.Take());
    }

    private static Pic Stick(string name, string text, SKTypeface typeface)
    {
        const int size = 88;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/" + name));
        ink.Shape(Ink.Ellipse(0, 0, 40, 40, 22), Shade(Grey), 3f, 0.4f);
        // The cap is raised by 2 over the base, showing 9 pixels of rim above it and 13 below; the
        // letter uses the same offset to stay centred on the cap.
        var cap = ink.Shape(Ink.Ellipse(0, 2, 29, 29, 20), Grey, 3.5f, 0.4f);
        ink.Hatch(cap, Shade(Grey), 5f, 0.25f, 1f);
        Letter(s.Canvas, text, 0, 2, 32, typeface);
        return new Pic(name, s.Take());
    }

    // The menu button: three short strokes on a small pill.
    private static Pic Start()
    {
        const int w = 88, h = 64;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/pad_start"));
        var body = ink.Shape(Ink.Box(-38, -24, 38, 24, 22), Grey, 3.5f, 0.4f, false);
        ink.Hatch(body, Shade(Grey), 5f, 0.25f, 1f);
        for (var y = -10; y <= 10; y += 10)
        {
            ink.Line(-16, y, 16, y, 4.5f, Paper);
        }

        return new Pic("pad_start", s.Take());
    }

    private static Pic Dpad()
    {
        const int size = 96;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/pad_dpad"));
        // Here a is half an arm's width and b its reach. The twelve corners must stay in outline
        // order, or the cross would fold over itself.
        const float a = 14f, b = 42f;
        var cross = new List<SKPoint>
        {
            new(-a, b), new(a, b), new(a, a), new(b, a), new(b, -a), new(a, -a), new(a, -b), new(-a, -b), new(-a, -a), new(-b, -a), new(-b, a), new(-a, a),
        };
        var body = ink.Shape(cross, Grey, 3.5f, 0.4f, false);
        ink.Hatch(body, Shade(Grey), 5f, 0.25f, 1f);
        foreach (var (dx, dy) in new[] { (0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f) })
        {
            var tip = new SKPoint(dx * 36, dy * 36);
            // This is the direction turned by a quarter, which gives the arrow its width. For
            // right (1, 0) the tip is (36, 0) and the back corners are (24, 7) and (24, -7),
            // inside the arm's end at 42.
            var side = new SKPoint(-dy * 7, dx * 7);
            var back = new SKPoint(dx * 24, dy * 24);
            ink.FillPath(Ink.Poly(new List<SKPoint> { tip, back + side, back - side }, true), Paper);
        }

        return new Pic("pad_dpad", s.Take());
    }

    // A mouse: the left button filled (drag), or the wheel with arrows above and below (zoom).
    private static Pic Mouse(string name, bool wheel)
    {
        const int w = 96, h = 120;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("input/" + name));
        var body = ink.Shape(Ink.Ellipse(0, -6, 30, 46, 24), Paper, 3.5f, 0.4f);
        s.Canvas.Save();
        // The clip trims the plain gold rectangle to the curved body. It must be undone before the
        // arrows, which lie outside the body.
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        if (!wheel)
        {
            using var left = new SKPath();
            // With y up, 4 to 60 is the upper part and x below 0 the left half, so this covers the
            // left button.
            left.AddRect(new SKRect(-40, 4, 0, 60));
            ink.FillPath(left, Gold);
        }

        s.Canvas.Restore();
        // The dividing lines follow the fill to cover its straight edges, and stop just inside the
        // body, which is about 29 wide to each side at y 4 and tops out at 40.
        ink.Line(-28, 4, 28, 4, 2.6f);
        ink.Line(0, 4, 0, 38, 2.6f);
        if (wheel)
        {
            ink.Shape(Ink.Box(-6, 10, 6, 32, 6), Gold, 2.6f, 0.2f, false);
            // The up arrow stands above the body's top at 40. The down arrow stands to the right
            // of the wheel, its base at y 28 starting at x 27, where the body has curved in to
            // about 20.
            ink.FillPath(Ink.Poly(new List<SKPoint> { new(0, 58), new(-9, 46), new(9, 46) }, true), Ink.InkColor);
            ink.FillPath(Ink.Poly(new List<SKPoint> { new(36, 16), new(27, 28), new(45, 28) }, true), Ink.InkColor);
        }
        else
        {
            foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f) })
            {
                // The arrows span 36 to 46 on both sides, between the body's edge at 30 and the
                // canvas edge at 48.
                var tip = new SKPoint(dx * 46, -6);
                var back = new SKPoint(dx * 36, -6);
                ink.FillPath(Ink.Poly(new List<SKPoint> { tip, new(back.X, back.Y + 8), new(back.X, back.Y - 8) }, true), Ink.InkColor);
            }
        }

        return new Pic(name, s.Take());
    }

    // Light text with an ink edge, drawn the right way up on the y-up surface.
    private static void Letter(SKCanvas canvas, string text, float x, float y, float size, SKTypeface typeface)
    {
        using var font = new SKFont(typeface, size);
        using var edge = new SKPaint { IsAntialias = true, Color = Ink.InkColor, Style = SKPaintStyle.Stroke, StrokeWidth = 4f, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = Paper };
        var width = font.MeasureText(text);
        font.GetFontMetrics(out var metrics);
        // Skia's ascent is negative and its descent positive, so this centres the font's line
        // height on y. An ascent of -30 and a descent of 10 give a baseline of 10, and the text
        // spans -20 to 20.
        var baseline = -(metrics.Ascent + metrics.Descent) / 2f;
        canvas.Save();
        canvas.Translate(x, y);
        // Undoes the surface's upward y for the glyphs, which would otherwise come out mirrored;
        // it follows the translation so that the flip happens about the text's own centre.
        canvas.Scale(1, -1);
        // The 4-pixel stroke straddles the glyph outline, and the fill drawn over it hides the
        // inner half, leaving about 2 pixels of ink outside.
        canvas.DrawText(text, -width / 2f, baseline, font, edge);
        canvas.DrawText(text, -width / 2f, baseline, font, fill);
        canvas.Restore();
    }
}
