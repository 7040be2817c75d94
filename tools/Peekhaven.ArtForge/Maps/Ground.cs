/*
 * Paints a level's ground picture and, from the same shapes, works out where characters can stand
 * and where boats can float. Paint runs the painters in a fixed order on a canvas scaled to map
 * units. On the way they collect water, dry crossings and building footprints in three lists, and
 * Mask finally samples these into two grids of quarter-unit cells. CanStand and IsWater read those
 * grids, so they answer false until Paint has run. The lists are not emptied, so an instance is
 * meant for one Paint call.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;

namespace Peekhaven.ArtForge.Maps;

/// <summary>
/// The map's big, low-detail picture: ground, paths, water, buildings along the edge.
/// Drawn in map units (y up, origin at the map centre); also decides where people can stand.
/// </summary>
public sealed class Ground
{
    /// <summary>
    /// Side of a mask cell in map units, four cells to a unit: a map 40 wide has 160 columns.
    /// </summary>
    public const float Cell = 0.25f;
    private readonly Theme _t;
    /// <summary>
    /// One random sequence serves all the painters and is passed to Ink as well. Adding, removing
    /// or reordering a draw changes everything painted after it.
    /// </summary>
    private readonly Rand _r;
    /// <summary>
    /// Closed shapes nobody can stand in, the gaps between roofs included. Marks and Mask test
    /// points against them later, so the paths must stay undisposed.
    /// </summary>
    private readonly List<SKPath> _water = new();
    private readonly List<SKPath> _dry = new(); // piers and bridges over water
    /// <summary>
    /// Footprints of the buildings along the top edge; stays empty for the Roofs skyline.
    /// </summary>
    private readonly List<SKRect> _blocked = new();

    /// <summary>
    /// Takes the map size from the theme. Painting advances the given Rand, so the caller should
    /// pass one that nothing else draws from, as MapBuilder does with a fork.
    /// </summary>
    public Ground(Theme t, Rand r)
    {
        _t = t;
        _r = r;
        W = t.Width;
        H = t.Height;
    }

    public float W { get; }
    public float H { get; }
    /// <summary>
    /// Indexed by column from the left, then row from the bottom; empty until Mask fills it.
    /// </summary>
    public bool[,] Walk { get; private set; } = new bool[0, 0];
    /// <summary>
    /// Same layout as Walk. Water under a pier or boardwalk counts as dry here.
    /// </summary>
    public bool[,] Wet { get; private set; } = new bool[0, 0];

    /// <summary>
    /// Later layers cover earlier ones, so the order of calls decides both the look and which
    /// shapes the marks can avoid.
    /// </summary>
    public void Paint(SKCanvas canvas)
    {
        var ink = new Ink(canvas, _r, 0.022f);
        canvas.Clear(_t.Ground);
        Blotches(ink);
        // Roof panels cover the whole map, so they go down before marks and paths. The other
        // skylines stand along the top edge and are painted after the water, over any path that
        // runs beneath them.
        if (_t.Skyline == Maps.Skyline.Roofs)
        {
            Buildings(ink);
        }

        // The dense first pass lies under paths and water. The sparse second pass near the end
        // runs over the paths but skips the water.
        Marks(ink, 0);
        Paths(ink);
        Water(ink);
        if (_t.Skyline != Maps.Skyline.Roofs)
        {
            Buildings(ink);
        }
        Marks(ink, 1);
        // Must come last, since it reads the lists the painters have filled.
        Mask();
    }

    /// <summary>
    /// Left edge of the map; with the origin in the centre, -X0 is the right edge. A width of 40
    /// gives -20 and 20.
    /// </summary>
    private float X0 => -W / 2;
    private float Y0 => -H / 2;

    private void Blotches(Ink ink)
    {
        // One patch for each 14 square units, so a map of 40 by 28 gets 80. Patches may reach over
        // the border, where the canvas cuts them off.
        for (var i = 0; i < (int)(W * H / 14); i++)
        {
            var cx = _r.Range(X0, -X0);
            var cy = _r.Range(Y0, -Y0);
            var rr = _r.Range(1.2f, 3.5f);
            ink.Shape(Ink.Ellipse(cx, cy, rr * 1.4f, rr, 14), Alpha(_t.Ground2, 120), 0, rr * 0.25f);
        }
    }

    /// <summary>
    /// Scatters the theme's small ground marks at random points. Pass 0 is the dense layer, pass 1
    /// the thin one; a mark name without a case draws nothing.
    /// </summary>
    private void Marks(Ink ink, int pass)
    {
        // A map of 40 by 28 gets about 1344 marks in pass 0 and about 392 in pass 1.
        var n = (int)(W * H * (pass == 0 ? 1.2f : 0.35f));
        var dark = Dark(_t.Ground2, 0.35f);
        for (var i = 0; i < n; i++)
        {
            var x = _r.Range(X0, -X0);
            var y = _r.Range(Y0, -Y0);
            // Pass 0 needs no such test for the random marks, because the water is painted over
            // them afterwards.
            if (pass == 1 && _water.Any(w => w.Contains(x, y)))
            {
                continue;
            }

            switch (_t.GroundMarks)
            {
                case "grass":
                    ink.Line(new SKPoint[] { new(x - 0.08f, y + 0.1f), new(x, y), new(x + 0.06f, y + 0.14f) }, 1.1f, 0.3f, Alpha(dark, 160), false);
                    break;
                case "cobbles":
                    // Loose cobbles stay out of pass 1, so none land on the paths, which get
                    // stones of their own in Paths.
                    if (pass == 0)
                    {
                        ink.Outline(Ink.Smooth(Ink.Ellipse(x, y, 0.18f, 0.11f, 8), true), 1.0f, true, Alpha(dark, 150));
                    }

                    break;
                case "sand":
                    ink.Dot(x, y, 0.025f, Alpha(dark, 120));
                    // One grain in nine also gets a long ripple; the rest are plain dots.
                    if (i % 9 == 0)
                    {
                        ink.Line(new SKPoint[] { new(x - 0.3f, y), new(x, y + 0.06f), new(x + 0.3f, y) }, 0.8f, 0.3f, Alpha(dark, 90), false);
                    }

                    break;
                case "snow":
                    // Two of three points are passed over, which thins the drifts to a third of
                    // the count.
                    if (i % 3 == 0)
                    {
                        ink.Line(new SKPoint[] { new(x - 0.35f, y), new(x, y - 0.07f), new(x + 0.35f, y) }, 0.9f, 0.3f, Alpha(SKColor.Parse("#9FB3BE"), 110), false);
                    }

                    break;
            }
        }

        // Tiles follow a regular grid instead of random points, so they have their own loop after
        // the random one and are drawn once.
        if (_t.GroundMarks == "tiles" && pass == 0)
        {
            // rows of roof tiles, ridge lines every few rows
            for (var y = Y0; y < -Y0; y += 0.32f)
            {
                var row = (int)((y - Y0) / 0.32f);
                // Odd rows move left by half the tile width of 0.44, so the joints of neighbouring
                // rows alternate.
                var off = row % 2 * 0.22f;
                for (var x = X0 - off; x < -X0; x += 0.44f)
                {
                    // Tests the middle of the tile. Water has not been painted yet in this pass,
                    // so the shapes found here are the gaps Buildings leaves between roofs.
                    if (_water.Any(w => w.Contains(x + 0.22f, y + 0.15f)))
                    {
                        continue;
                    }

                    ink.Line(new SKPoint[] { new(x, y + 0.3f), new(x + 0.22f, y + 0.04f), new(x + 0.44f, y + 0.3f) }, 0.8f, 0.15f, Alpha(dark, 110), false);
                }
            }
        }
    }

    /// <summary>
    /// Draws one path from side to side and, outside the tutorial, a second from bottom to top.
    /// Paths are picture only: they add nothing to the mask lists.
    /// </summary>
    private void Paths(Ink ink)
    {
        var count = _t.Tutorial ? 1 : 2;
        for (var p = 0; p < count; p++)
        {
            var pts = new List<SKPoint>();
            var horizontal = p == 0;
            // For a height of 28 the sideways path lies between -4.9 and 2.1, which keeps it
            // mostly below the middle and away from the buildings.
            var baseLine = horizontal ? _r.Range(Y0 * 0.35f, -Y0 * 0.15f) : _r.Range(X0 * 0.4f, -X0 * 0.4f);
            for (var i = 0; i <= 8; i++)
            {
                var t = i / 8f;
                // Nine points run from one unit outside the map to one unit beyond the far side,
                // so the round ends of the stroke stay out of sight. A sine bends the line.
                pts.Add(horizontal
                    ? new SKPoint(X0 - 1 + (W + 2) * t, baseLine + MathF.Sin(t * 5 + p) * H * 0.08f)
                    : new SKPoint(baseLine + MathF.Sin(t * 4 + p) * W * 0.06f, Y0 - 1 + (H + 2) * t));
            }

            using var path = Ink.Smooth(pts, false);
            using var stroke = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = _t.Tutorial ? 1.6f : 2.4f, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
            // Turns the stroked line into a closed area, which can then be filled, outlined and
            // tested for stones.
            using var band = stroke.GetFillPath(path);
            ink.FillPath(band, _t.PathColor);
            ink.Outline(band, 1.4f, true, Alpha(Ink.InkColor, 200));
            for (var i = 0; i < 120; i++)
            {
                // Stones are tried around points of the path instead of all over the map; those
                // that miss the band are dropped, so 120 is the upper limit.
                var q = pts[_r.Range(0, pts.Count)];
                var x = q.X + _r.Signed(3f);
                var y = q.Y + _r.Signed(1.2f);
                if (band.Contains(x, y))
                {
                    ink.Outline(Ink.Smooth(Ink.Ellipse(x, y, 0.16f, 0.1f, 7), true), 0.8f, true, Alpha(Dark(_t.PathColor, 0.4f), 140));
                }
            }
        }
    }

    /// <summary>
    /// Paints the kind of water the theme asks for and records it for the mask; a kind without a
    /// case leaves the map dry.
    /// </summary>
    private void Water(Ink ink)
    {
        switch (_t.Water)
        {
            case WaterKind.TopSea:
            case WaterKind.BottomSea:
            {
                var top = _t.Water == WaterKind.TopSea;
                // For a height of 28 the top sea starts at about 6.2 and the bottom sea at about
                // -7.3.
                var shore = top ? -Y0 - H * 0.28f : Y0 + H * 0.24f;
                var pts = new List<SKPoint>();
                for (var i = 0; i <= 12; i++)
                {
                    pts.Add(new SKPoint(X0 - 1 + (W + 2) * i / 12f, shore + _r.Signed(0.8f)));
                }

                // Copied before the two outer corners are added, so the foam and the ink line
                // follow the shore and not the sides that close the shape outside the map.
                var shoreLine = pts.ToList();
                pts.Add(new SKPoint(-X0 + 1, top ? -Y0 + 1 : Y0 - 1));
                pts.Add(new SKPoint(X0 - 1, top ? -Y0 + 1 : Y0 - 1));
                AddWater(ink, pts, shoreLine, top);
                // piers out into the sea
                if (top)
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // The four piers stand near 14, 38, 62 and 86 percent of the width, each
                        // shifted a little.
                        var x = X0 + W * (0.14f + i * 0.24f) + _r.Signed(1.5f);
                        // Starts 0.4 below the shore line, on land, so the pier joins the ground,
                        // and stops 2.5 short of the map's top edge.
                        var pier = Ink.Box(x - 0.9f, shore - 0.4f, x + 0.9f, -Y0 - 2.5f, 0.1f);
                        var pp = ink.Shape(pier, SKColor.Parse("#B08A5E"), 1.6f, 0.02f, false);
                        for (var y = shore; y < -Y0 - 2.6f; y += 0.35f)
                        {
                            ink.Line(x - 0.88f, y, x + 0.88f, y, 0.8f, Alpha(Ink.InkColor, 150));
                        }

                        ink.Hatch(pp, Shade(SKColor.Parse("#B08A5E")), 8f, 0.25f, 0.8f);
                        // Listing the pier as dry is what lets people stand on it, since it lies
                        // inside the sea's shape.
                        _dry.Add(Ink.Poly(pier, true));
                    }
                }

                break;
            }
            case WaterKind.Ponds:
            {
                // Pond centres lie near 20, 50 and 80 percent of the width; snowy maps leave out
                // the last.
                var n = _t.Snowy ? 2 : 3;
                for (var i = 0; i < n; i++)
                {
                    var cx = X0 + W * (0.2f + 0.3f * i) + _r.Signed(2);
                    var cy = _r.Range(Y0 * 0.6f, -Y0 * 0.3f);
                    // ToList fixes the shifted points once; a lazy query would draw new random
                    // numbers at each reading.
                    var pts = Ink.Ellipse(cx, cy, _r.Range(2.5f, 3.5f), _r.Range(1.4f, 2.0f), 16).Select(q => new SKPoint(q.X + _r.Signed(0.25f), q.Y + _r.Signed(0.2f))).ToList();
                    AddWater(ink, pts, null, false);
                }

                break;
            }
            case WaterKind.Channels:
            {
                foreach (var baseY in new[] { Y0 + H * 0.3f, Y0 + H * 0.66f })
                {
                    var upper = new List<SKPoint>();
                    var lower = new List<SKPoint>();
                    for (var i = 0; i <= 10; i++)
                    {
                        var x = X0 - 1 + (W + 2) * i / 10f;
                        // The base height also sets the phase of the sine, so the two channels do
                        // not bend in step.
                        var y = baseY + MathF.Sin(i * 0.9f + baseY) * 1.2f;
                        // The banks lie 1.1 above and below the centre line, about 2.2 apart, and
                        // each wobbles on its own.
                        upper.Add(new SKPoint(x, y + 1.1f + _r.Signed(0.2f)));
                        lower.Add(new SKPoint(x, y - 1.1f + _r.Signed(0.2f)));
                    }

                    // The lower bank is reversed so that the outline runs out along one bank and
                    // back along the other; in the same direction it would cross itself.
                    var poly = upper.Concat(Enumerable.Reverse(lower)).ToList();
                    AddWater(ink, poly, null, false);
                    // boardwalks across
                    for (var i = 0; i < 4; i++)
                    {
                        var x = X0 + W * (0.12f + i * 0.25f) + _r.Signed(1f);
                        // Reaches 2.8 either way. The channel's bend of 1.2 plus its half width of
                        // 1.1 comes to 2.3, so half a unit is left for the wobble and both ends
                        // rest on land.
                        var walk = Ink.Box(x - 0.6f, baseY - 2.8f, x + 0.6f, baseY + 2.8f, 0.05f);
                        ink.Shape(walk, SKColor.Parse("#A8845A"), 1.5f, 0.02f, false);
                        for (var y = baseY - 2.7f; y < baseY + 2.8f; y += 0.3f)
                        {
                            ink.Line(x - 0.58f, y, x + 0.58f, y, 0.7f, Alpha(Ink.InkColor, 140));
                        }

                        _dry.Add(Ink.Poly(walk, true));
                    }
                }

                break;
            }
        }
    }

    /// <summary>
    /// Fills the shape, adds waves inside it, inks its edge and records it. With a shore given,
    /// just that line is inked; with null the whole outline is. The top flag matters only together
    /// with a shore.
    /// </summary>
    private void AddWater(Ink ink, List<SKPoint> pts, List<SKPoint>? shore, bool top)
    {
        var path = Ink.Smooth(pts, true);
        ink.FillPath(path, _t.WaterColor);
        // The clip keeps the waves inside the water. Without the matching Restore it would cut off
        // everything painted afterwards.
        ink.Canvas.Save();
        ink.Canvas.ClipPath(path, SKClipOperation.Intersect, true);
        var b = path.Bounds;
        // One wave for each two square units of the bounding box; those that fall outside the
        // shape are clipped away.
        for (var i = 0; i < (int)(b.Width * b.Height * 0.5f); i++)
        {
            var x = _r.Range(b.Left, b.Right);
            var y = _r.Range(b.Top, b.Bottom);
            ink.Line(new SKPoint[] { new(x - 0.25f, y), new(x - 0.1f, y + 0.08f), new(x + 0.05f, y), new(x + 0.2f, y + 0.08f) }, 0.9f, 0.05f, Alpha(Light(_t.WaterColor, 0.55f), 200), false);
        }

        if (_t.Snowy)
        {
            ink.Hatch(path, Alpha(SKColors.White, 120), 14f, 0.5f, 1.2f);
        }

        ink.Canvas.Restore();
        if (shore != null)
        {
            // The light foam line is shifted 0.15 toward the sea: up for a top sea, down for a
            // bottom one. The ink line then follows the shore itself.
            ink.Line(shore.Select(q => new SKPoint(q.X, q.Y + (top ? 0.15f : -0.15f))).ToList(), 2.5f, 0.05f, Alpha(Light(_t.WaterColor, 0.7f), 230), false);
            ink.Line(shore, 1.8f, 0.05f, null, false);
        }
        else
        {
            ink.Outline(path, 1.8f, true);
        }

        // Kept for the second pass of Marks and for Mask, so the path is not disposed here.
        _water.Add(path);
    }

    /// <summary>
    /// Paints either a full cover of roofs or a row of buildings along the top edge. Only the row
    /// adds to the blocked areas.
    /// </summary>
    private void Buildings(Ink ink)
    {
        // A top sea takes the edge where the buildings would stand, so such a map gets none.
        if (_t.Skyline == Maps.Skyline.None || _t.Water == WaterKind.TopSea)
        {
            return;
        }

        var top = -Y0;
        var depth = _t.Tutorial ? 3.2f : 4.4f;
        if (_t.Skyline == Maps.Skyline.Roofs)
        {
            // separate roofs side by side: each its own tone, a ridge line and a parapet between them
            var rx = X0;
            var ri = 0;
            // Panels 5 to 9 wide are laid from left to right until the map is covered; the last
            // may run past the right edge.
            while (rx < -X0)
            {
                var rw = _r.Range(5f, 9f);
                // Three tones take turns, so two neighbouring roofs do not share one.
                var tone = (ri++ % 3) switch { 0 => _t.Ground, 1 => _t.Ground2, _ => Dark(_t.Ground, 0.12f) };
                var panel = Ink.Box(rx, Y0 - 1, rx + rw, -Y0 + 1, 0);
                ink.Shape(panel, tone.WithAlpha(150), 0, 0, false);
                ink.Line(rx, Y0 - 1, rx + _r.Signed(0.2f), -Y0 + 1, 2.6f, Dark(_t.Ground, 0.45f));
                ink.Line(rx + 0.18f, Y0 - 1, rx + 0.18f, -Y0 + 1, 1.2f, Light(_t.Ground, 0.3f));
                rx += rw;
            }

            // roof ridges crossing the city, streets far below between them
            foreach (var gy in new[] { Y0 + H * 0.36f, Y0 + H * 0.7f })
            {
                var gap = Ink.Box(X0 - 1, gy - 0.45f, -X0 + 1, gy + 0.45f, 0);
                ink.Shape(gap, SKColor.Parse("#4A4440"), 1.6f, 0.05f, false);
                ink.Line(X0 - 1, gy + 0.75f, -X0 + 1, gy + 0.8f, 2.2f, Dark(_t.Ground, 0.3f));
                // The street gap is stored with the water so that nobody stands in it. IsWater
                // therefore answers true there as well.
                _water.Add(Ink.Poly(gap, true));
            }

            // up here the roofs are the whole view; no street fronts along the edge
            return;
        }

        var x = X0;
        var i = 0;
        // Buildings stand wall to wall, and the last may stick out over the right edge.
        while (x < -X0)
        {
            var w = _r.Range(2.6f, 4.4f);
            var h = depth * _r.Range(0.75f, 1f);
            var wall = _t.Skyline switch
            {
                Maps.Skyline.Adobe => _r.Pick(new[] { SKColor.Parse("#E2B888"), SKColor.Parse("#D8A878"), SKColor.Parse("#EAC79A") }),
                Maps.Skyline.Castle => SKColor.Parse("#B8AE9C"),
                Maps.Skyline.Warehouses => _r.Pick(new[] { SKColor.Parse("#B8664A"), SKColor.Parse("#9A8A74") }),
                Maps.Skyline.Stilts => SKColor.Parse("#8A7050"),
                Maps.Skyline.Roofs => SKColor.Parse("#D8CDB8"),
                _ => _r.Pick(new[] { SKColor.Parse("#E8D8B8"), SKColor.Parse("#D9C3A0"), SKColor.Parse("#E2CFC0"), SKColor.Parse("#C9D0C4") }),
            };
            // The foot of the wall. The body reaches half a unit above the map, so its upper
            // outline falls outside the picture.
            var y0 = top - h;
            var body = ink.Shape(Ink.Box(x, y0, x + w, top + 0.5f, 0.05f), wall, 2f, 0.05f, false);
            ink.Hatch(body, Shade(wall), 9f, 0.3f, 0.9f);
            if (_t.Skyline == Maps.Skyline.Castle)
            {
                for (var cx = x; cx < x + w - 0.3f; cx += 0.7f)
                {
                    ink.Shape(Ink.Box(cx, top - 0.6f, cx + 0.4f, top + 0.5f, 0), wall, 1.4f, 0.02f, false);
                }

                for (var by = y0 + 0.3f; by < top; by += 0.45f)
                {
                    ink.Line(x, by, x + w, by, 0.7f, Alpha(Ink.InkColor, 120));
                }

                // Buildings 1, 4, 7 and so on get a tower, so towers are spaced out along the
                // wall.
                if (i % 3 == 1)
                {
                    var tw = Ink.Box(x + w * 0.3f, y0 - 0.2f, x + w * 0.7f, top + 0.5f, 0.05f);
                    ink.Shape(tw, Light(wall, 0.1f), 2f, 0.03f, false);
                    ink.Shape(Ink.Box(x + w * 0.44f, y0 + h * 0.4f, x + w * 0.56f, y0 + h * 0.6f, 0.1f), SKColor.Parse("#3E3632"), 1.2f, 0.02f, false);
                }

                ink.Shape(Ink.Box(x + w * 0.35f, y0, x + w * 0.65f, y0 + 1.3f, 0.4f), SKColor.Parse("#5A4030"), 1.6f, 0.03f, false);
            }
            else
            {
                if (_t.Skyline != Maps.Skyline.Adobe && _t.Skyline != Maps.Skyline.Roofs)
                {
                    var roof = _t.Skyline switch
                    {
                        Maps.Skyline.Houses => SKColor.Parse("#F7F5F0"),
                        Maps.Skyline.Stilts => SKColor.Parse("#6E7A4A"),
                        _ => _r.Pick(new[] { SKColor.Parse("#A8483A"), SKColor.Parse("#5E6E7A"), SKColor.Parse("#8A5A3A") }),
                    };
                    var rp = ink.Shape(new List<SKPoint> { new(x - 0.2f, top - h * 0.35f), new(x + w / 2, top + 0.3f), new(x + w + 0.2f, top - h * 0.35f) }, roof, 2f, 0.05f, false);
                    ink.Hatch(rp, Shade(roof), 8f, 0.35f, 0.8f);
                }

                // windows and a door
                var rows = h > 3.5f ? 2 : 1;
                // A second row of windows needs a wall higher than 3.5, which the tutorial's depth
                // of 3.2 cannot give.
                for (var row = 0; row < rows; row++)
                for (var c = 0; c < 2; c++)
                {
                    var wx = x + w * (0.22f + c * 0.4f);
                    var wy = y0 + 1.5f + row * 1.3f;
                    // The right place in the bottom row holds the door, which starts at the foot
                    // of the wall and not at window height.
                    if (row == 0 && c == 1)
                    {
                        ink.Shape(Ink.Box(wx - 0.1f, y0, wx + 0.6f, y0 + 1.3f, 0.25f), SKColor.Parse("#6E4A30"), 1.5f, 0.02f, false);
                        continue;
                    }

                    ink.Shape(Ink.Box(wx, wy, wx + 0.55f, wy + 0.65f, 0.05f), _t.Snowy ? SKColor.Parse("#F6D77A") : SKColor.Parse("#7FA0AA"), 1.4f, 0.02f, false);
                    ink.Line(wx + 0.27f, wy, wx + 0.27f, wy + 0.65f, 0.8f);
                }

                // Houses, cabins and warehouses all get an awning; for the other kinds in this
                // branch it is every second building.
                if (_t.Skyline is Maps.Skyline.Houses or Maps.Skyline.Cabins or Maps.Skyline.Warehouses || i % 2 == 0)
                {
                    // an awning in a theme colour
                    var aw = _r.Pick(_t.Accent);
                    ink.Shape(new List<SKPoint> { new(x + 0.15f, y0 + 1.25f), new(x + w * 0.5f, y0 + 1.25f), new(x + w * 0.52f, y0 + 0.95f), new(x + 0.1f, y0 + 0.95f) }, aw, 1.3f, 0.02f, false);
                }
            }

            // Blocking starts 0.2 above the foot, so people can stand right against the wall, and
            // runs past the top edge of the map.
            _blocked.Add(new SKRect(x, y0 + 0.2f, x + w, top + 1));
            x += w;
            i++;
        }
    }

    /// <summary>
    /// Turns the collected shapes into the two grids, so that later questions about a point are a
    /// plain lookup instead of a test against all the paths.
    /// </summary>
    private void Mask()
    {
        var nx = (int)(W / Cell);
        var ny = (int)(H / Cell);
        Walk = new bool[nx, ny];
        Wet = new bool[nx, ny];
        for (var i = 0; i < nx; i++)
        for (var j = 0; j < ny; j++)
        {
            // The centre of the cell speaks for the whole cell, so detail finer than a quarter
            // unit can be lost.
            var x = X0 + (i + 0.5f) * Cell;
            var y = Y0 + (j + 0.5f) * Cell;
            var wet = _water.Any(p => p.Contains(x, y));
            var dry = _dry.Any(p => p.Contains(x, y));
            Wet[i, j] = wet && !dry;
            // A dry crossing overrides the water below it, but a building blocks the cell in
            // either case.
            Walk[i, j] = (!wet || dry) && !_blocked.Any(b => b.Contains(x, y));
        }
    }

    /// <summary>
    /// Covers a single point. MapBuilder also asks about both lower corners for props and targets,
    /// to keep their full width on firm ground.
    /// </summary>
    public bool CanStand(float x, float y) => Sample(Walk, x, y);

    /// <summary>
    /// True for a roof gap, false on a pier or boardwalk; MapBuilder uses it to place boats.
    /// </summary>
    public bool IsWater(float x, float y) => Sample(Wet, x, y);

    private bool Sample(bool[,] grid, float x, float y)
    {
        var i = (int)((x - X0) / Cell);
        var j = (int)((y - Y0) / Cell);
        // Indexes past the grid answer false, which also covers the empty grids before Paint. On a
        // map 40 wide, x = 0 falls in column 80.
        return i >= 0 && j >= 0 && i < grid.GetLength(0) && j < grid.GetLength(1) && grid[i, j];
    }
}
