/*
 * Draws built characters on a paper-coloured grid, left to right from the top row, with an
 * optional label under each, and writes one PNG.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Steps;

/// <summary>Contact sheets: quick pictures of what the content will look like, for people, never loaded by the game.</summary>
public static class Sheet
{
    public static readonly SKColor Paper = SKColor.Parse("#F3E9D2");

    public static void Characters(string path, IReadOnlyList<BuiltCharacter> chars, int columns = 16, float scale = 1f, Func<BuiltCharacter, string>? label = null)
    {
        var cellW = (int)(120 * scale);
        var cellH = (int)(200 * scale);
        var rows = (chars.Count + columns - 1) / columns;
        using var s = new Surface(columns * cellW, rows * cellH);
        s.Canvas.Clear(Paper);
        using var font = new SKFont(SKTypeface.Default, 10 * scale);
        using var text = new SKPaint { Color = Ink.InkColor, IsAntialias = true };
        for (var i = 0; i < chars.Count; i++)
        {
            var cx = (i % columns + 0.5f) * cellW;
            // Y grows upward here, so the first row gets the highest base: with 3 rows it sits 2
            // cells up, plus 22 to leave room for the label.
            var cy = (rows - 1 - i / columns) * cellH + 22 * scale;
            Rig.DrawInto(s.Canvas, chars[i], cx, cy, scale, false);
            if (label != null)
            {
                s.Canvas.Save();
                // Flips back to y-down so letters stand upright, which is why the label's y is
                // negated.
                s.Canvas.Scale(1, -1);
                s.Canvas.DrawText(label(chars[i]), cx, -(cy - 14 * scale), SKTextAlign.Center, font, text);
                s.Canvas.Restore();
            }
        }

        using var bmp = s.Take();
        Files.WritePng(path, bmp);
    }
}
