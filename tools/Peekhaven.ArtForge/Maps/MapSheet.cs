/*
 * Renders a finished map to a PNG by painting layers back to front: background, props, decoys and
 * targets together, doors, foreground props, then optional rings. Later layers cover earlier ones,
 * so the order of the loops decides what hides what. Drawing is in map units with y pointing up,
 * so pictures need a negative vertical scale to stand upright.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Maps;

/// <summary>The whole map as the player sees it at the farthest zoom (25 pixels per unit).</summary>
public static class MapSheet
{
    public static void Write(string path, Theme t, SKBitmap background, List<PlacedProp> props, List<PlacedChar> decoys, List<PlacedTarget> targets, bool rings, float ppu = 25, SKRect? crop = null, List<PlacedProp>? foreground = null)
    {
        var area = crop ?? new SKRect(-t.Width / 2, -t.Height / 2, t.Width / 2, t.Height / 2);
        var w = (int)(area.Width * ppu);
        var h = (int)(area.Height * ppu);
        using var s = new Surface(w, h, -area.Left * ppu, -area.Top * ppu, ppu);
        var c = s.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        using var img = SKImage.FromBitmap(background);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        c.Save();
        // Moves to the map's upper left corner, because +Height / 2 is the top when y points up.
        c.Translate(-t.Width / 2, t.Height / 2);
        c.Scale(1 / MapBuilder.BackgroundPpu, -1 / MapBuilder.BackgroundPpu);
        c.DrawImage(img, 0, 0, sampling, paint);
        c.Restore();
        foreach (var p in props.OrderByDescending(p => p.Y))
        {
            DrawProp(c, p, sampling);
        }

        // One shared sort lets decoys and targets overlap by Y, lower ones in front; on equal Y
        // the stable sort draws decoys first.
        var all = decoys.Select(d => (d, false)).Concat(targets.Select(x => (x.P, true))).OrderByDescending(x => x.Item1.Y).ToList();
        foreach (var (d, _) in all)
        {
            using var still = SKImage.FromBitmap(d.C.Still);
            c.Save();
            c.Translate(d.X, d.Y);
            c.Scale((d.Flip ? -1 : 1) * d.Scale / 100, -d.Scale / 100);
            // Puts still pixel (120, 216) on the character's position, so flip and scale pivot
            // there.
            c.DrawImage(still, -120, -(250 - 34), sampling, paint);
            c.Restore();
        }

        foreach (var tg in targets.Where(x => x.Door != null))
        {
            DrawProp(c, tg.Door!, sampling);
        }

        foreach (var f in foreground ?? new List<PlacedProp>())
        {
            DrawProp(c, f, sampling);
        }

        if (rings)
        {
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.09f, Color = SKColor.Parse("#D0302A") };
            foreach (var tg in targets)
            {
                var r = tg.P.Rect;
                ring.Color = tg.Door != null ? SKColor.Parse("#2A60D0") : SKColor.Parse("#D0302A");
                // The factor clears even a square's corners: side 2 gives radius 1.5 against a
                // half diagonal of about 1.41.
                c.DrawCircle(r.MidX, r.MidY, MathF.Max(r.Width, r.Height) * 0.75f, ring);
            }
        }

        using var bmp = s.Take();
        Files.WritePng(path, bmp);
    }

    private static void DrawProp(SKCanvas c, PlacedProp p, SKSamplingOptions sampling)
    {
        using var image = SKImage.FromBitmap(p.Pic.Bitmap);
        c.Save();
        c.Translate(p.X, p.Y);
        c.Scale((p.Flip ? -1 : 1) * p.Scale / 100, -p.Scale / 100);
        // Puts the picture's base point on X, Y; at Scale 1, 100 picture pixels span one map unit.
        c.DrawImage(image, -p.Pic.Box / 2f, -(p.Pic.Box - 40), sampling, null);
        c.Restore();
    }
}
