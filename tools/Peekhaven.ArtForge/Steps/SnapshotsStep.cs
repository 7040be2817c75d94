/*
 * Draws six pictures in code and packs them into the ui/snapshots page. Run calls one private
 * method per picture, each of which opens its own Surface, paints it back to front with an Ink,
 * and returns a named Pic, and Run hands the list to Atlas.Pack. Coordinates are centred on the
 * canvas with y growing upward, so shapes near the top have positive y. The pictures share only
 * the palette fields and StarPoints; each seeds its own Rand from its own string, so extra strokes
 * in one do not use up another's random values.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// Photo mode and the rating card in ui/snapshots: the camera button's picture, the share card and its little
/// snapshot, the rating card and its two stars.
/// </summary>
public sealed class SnapshotsStep : IForgeStep
{
    public string Name => "snapshots";
    public int Order => 33;

    /// <summary>
    /// The palette is shared: Paper, for instance, colours the lens ring, both cards and the little
    /// house, so changing it alters four pictures.
    /// </summary>
    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    private static readonly SKColor PaperDark = SKColor.Parse("#E6D6B4");
    private static readonly SKColor Body = SKColor.Parse("#4A3E36");
    private static readonly SKColor Lens = SKColor.Parse("#5B86B8");
    private static readonly SKColor Red = SKColor.Parse("#C2413B");
    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Green = SKColor.Parse("#6E9F5A");
    private static readonly SKColor Sky = SKColor.Parse("#BFD8E0");

    public void Run(ForgeContext context)
    {
        var pics = new List<Pic> { Camera(), Star(false), Star(true), RatingCard(), PhotoCard(), Snapshot() };
        var page = Atlas.Pack(context.ContentDir, "ui/snapshots", pics);
        // The page is packed either way; a null SheetsDir only silences this size report.
        if (context.SheetsDir != null)
        {
            Console.WriteLine($"  ui/snapshots {page.Width}x{page.Height}");
        }
    }

    // A chunky camera with a flash lamp and a round lens; drawn at twice the button's icon size.
    private static Pic Camera()
    {
        const int size = 120;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("snapshots/camera"));
        // The lamp starts at y 24 while the body's top is at 30, so drawing the body afterwards
        // hides the lamp's lowest 6 units and makes it look seated.
        ink.Shape(Ink.Box(-24, 24, 4, 40, 5), Body, 4f, 0.3f, false);
        ink.Shape(Ink.Box(14, 26, 34, 38, 3), Gold, 3.5f, 0.3f, false);
        var body = ink.Shape(Ink.Box(-50, -34, 50, 30, 12), Body, 4.5f, 0.4f, false);
        ink.Hatch(body, Shade(Body), 6f, 0.3f, 1.2f);
        ink.Shape(Ink.Box(-50, -8, 50, 6, 2), Dark(Body, 0.3f), 0f, 0.2f, false);
        // The disc goes over the dark band and hides its middle; the radius 19 glass on top leaves
        // a ring 8 units wide.
        ink.Circle(0, -2, 27, Paper, 4f);
        var glass = ink.Shape(Ink.Ellipse(0, -2, 19, 19, 24), Lens, 3.5f, 0.3f);
        ink.Hatch(glass, Shade(Lens), 5f, 0.3f, 1f);
        ink.Dot(-6, 5, 5, SKColors.White);
        ink.Dot(38, 18, 4, Red);
        return new Pic("camera", s.Take());
    }

    private static Pic Star(bool full)
    {
        const int size = 128;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand(full ? "snapshots/star_full" : "snapshots/star_empty"));
        // Both states use the same outline, so swapping one for the other keeps size and position.
        // The 56 radius leaves 8 units to the canvas edge for the stroke.
        var pts = StarPoints(0, 0, 56, 24);
        if (full)
        {
            var star = ink.Shape(pts, Gold, 5f, 0.5f, false);
            ink.Hatch(star, Shade(Gold), 6f, 0.3f, 1.2f);
            ink.Line(-14, 22, -4, 34, 4f, SKColors.White.WithAlpha(190));
        }
        else
        {
            ink.Shape(pts, PaperDark, 4.5f, 0.5f, false);
        }

        return new Pic(full ? "star_full" : "star_empty", s.Take());
    }

    // A paper card with a ribbon of small stars along its top edge and a torn-looking inked frame.
    private static Pic RatingCard()
    {
        const int w = 980, h = 620;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("snapshots/rating_card"));
        // The shadow is the card's box moved 8 right and 8 down, and must be painted first so only
        // its offset edge shows.
        ink.FillPath(Ink.Poly(Ink.Box(-470, -300, 482, 292, 36), true), SKColors.Black.WithAlpha(50));
        var card = ink.Shape(Ink.Box(-478, -290, 474, 300, 36), Paper, 5f, 0.8f, false);
        ink.Hatch(card, PaperDark.WithAlpha(120), 14f, 0.12f, 1f);
        ink.Outline(Ink.Poly(Ink.Box(-450, -262, 446, 272, 24), true), 1.6f, true, Dark(PaperDark, 0.3f));

        // ribbon across the top
        var ribbon = ink.Shape(new List<SKPoint> { new(-250, 250), new(250, 250), new(280, 278), new(250, 306), new(-250, 306), new(-280, 278) }, Red, 4f, 0.5f, false);
        ink.Hatch(ribbon, Shade(Red), 7f, 0.25f, 1.1f);
        // Five stars sit 80 apart, from x -160 to 160, centred on the ribbon's middle height of
        // 278.
        for (var i = -2; i <= 2; i++)
        {
            ink.Shape(StarPoints(i * 80, 278, 16, 7), Gold, 2.5f, 0.3f, false);
        }

        // a few inked flourishes in the lower corners
        for (var side = -1; side <= 1; side += 2)
        {
            ink.Line(new SKPoint[] { new(side * 430, -200), new(side * 410, -240), new(side * 370, -250) }, 2.5f, 0.5f, Dark(PaperDark, 0.45f));
            ink.Dot(side * 380, -220, 4, Dark(PaperDark, 0.45f));
        }

        return new Pic("rating_card", s.Take());
    }

    // The share card's plate: sliced, so it stretches to any width.
    private static Pic PhotoCard()
    {
        const int size = 200;
        // The border must contain the rounded corners: on the right the plate stops 8 short of the
        // canvas and its radius is 30, so the curve ends 38 in, within 56.
        const int border = 56;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("snapshots/photo_card"));
        ink.FillPath(Ink.Poly(Ink.Box(-92, -96, 96, 90, 30), true), SKColors.Black.WithAlpha(45));
        var plate = ink.Shape(Ink.Box(-96, -90, 92, 96, 30), Paper, 4.5f, 0.3f, false);
        ink.Hatch(plate, PaperDark.WithAlpha(90), 12f, 0.1f, 1f);
        return new Pic("photo_card", s.Take(), border: new[] { border, border, border, border });
    }

    // A tilted instant print of a tiny map: sky, a hill, a house and a tree.
    private static Pic Snapshot()
    {
        const int size = 170;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("snapshots/snapshot"));
        // Rotation affects only later drawing, so it comes before the first shape and tilts the
        // whole print together. The shadow's corners still stay within the 85 unit half canvas.
        s.Canvas.RotateDegrees(-6);
        ink.FillPath(Ink.Poly(Ink.Box(-60, -76, 70, 66, 6), true), SKColors.Black.WithAlpha(50));
        ink.Shape(Ink.Box(-66, -70, 64, 72, 6), SKColors.White, 3.5f, 0.3f, false);
        ink.Shape(Ink.Box(-54, -30, 52, 60, 2), Sky, 2.5f, 0.2f, false);
        var hill = ink.Shape(new List<SKPoint> { new(-54, -30), new(-54, 4), new(-20, 22), new(20, 12), new(52, 26), new(52, -30) }, Green, 2.5f, 0.4f);
        ink.Hatch(hill, Shade(Green), 5f, 0.3f, 1f);
        ink.Shape(Ink.Box(-34, 0, -8, 24, 1), Paper, 2.5f, 0.3f, false);
        ink.Shape(new List<SKPoint> { new(-38, 24), new(-21, 38), new(-4, 24) }, Red, 2.5f, 0.3f, false);
        ink.Line(26, 14, 26, 30, 3f);
        // The crown reaches down to y 27 and covers the top of the trunk line, which ends at 30.
        ink.Circle(26, 38, 11, Dark(Green, 0.2f), 2.5f);
        ink.Circle(34, 50, 8, Gold, 2f);
        return new Pic("snapshot", s.Take());
    }

    /// <summary>
    /// Steps round the centre in ten turns of 36 degrees from straight up, alternating outer and
    /// inner radius to give five tips. With radii 56 and 24 at the origin, the first point is (0,
    /// 56) and the second about (-14.1, 19.4).
    /// </summary>
    private static List<SKPoint> StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? outer : inner;
            pts.Add(new SKPoint(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r)));
        }

        return pts;
    }
}
