using Peekhaven.Engine.Rendering;

namespace Peekhaven.Tests.Content;

/// <summary>
/// A coarse picture of a character (colour in a small grid over its picture), the way a player
/// squinting at a crowd tells two people apart.
/// </summary>
public sealed class Look
{
    private const int Cols = 5;
    private const int Rows = 9;

    /// <summary>Below this two pictures read as the same character.</summary>
    public const float Unfair = 20f;

    private readonly float[] _cells;

    private Look(float[] cells) => _cells = cells;

    public static Look Of(MapContent content, Sprite s)
    {
        var cells = new float[Cols * Rows * 3];
        var counts = new float[Cols * Rows];
        var w = (int)s.trimmedSize.X;
        var h = (int)s.trimmedSize.Y;
        var ox = (int)s.trimOffset.X;
        var oy = (int)s.trimOffset.Y;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = content.PictureAt(s, ox + x, oy + y);
            var i = Math.Min(Cols - 1, x * Cols / w) + Math.Min(Rows - 1, y * Rows / h) * Cols;
            // transparent counts as the ground, so the outline shape matters too
            var a = p.a / 255f;
            cells[i * 3] += p.r * a + 200 * (1 - a);
            cells[i * 3 + 1] += p.g * a + 190 * (1 - a);
            cells[i * 3 + 2] += p.b * a + 160 * (1 - a);
            counts[i]++;
        }

        for (var i = 0; i < counts.Length; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                cells[i * 3 + k] /= Math.Max(1, counts[i]);
            }
        }

        return new Look(cells);
    }

    public static Look Mirror(Look l)
    {
        var m = new float[l._cells.Length];
        for (var y = 0; y < Rows; y++)
        for (var x = 0; x < Cols; x++)
        for (var k = 0; k < 3; k++)
        {
            m[(y * Cols + x) * 3 + k] = l._cells[(y * Cols + (Cols - 1 - x)) * 3 + k];
        }

        return new Look(m);
    }

    /// <summary>Mean colour difference per cell, the smaller of as drawn and mirrored (decoys may be flipped).</summary>
    public static float Distance(Look a, Look b) => Math.Min(Raw(a, b), Raw(a, Mirror(b)));

    private static float Raw(Look a, Look b)
    {
        float sum = 0;
        for (var i = 0; i < a._cells.Length; i++)
        {
            sum += Math.Abs(a._cells[i] - b._cells[i]);
        }

        return sum / (Cols * Rows);
    }
}
