/*
 * Draws simple shapes straight into a PixelImage that the caller supplies and keeps. Apart from
 * Clear, each shape ends in Blend, which clips to the image and mixes the colour in, so callers
 * may draw partly or wholly outside. Outlined shapes are two fills, and a line is a run of small
 * discs. Later calls paint over earlier ones, so the order of calls decides what is on top.
 */
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Sandbox;

/// <summary>Tiny rasteriser for the sandbox's made-up pictures: filled shapes with ink outlines, y down.</summary>
internal sealed class SandboxPainter
{
    private readonly PixelImage _image;

    public SandboxPainter(PixelImage image) => _image = image;

    public int width => _image.width;

    public int height => _image.height;

    public void Clear(Color32 c) => _image.Fill(c);

    public void Blend(int x, int y, Color32 c, float coverage = 1f)
    {
        // As uint a negative coordinate becomes a huge number, so one comparison covers both ends.
        if ((uint)x >= (uint)_image.width || (uint)y >= (uint)_image.height)
        {
            return;
        }

        var a = c.a / 255f * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        // Four bytes per pixel in r, g, b, a order, row after row.
        var i = ((y * _image.width) + x) * 4;
        var p = _image.pixels;
        p[i] = (byte)((c.r * a) + (p[i] * (1 - a)));
        p[i + 1] = (byte)((c.g * a) + (p[i + 1] * (1 - a)));
        p[i + 2] = (byte)((c.b * a) + (p[i + 2] * (1 - a)));
        p[i + 3] = (byte)Math.Min(255f, (a * 255f) + (p[i + 3] * (1 - a)));
    }

    /// <summary>
    /// Fractional edges widen to whole pixels without smoothing: 1.2 to 2.1 fills columns 1 and 2.
    /// </summary>
    public void FillRect(float x0, float y0, float x1, float y1, Color32 c)
    {
        for (var y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            for (var x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                Blend(x, y, c);
            }
        }
    }

    /// <summary>Anti-aliased filled ellipse.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color32 c)
    {
        for (var y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        {
            for (var x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                // Approximate distance from the rim in pixels, negative inside. On the rim it is 0
                // and coverage is half; half a pixel inwards coverage is full, half a pixel
                // outwards it is none.
                var d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * MathF.Min(rx, ry);
                Blend(x, y, c, 0.5f - d);
            }
        }
    }

    /// <summary>Shape with a dark outline: the ink first, a little larger, then the fill.</summary>
    public void InkEllipse(float cx, float cy, float rx, float ry, Color32 fill, float ink = 3f)
    {
        FillEllipse(cx, cy, rx + ink, ry + ink, Ink);
        FillEllipse(cx, cy, rx, ry, fill);
    }

    public void InkRect(float x0, float y0, float x1, float y1, Color32 fill, float ink = 3f)
    {
        FillRect(x0 - ink, y0 - ink, x1 + ink, y1 + ink, Ink);
        FillRect(x0, y0, x1, y1, fill);
    }

    /// <summary>Filled polygon (even-odd), sampled at pixel centres with 4× vertical supersampling.</summary>
    public void FillPolygon(ReadOnlySpan<(float x, float y)> points, Color32 c)
    {
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.y);
            maxY = MathF.Max(maxY, p.y);
        }

        // An edge crosses a sample row at most once, so one slot per point is enough. It lives on
        // the stack, so point lists should stay short.
        Span<float> xs = stackalloc float[points.Length];
        for (var y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            for (var sub = 0; sub < 4; sub++)
            {
                var sy = y + ((sub + 0.5f) / 4f);
                var n = 0;
                for (var i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    // Each edge includes its lower y and excludes its upper one, so a vertex that
                    // the outline passes through counts once. Horizontal edges never match, which
                    // also keeps the division below from dividing by zero.
                    if ((a.y <= sy && b.y > sy) || (b.y <= sy && a.y > sy))
                    {
                        xs[n++] = a.x + ((sy - a.y) / (b.y - a.y) * (b.x - a.x));
                    }
                }

                xs[..n].Sort();
                // Sorted crossings pair up as entry and exit, so the spans between pairs stay
                // empty.
                for (var k = 0; k + 1 < n; k += 2)
                {
                    for (var x = (int)MathF.Round(xs[k]); x < (int)MathF.Round(xs[k + 1]); x++)
                    {
                        Blend(x, y, c, 0.25f);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Stamps about 1.5 discs per pixel of length so no gaps show; translucent colours build up
    /// where discs overlap. The minimum length of 1 keeps steps above zero when both ends coincide.
    /// </summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color32 c)
    {
        var len = MathF.Max(1f, MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0))));
        var steps = (int)(len * 1.5f);
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            FillEllipse(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), width * 0.5f, width * 0.5f, c);
        }
    }

    public static readonly Color32 Ink = new(48, 38, 34, 255);

    /// <summary>
    /// The byte casts drop the higher bits: 0xEFE3C8 becomes 239, 227, 200.
    /// </summary>
    public static Color32 Rgb(int hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, 255);
}
