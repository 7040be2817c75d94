using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The power-ups' own pictures in ui/powerups: the loupe arrow in its direction pictures, the thermometer's five
/// readings, the hot/cold ring and its shadow, the map cover tile and the multiplier's tag.
/// </summary>
public sealed class PowerUpsStep : IForgeStep
{
    public string Name => "powerups";
    public int Order => 32;

    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    private static readonly SKColor PaperDark = SKColor.Parse("#E6D6B4");
    private static readonly SKColor Red = SKColor.Parse("#C2413B");
    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Glass = SKColor.Parse("#EAF1EE");

    /// <summary>Coldest to hottest; the game tints the screen edge and the ring with the same colours.</summary>
    private static readonly SKColor[] Mercury =
    {
        SKColor.Parse("#4F7FD9"), SKColor.Parse("#7FB6E0"), SKColor.Parse("#E8D27A"), SKColor.Parse("#F0964A"), SKColor.Parse("#E0443A"),
    };

    public const int ArrowPictures = 17;
    public const float ArrowStep = 22.5f;

    public void Run(ForgeContext context)
    {
        var pics = new List<Pic>();
        for (var k = 0; k < ArrowPictures; k++)
        {
            pics.Add(Arrow(k));
        }

        for (var level = 0; level < Mercury.Length; level++)
        {
            pics.Add(Thermometer(level));
        }

        pics.Add(Ring());
        pics.Add(RingShadow());
        pics.Add(Cover());
        pics.Add(MultiplierTag());

        var page = Atlas.Pack(context.ContentDir, "ui/powerups", pics);
        if (context.SheetsDir != null)
        {
            WriteSheet(Path.Combine(context.SheetsDir, "powerups.png"), pics);
            Console.WriteLine($"  ui/powerups {page.Width}x{page.Height}");
        }
    }

    // Picture k is shown when the arrow is turned to -22.5·k degrees. Turned to 0 it sits on the loupe's left rim
    // with the target off to the left, so it is drawn pointing left, with the light turned the other way: on
    // screen the sheen stays top-left whichever way the arrow points.
    private static Pic Arrow(int k)
    {
        const int w = 120, h = 90;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("powerups/arrow"));
        var light = (135f + ArrowStep * k) * MathF.PI / 180f;
        var lx = MathF.Cos(light);
        var ly = MathF.Sin(light);
        var outline = new List<SKPoint>
        {
            new(50, 11), new(-6, 11), new(-6, 30), new(-52, 0), new(-6, -30), new(-6, -11), new(50, -11),
        };

        // a soft drop shadow away from the light
        var shadow = outline.Select(p => new SKPoint(p.X - lx * 5, p.Y - ly * 5)).ToList();
        ink.FillPath(Ink.Poly(shadow, true), SKColors.Black.WithAlpha(60));
        var body = ink.Shape(outline, Red, 4f, 0.5f, false);

        // hatch the half that faces away from the light
        s.Canvas.Save();
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using (var half = new SKPath())
        {
            var nx = -lx * 200;
            var ny = -ly * 200;
            half.AddPoly(new[] { new SKPoint(-ly * 200, lx * 200), new SKPoint(-ly * 200 + nx, lx * 200 + ny), new SKPoint(ly * 200 + nx, -lx * 200 + ny), new SKPoint(ly * 200, -lx * 200) }, true);
            s.Canvas.ClipPath(half, SKClipOperation.Intersect, true);
            ink.Hatch(body, Shade(Red), 5f, 1f, 1.3f);
        }

        s.Canvas.Restore();

        // a short sheen along the edge nearest the light
        var sheenY = ly >= 0 ? 5f : -5f;
        var sheenTip = MathF.Abs(lx) > 0.2f ? (lx > 0 ? 22f : -14f) : 4f;
        ink.Line(sheenTip, sheenY, sheenTip + 18, sheenY, 3f, SKColors.White.WithAlpha(150));
        return new Pic("arrow_" + k, s.Take());
    }

    private static Pic Thermometer(int level)
    {
        const int w = 96, h = 340;
        using var s = new Surface(w, h, w / 2f, 0);
        var ink = new Ink(s.Canvas, new Rand("powerups/thermometer"));
        var bulbY = 52f;
        var top = h - 24f;

        // glass tube and bulb, then the mercury rising with the reading
        ink.Shape(Ink.Box(-18, bulbY, 18, top, 18), Glass, 4f, 0.4f, false);
        var color = Mercury[level];
        var rise = bulbY + ((top - 22 - bulbY) * (level + 1) / Mercury.Length);
        var column = ink.Shape(Ink.Box(-8, bulbY, 8, rise, 8), color, 0f, 0.2f, false);
        ink.Hatch(column, Shade(color), 5f, 0.35f, 1.1f);
        var bulb = ink.Shape(Ink.Ellipse(0, bulbY - 6, 34, 34, 22), color, 4.5f, 0.5f);
        ink.Hatch(bulb, Shade(color), 6f, 0.35f, 1.3f);
        ink.Line(-12, bulbY + 2, -4, bulbY + 12, 3f, SKColors.White.WithAlpha(170));

        // ticks on the right, one per reading; the reached ones inked darker
        for (var i = 0; i < Mercury.Length; i++)
        {
            var y = bulbY + ((top - 22 - bulbY) * (i + 1) / Mercury.Length);
            ink.Line(22, y, i <= level ? 38 : 32, y, i <= level ? 3.5f : 2f, i <= level ? null : Dark(PaperDark, 0.3f));
        }

        ink.Line(-10, top - 14, -10, bulbY + 30, 2.5f, SKColors.White.WithAlpha(160));
        return new Pic("thermometer_" + level, s.Take());
    }

    // Drawn white with ink edges so the game's tint gives the temperature colour and leaves the ink dark.
    private static Pic Ring()
    {
        const int size = 320;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("powerups/ring"));
        using var band = new SKPath();
        band.AddCircle(0, 0, size * 0.49f);
        band.AddCircle(0, 0, size * 0.445f);
        band.FillType = SKPathFillType.EvenOdd;
        ink.FillPath(band, SKColors.White);
        ink.Hatch(band, SKColors.Black.WithAlpha(50), 6f, 0.4f, 1.2f);
        ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, size * 0.49f, size * 0.49f, 40), true), 3f, true);
        ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, size * 0.445f, size * 0.445f, 40), true), 2.5f, true);

        // small flames of heat marks round the band
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6 + 0.2f;
            var r0 = size * 0.455f;
            var r1 = size * 0.48f;
            ink.Line(MathF.Cos(a) * r0, MathF.Sin(a) * r0, MathF.Cos(a + 0.05f) * r1, MathF.Sin(a + 0.05f) * r1, 2f, Dark(SKColors.White, 0.35f));
        }

        return new Pic("ring", s.Take());
    }

    private static Pic RingShadow()
    {
        const int size = 320;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("powerups/ring_shadow"));
        for (var i = 0; i < 12; i++)
        {
            using var p = new SKPath();
            p.AddCircle(0, 0, size * (0.5f - (i * 0.01f)));
            ink.FillPath(p, SKColors.Black.WithAlpha(12));
        }

        return new Pic("ring_shadow", s.Take());
    }

    // One 3 × 3 map-unit cell, pivot at its lower-left corner. It must tile without seams, so no outline at the
    // edges: plain paper with a loose cross-hatch whose spacing divides the tile, and a few ink marks inside.
    private static Pic Cover()
    {
        const int size = 300;
        using var s = new Surface(size, size);
        var ink = new Ink(s.Canvas, new Rand("powerups/cover"));
        s.Canvas.Clear(PaperDark);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = Dark(PaperDark, 0.25f).WithAlpha(110) };
        for (var k = -size; k <= size; k += 25)
        {
            s.Canvas.DrawLine(k, 0, k + size, size, stroke);
            s.Canvas.DrawLine(k - size, size * 2, k + size, 0, stroke);
        }

        for (var i = 0; i < 4; i++)
        {
            var x = 60 + (i % 2 * 150) + ink.Rand.Signed(20);
            var y = 70 + (i / 2 * 150) + ink.Rand.Signed(20);
            ink.Line(new SKPoint[] { new(x - 14, y), new(x, y + 6), new(x + 14, y - 2) }, 3f, 0.6f, Dark(PaperDark, 0.45f));
        }

        return new Pic("cover", s.Take(), 0f, 0f);
    }

    // The paper tag behind the multiplier's coin and "2×".
    private static Pic MultiplierTag()
    {
        const int w = 170, h = 120;
        using var s = new Surface(w, h, w / 2f, h / 2f);
        var ink = new Ink(s.Canvas, new Rand("powerups/multiplier"));
        var tag = ink.Shape(new List<SKPoint> { new(-78, -48), new(62, -48), new(80, 0), new(62, 48), new(-78, 48) }, Paper, 4f, 0.6f, false);
        ink.Hatch(tag, Shade(PaperDark), 7f, 0.25f, 1.2f);
        ink.Outline(Ink.Smooth(Ink.Box(-68, -38, 56, 38, 8), true), 1.4f, true, Dark(Gold, 0.2f));
        ink.Circle(64, 0, 6, PaperDark, 2f);
        return new Pic("multiplier_tag", s.Take());
    }

    private static void WriteSheet(string path, List<Pic> pics)
    {
        const int cell = 340;
        const int columns = 8;
        var rows = (pics.Count + columns - 1) / columns;
        using var s = new Surface(columns * cell, rows * cell);
        s.Canvas.Clear(Sheet.Paper);
        for (var i = 0; i < pics.Count; i++)
        {
            var b = pics[i].Bitmap;
            var x = (i % columns * cell) + ((cell - b.Width) / 2f);
            var y = ((rows - 1 - (i / columns)) * cell) + ((cell - b.Height) / 2f);
            s.Canvas.Save();
            s.Canvas.Translate(x, y + b.Height);
            s.Canvas.Scale(1, -1);
            s.Canvas.DrawBitmap(b, 0, 0);
            s.Canvas.Restore();
        }

        using var bmp = s.Take();
        Files.WritePng(path, bmp);
    }
}
