using SkiaSharp;

namespace Peekhaven.ArtForge.Draw;

/// <summary>
/// Pen-and-wash drawing on one canvas: wobbly filled shapes, brush outlines of varying width,
/// light hatching. Coordinates are y-up in whatever unit the surface was set up with.
/// </summary>
public sealed class Ink
{
    public static readonly SKColor InkColor = new(0x2E, 0x24, 0x1F);

    public Ink(SKCanvas canvas, Rand rand, float lineScale = 1f)
    {
        Canvas = canvas;
        Rand = rand;
        LineScale = lineScale;
    }

    public SKCanvas Canvas { get; }
    public Rand Rand { get; }

    /// <summary>Multiplies every outline width (one pixel in the surface's units).</summary>
    public float LineScale { get; set; }

    private static readonly SKPaint Fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private static readonly SKPaint Stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    // Skia paints are not thread-safe when shared; each Ink gets its own.
    private readonly SKPaint _fill = Fill.Clone();
    private readonly SKPaint _stroke = Stroke.Clone();

    public static List<SKPoint> Ellipse(float cx, float cy, float rx, float ry, int n = 18, float start = 0)
    {
        var pts = new List<SKPoint>(n);
        for (var i = 0; i < n; i++)
        {
            var a = start + i * MathF.PI * 2 / n;
            pts.Add(new SKPoint(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry));
        }

        return pts;
    }

    /// <summary>Rectangle with corners cut to a round, as points for a smooth closed path.</summary>
    public static List<SKPoint> Box(float x0, float y0, float x1, float y1, float r)
    {
        r = MathF.Min(r, MathF.Min((x1 - x0) / 2, (y1 - y0) / 2));
        var pts = new List<SKPoint>();
        void Corner(float cx, float cy, float a0)
        {
            for (var i = 0; i <= 2; i++)
            {
                var a = a0 + i * MathF.PI / 4;
                pts.Add(new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }

        Corner(x1 - r, y0 + r, -MathF.PI / 2);
        Corner(x1 - r, y1 - r, 0);
        Corner(x0 + r, y1 - r, MathF.PI / 2);
        Corner(x0 + r, y0 + r, MathF.PI);
        return pts;
    }

    public List<SKPoint> Jitter(IEnumerable<SKPoint> pts, float amp)
        => pts.Select(p => new SKPoint(p.X + Rand.Signed(amp), p.Y + Rand.Signed(amp))).ToList();

    /// <summary>Catmull-Rom through the points, as cubic segments.</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> p, bool closed, float tension = 1f)
    {
        var path = new SKPath();
        var n = p.Count;
        if (n < 2)
        {
            return path;
        }

        path.MoveTo(p[0]);
        var count = closed ? n : n - 1;
        for (var i = 0; i < count; i++)
        {
            var p0 = p[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6 * tension, p1.Y + (p2.Y - p0.Y) / 6 * tension);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6 * tension, p2.Y - (p3.Y - p1.Y) / 6 * tension);
            path.CubicTo(c1, c2, p2);
        }

        if (closed)
        {
            path.Close();
        }

        return path;
    }

    public static SKPath Poly(IReadOnlyList<SKPoint> p, bool closed)
    {
        var path = new SKPath();
        path.AddPoly(p.ToArray(), closed);
        return path;
    }

    public void FillPath(SKPath path, SKColor color)
    {
        _fill.Color = color;
        Canvas.DrawPath(path, _fill);
    }

    /// <summary>A filled shape with a brush outline; wobble is the hand shake in surface units.</summary>
    public SKPath Shape(IReadOnlyList<SKPoint> pts, SKColor fill, float width = 1.6f, float wobble = 0.6f, bool smooth = true)
    {
        var shaken = Jitter(pts, wobble * LineScale);
        var path = smooth ? Smooth(shaken, true) : Poly(shaken, true);
        FillPath(path, fill);
        if (width > 0)
        {
            Outline(path, width, closed: true);
        }

        return path;
    }

    /// <summary>An open brush line through the points, tapered at both ends.</summary>
    public void Line(IReadOnlyList<SKPoint> pts, float width = 1.4f, float wobble = 0.4f, SKColor? color = null, bool taper = true)
    {
        var path = Smooth(Jitter(pts, wobble * LineScale), false);
        Outline(path, width, closed: false, color, taper);
    }

    public void Line(float x0, float y0, float x1, float y1, float width = 1.4f, SKColor? color = null)
        => Line(new[] { new SKPoint(x0, y0), new SKPoint((x0 + x1) / 2, (y0 + y1) / 2), new SKPoint(x1, y1) }, width, 0.3f, color);

    /// <summary>
    /// Brush stroke along a path: a polygon whose half-width swells and thins with slow noise,
    /// which reads as a dipped pen rather than a constant-width vector line.
    /// </summary>
    public void Outline(SKPath path, float width, bool closed, SKColor? color = null, bool taper = true)
    {
        width *= LineScale;
        using var measure = new SKPathMeasure(path, false);
        var step = MathF.Max(0.6f * LineScale, width * 0.7f);
        do
        {
            var len = measure.Length;
            if (len <= 0.01f)
            {
                continue;
            }

            var n = Math.Max(2, (int)(len / step) + 1);
            var left = new SKPoint[n];
            var right = new SKPoint[n];
            var phase = Rand.Range(0f, 6.28f);
            var freq = Rand.Range(1.5f, 3.5f);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)(n - 1);
                measure.GetPositionAndTangent(t * len, out var pos, out var tan);
                var w = width * (0.72f + 0.38f * MathF.Sin(phase + t * freq * MathF.PI * 2) * 0.8f + 0.12f * MathF.Sin(phase * 3 + t * 19));
                if (taper && !closed)
                {
                    w *= MathF.Min(1f, MathF.Min(t, 1 - t) * 6 + 0.25f);
                }

                var nx = -tan.Y * w / 2;
                var ny = tan.X * w / 2;
                left[i] = new SKPoint(pos.X + nx, pos.Y + ny);
                right[n - 1 - i] = new SKPoint(pos.X - nx, pos.Y - ny);
            }

            using var poly = new SKPath();
            poly.AddPoly(left.Concat(right).ToArray(), true);
            _fill.Color = color ?? InkColor;
            Canvas.DrawPath(poly, _fill);
            // round the ends so joins of closed shapes do not show a notch
            var r = width * 0.4f;
            Canvas.DrawCircle(Mid(left[0], right[n - 1]), taper && !closed ? r * 0.3f : r, _fill);
            Canvas.DrawCircle(Mid(left[n - 1], right[0]), taper && !closed ? r * 0.3f : r, _fill);
        }
        while (measure.NextContour());
    }

    private static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>Light "/" hatching inside the path, only on its shade side (lower right).</summary>
    public void Hatch(SKPath clip, SKColor color, float spacing = 3.2f, float coverage = 0.45f, float width = 0.55f)
    {
        var b = clip.Bounds;
        Canvas.Save();
        Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        // half-plane (x - mx) - (y - my) > cut, as a big quad
        var size = (b.Width + b.Height) * 2 + 10;
        var cut = (1 - coverage * 2) * (b.Width + b.Height) / 2;
        var mx = b.MidX + cut / 2;
        var my = b.MidY - cut / 2;
        using (var half = new SKPath())
        {
            half.AddPoly(new[]
            {
                new SKPoint(mx - size, my - size), new SKPoint(mx + size, my + size),
                new SKPoint(mx + size * 2, my), new SKPoint(mx, my - size * 2),
            }, true);
            Canvas.ClipPath(half, SKClipOperation.Intersect, true);
        }

        _stroke.Color = color;
        _stroke.StrokeWidth = width * LineScale;
        spacing *= LineScale;
        var span = b.Width + b.Height;
        for (var k = -span; k <= span; k += spacing)
        {
            // line through (mid + k*(1,-1)/2) along (1,1)
            var cx = b.MidX + k / 2 + Rand.Signed(spacing * 0.15f);
            var cy = b.MidY - k / 2;
            Canvas.DrawLine(cx - span, cy - span, cx + span, cy + span, _stroke);
        }

        Canvas.Restore();
    }

    public void Dot(float x, float y, float r, SKColor? color = null)
    {
        _fill.Color = color ?? InkColor;
        Canvas.DrawCircle(x, y, r, _fill);
    }

    public void Circle(float x, float y, float r, SKColor fill, float width = 1.2f)
        => Shape(Ellipse(x, y, r, r, Math.Clamp((int)(r * 1.2f), 8, 24)), fill, width, 0.25f);
}
