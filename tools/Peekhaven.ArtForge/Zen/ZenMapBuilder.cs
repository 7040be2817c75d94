/*
 * Builds one zen map and writes its images, atlases and template. Build paints the ground, then
 * places props, target spots and passers-by in that order, because each stage tests against the
 * rectangles the earlier ones left behind; Write then turns the lists into files. Each stage forks
 * its own random stream from one generator seeded with the place id. Positions are world units
 * from the map's centre with y pointing up. The lists are fields that are never cleared, so an
 * instance serves one Build.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Zen;

/// <summary>
/// Spots are in world units. TextureBytes counts decoded pixels, not the size of the PNG files.
/// </summary>
public sealed record ZenMapResult(ZenPlace Place, List<SKPoint> Spots, long TextureBytes, int Decoys);

/// <summary>
/// One zen map: ground cut into chunks, sparse scenery, a few still passers-by and the spots where the
/// zen target can stand whole and uncovered. The target itself is not part of the map.
/// </summary>
public sealed class ZenMapBuilder
{
    /// <summary>
    /// Least distance, in world units, between a target's rectangle and the map edge; props and
    /// passers-by use 0.1 instead.
    /// </summary>
    private const float Margin = 0.6f;

    private readonly ZenPlace _p;
    private readonly Theme _t;
    private readonly string _content;
    private readonly BuiltCharacter _target;
    private readonly Rand _r;
    private readonly List<PropPic> _propPics = new();
    private readonly List<PlacedProp> _props = new();
    private readonly List<PlacedChar> _decoys = new();
    private readonly List<SKPoint> _spots = new();
    private readonly List<SKRect> _spotRects = new();
    /// <summary>
    /// This and the background are set at the start of Build; the placement methods and Write rely
    /// on them.
    /// </summary>
    private Ground _ground = null!;
    private SKBitmap _background = null!;

    public ZenMapBuilder(ZenPlace place, BuiltCharacter target, string contentDir)
    {
        _p = place;
        _t = place.Theme;
        _target = target;
        _content = contentDir;
        // The id is the seed, so renaming a place reshuffles its whole map.
        _r = new Rand("zen/" + place.Id);
    }

    private string Dir => "zen/" + _p.Id;

    public SKBitmap Background => _background;

    public ZenMapResult Build()
    {
        _ground = new Ground(_t, _r.Fork("ground"));
        var w = (int)(_t.Width * MapBuilder.BackgroundPpu);
        var h = (int)(_t.Height * MapBuilder.BackgroundPpu);
        using (var s = new Surface(w, h, w / 2f, h / 2f, MapBuilder.BackgroundPpu))
        {
            _ground.Paint(s.Canvas);
            _background = s.Take();
        }

        DrawProps();
        PlaceProps();
        PlaceSpots();
        var decoys = Cast();
        PlaceDecoys(decoys);
        var bytes = Write(decoys);
        return new ZenMapResult(_p, _spots, bytes, _decoys.Count);
    }

    private void DrawProps()
    {
        var r = _r.Fork("props");
        foreach (var (kind, _) in _t.Props)
        {
            // Two variants per kind, named like tree_0 and tree_1. The names become atlas regions,
            // so a kind may appear only once in the theme's Props.
            for (var v = 0; v < 2; v++)
            {
                _propPics.Add(DrawProp($"{kind.ToString().ToLowerInvariant()}_{v}", kind, r.Pick(_t.Accent), r.Pick(_t.Accent), r.Fork(kind + "/" + v)));
            }
        }
    }

    private PropPic DrawProp(string name, PropKind kind, SKColor a, SKColor b, Rand r)
    {
        // Trees are drawn at 1.6 times and carts, wells and tents at 1.2 times the normal size;
        // anything enlarged gets a box of twice the side so the drawing still fits.
        var k = kind is PropKind.Tree or PropKind.Pine or PropKind.Palm ? 1.6f : kind is PropKind.Cart or PropKind.Well or PropKind.Tent ? 1.2f : 1f;
        var box = k > 1 ? PropArt.Box * 2 : PropArt.Box;
        using var s = new Surface(box, box, box / 2f, 40);
        s.Canvas.Scale(k);
        var green = _t.Snowy ? SKColor.Parse("#4E6E4A") : SKColor.Parse(r.Pick(new[] { "#7FA65A", "#6E9A4E", "#8DB05E" }));
        // Plants take the green and rocks a fixed grey; other kinds take the accent colour a.
        var fill = kind is PropKind.Tree or PropKind.Pine or PropKind.Bush or PropKind.Palm or PropKind.Reeds ? green : kind == PropKind.Rock ? SKColor.Parse("#A8A29A") : a;
        PropArt.Draw(new Ink(s.Canvas, r, 1f / k), kind, fill, b, r, _t.Snowy);
        var bmp = s.Take();
        var trim = Atlas.TrimRect(bmp);
        // Converts the trimmed pixels to units, 100 pixels each, measured from the standing point
        // at the middle of the box and 40 pixels above its lower edge. With a 400 pixel box, a
        // trim from x 150 gives -0.5 and a trim down to y 360 gives 0. Since y flips, Top holds
        // the lower world edge and Bottom the upper one, and the other rectangle tests depend on
        // that.
        var bounds = new SKRect((trim.Left - box / 2f) / 100, (box - trim.Bottom - 40) / 100f, (trim.Right - box / 2f) / 100, (box - trim.Top - 40) / 100f);
        return new PropPic { Region = name, Kind = kind, Bitmap = bmp, Bounds = bounds, Box = box };
    }

    /// <summary>
    /// True when the whole rectangle keeps the margin on all four sides. On a map 48 wide, a margin
    /// of 0.6 allows x from -23.4 to 23.4.
    /// </summary>
    private bool Inside(SKRect r, float margin) =>
        r.Left >= -_t.Width / 2 + margin && r.Right <= _t.Width / 2 - margin && r.Top >= -_t.Height / 2 + margin && r.Bottom <= _t.Height / 2 - margin;

    private static SKRect Grow(SKRect r, float d) => new(r.Left - d, r.Top - d, r.Right + d, r.Bottom + d);

    private void PlaceProps()
    {
        var r = _r.Fork("place-props");
        var weights = _t.Props.Select(p => (p.Kind, p.W)).ToArray();
        var tries = 0;
        // The cap of 150 tries per wanted prop guarantees an end; a map with little room simply
        // gets fewer props, without an error.
        while (_props.Count < _t.PropCount && tries++ < _t.PropCount * 150)
        {
            var kind = Wardrobe.Weighted(r, weights);
            var pic = r.Pick(_propPics.Where(p => p.Kind == kind).ToList());
            var x = r.Range(-_t.Width / 2, _t.Width / 2);
            var y = r.Range(-_t.Height / 2, _t.Height / 2);
            var p = new PlacedProp { Pic = pic, X = x, Y = y, Flip = r.Chance(0.5f), Scale = kind == PropKind.Boat ? 1.4f : r.Range(0.9f, 1.1f) };
            var rect = p.Rect;
            if (!Inside(rect, 0.1f))
            {
                continue;
            }

            // A boat needs water at both ends and just below its middle. Other props need standing
            // ground at the middle and near both ends of the base.
            var ok = kind == PropKind.Boat
                ? _ground.IsWater(rect.Left, y + 0.1f) && _ground.IsWater(rect.Right, y + 0.1f) && _ground.IsWater(x, y - 0.2f)
                : _ground.CanStand(x, y) && _ground.CanStand(rect.Left + 0.1f, y) && _ground.CanStand(rect.Right - 0.1f, y);
            // room to breathe between things: calm, not crowded
            if (ok && !_props.Any(o => Grow(o.Rect, 0.5f).IntersectsWith(rect)))
            {
                _props.Add(p);
            }
        }
    }

    /// <summary>
    /// Measures the target through a temporary PlacedChar, so spots and passers-by share one way of
    /// computing rectangles.
    /// </summary>
    private SKRect TargetRect(float x, float y) => new PlacedChar { C = _target, X = x, Y = y }.Rect;

    private void PlaceSpots()
    {
        var r = _r.Fork("spots");
        for (var attempt = 0; attempt < 60000 && _spots.Count < _p.Spots; attempt++)
        {
            var x = r.Range(-_t.Width / 2, _t.Width / 2);
            var y = r.Range(-_t.Height / 2, _t.Height / 2);
            var rect = TargetRect(x, y);
            if (!Inside(rect, Margin) || !_ground.CanStand(x, y) || !_ground.CanStand(rect.Left, y) || !_ground.CanStand(rect.Right, y))
            {
                continue;
            }

            // nothing over it, and every target of the map can stand at once without touching another
            if (_props.Any(o => o.Rect.IntersectsWith(Grow(rect, 0.15f))) || _spotRects.Any(o => Grow(o, 0.5f).IntersectsWith(rect)))
            {
                continue;
            }

            // Rounding moves a spot by about 0.005 at most, far less than the gaps of 0.15 and 0.5
            // tested above, so the unrounded rectangle can be kept for later tests.
            _spots.Add(new SKPoint(MathF.Round(x, 2), MathF.Round(y, 2)));
            _spotRects.Add(rect);
        }

        // The level asks for ZenStep.NumberOfTargets targets, also 100, so a map with fewer spots
        // stops the build. Change both numbers together.
        if (_spots.Count < 100)
        {
            throw new InvalidOperationException($"{_p.Id}: only {_spots.Count} spots for the zen target");
        }
    }

    private List<BuiltCharacter> Cast()
    {
        var r = _r.Fork("cast");
        var list = new List<BuiltCharacter>();
        // Casts 40 looks but keeps only those that differ enough from the target, so the list can
        // be shorter and its ids can have gaps.
        for (var i = 0; i < 40; i++)
        {
            var k = _t.Wardrobe.Cast($"{_p.Id}_d{i:00}", r);
            // never a look-alike of the one character the player looks for
            if (Look.Differences(k, _target.Look) >= 3)
            {
                list.Add(Rig.Build(k));
            }
        }

        return list;
    }

    private void PlaceDecoys(List<BuiltCharacter> decoys)
    {
        var r = _r.Fork("place-decoys");
        // Spots are blocked whether or not a target will use them, so no passer-by can cover one
        // whichever spots the game picks.
        var blocked = _spotRects.Select(s => Grow(s, 0.2f)).ToList();
        var k = 0;
        for (var tries = 0; _decoys.Count < _p.Decoys && tries < _p.Decoys * 300; tries++)
        {
            // k advances only after a successful placement, so the cast is used in turn and a
            // failed try repeats the same character. The list must not be empty, as its count is
            // the divisor.
            var c = decoys[k % decoys.Count];
            var p = new PlacedChar { C = c, X = r.Range(-_t.Width / 2, _t.Width / 2), Y = r.Range(-_t.Height / 2, _t.Height / 2), Scale = r.Range(0.7f, 1f), Flip = r.Chance(0.5f) };
            var rect = p.Rect;
            if (!Inside(rect, 0.1f) || !_ground.CanStand(p.X, p.Y) || blocked.Any(b => b.IntersectsWith(rect)))
            {
                continue;
            }

            // A passer-by may overlap a prop only when standing clearly in front of it. For a prop
            // at y 2, y 1.9 is refused and y 1.8 is accepted. Other passers-by must be at least
            // 0.3 away.
            if (_props.Any(o => o.Rect.IntersectsWith(rect) && p.Y >= o.Y - 0.15f) || _decoys.Any(o => Grow(o.Rect, 0.3f).IntersectsWith(rect)))
            {
                continue;
            }

            _decoys.Add(p);
            k++;
        }
    }

    /// <summary>
    /// Sorting order from the ground position: lower on the map means a higher number, drawn in
    /// front. At height 32, y 16 gives 0, y 0 gives 320 and y -16 gives 640.
    /// </summary>
    private int Order(float y) => (int)MathF.Round((_t.Height / 2 - y) * 20);

    private long Write(List<BuiltCharacter> decoys)
    {
        long bytes = 0;
        var bw = _background.Width;
        var bh = _background.Height;
        // Rounds up so no chunk core exceeds 1024 pixels. A width of 2500 gives 3 columns with
        // edges at 0, 833, 1666 and 2500; neighbours share an edge, so there are no gaps.
        var cols = (bw + 1023) / 1024;
        var rows = (bh + 1023) / 1024;
        var chunkRefs = new JsonArray();
        var chunkObjs = new JsonArray();
        for (var cy = 0; cy < rows; cy++)
        for (var cx = 0; cx < cols; cx++)
        {
            var x0 = bw * cx / cols;
            var x1 = bw * (cx + 1) / cols;
            var y0 = bh * cy / rows;
            var y1 = bh * (cy + 1) / rows;
            // Each image carries up to two extra pixels from its neighbours, so filtering at a
            // seam finds real ground. They are clamped at the map's outer edge, and the region
            // below leaves them out.
            const int bleed = 2;
            var ex0 = Math.Max(0, x0 - bleed);
            var ey0 = Math.Max(0, y0 - bleed);
            var ex1 = Math.Min(bw, x1 + bleed);
            var ey1 = Math.Min(bh, y1 + bleed);
            using var chunk = new SKBitmap(ex1 - ex0, ey1 - ey0);
            _background.ExtractSubset(chunk, new SKRectI(ex0, ey0, ex1, ey1));
            // The subset shares memory with the background, so the copy gives the chunk pixels of
            // its own.
            using var copy = chunk.Copy();
            var name = $"bg_{cx}_{cy}";
            var file = Path.Combine(_content, Dir, name);
            Files.WritePng(file + ".png", copy);
            // The pivot is the map's centre seen from this chunk, counted from its left and lower
            // edges, and may lie outside 0 to 1. For pixels 0 to 833 of 2500, pivotX is 1250 /
            // 833, about 1.5. This lets all chunk objects sit at 0, 0.
            Files.WriteJson(file + ".atlas.json", new JsonObject
            {
                ["image"] = name + ".png", ["width"] = copy.Width, ["height"] = copy.Height,
                ["regions"] = new JsonArray(new JsonObject
                {
                    ["name"] = "bg", ["x"] = x0 - ex0, ["y"] = y0 - ey0, ["w"] = x1 - x0, ["h"] = y1 - y0, ["rotated"] = false,
                    ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = x1 - x0, ["origH"] = y1 - y0,
                    ["pivotX"] = Files.Num((bw / 2f - x0) / (x1 - x0), 5), ["pivotY"] = Files.Num((y1 - bh / 2f) / (y1 - y0), 5), ["ppu"] = MapBuilder.BackgroundPpu,
                }),
            });
            bytes += (long)copy.Width * copy.Height * 4;
            var sprite = $"{Dir}/{name}#bg";
            chunkRefs.Add(Tpl.Asset(sprite));
            chunkObjs.Add(Tpl.Obj(name, 0, 0, 1, new JsonArray(Tpl.Sprite(sprite, "Background", 0, mapMaterial: true))));
        }

        // The pivot of 40 / Box repeats the standing point used in DrawProp; changing one alone
        // would shift props off their tested positions.
        var propAtlas = Atlas.Pack(_content, $"{Dir}/props", _propPics.Select(p => new Pic(p.Region, p.Bitmap, 0.5f, 40f / p.Box)).ToList());
        bytes += propAtlas.Bytes;
        var propObjs = new JsonArray();
        var n = 0;
        foreach (var p in _props.OrderBy(p => -p.Y))
        {
            propObjs.Add(Tpl.Obj($"{p.Pic.Region}_{n++}", p.X, p.Y, p.Scale, new JsonArray(Tpl.Sprite($"{Dir}/props#{p.Pic.Region}", "Default", Order(p.Y), p.Flip, mapMaterial: true))));
        }

        // passers-by stand still: only their still frames go in the atlas
        var used = _decoys.Select(d => d.C).Distinct().ToList();
        var stills = Atlas.Pack(_content, $"{Dir}/folk", used.Select(c => new Pic(c.StillRegion, c.Still)).ToList());
        bytes += stills.Bytes;
        var decoyObjs = new JsonArray();
        n = 0;
        foreach (var d in _decoys.OrderBy(d => -d.Y))
        {
            // The sprite is raised by the scaled still centre, while sorting still goes by the
            // ground position d.Y.
            decoyObjs.Add(Tpl.Obj($"{d.C.Look.Id}_{n++}", d.X, d.Y + Rig.StillCentreY * d.Scale, d.Scale, new JsonArray(Tpl.Sprite($"{Dir}/folk#{d.C.StillRegion}", "Characters", Order(d.Y), d.Flip, mapMaterial: true))));
        }

        var root = new JsonObject
        {
            ["name"] = "ZenMap_" + _p.Id,
            ["transform"] = Tpl.Transform(0, 0, 1),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ZenMap",
                ["fields"] = new JsonObject { ["identifier"] = _p.Id, ["backgroundChunks"] = chunkRefs },
            }),
            ["children"] = new JsonArray(Tpl.Group("Background", chunkObjs), Tpl.Group("Props", propObjs), Tpl.Group("Characters", decoyObjs)),
        };
        // WriteLevel in ZenStep refers to this file by the same folder and name, without the
        // extension.
        Files.WriteJson(Path.Combine(_content, Dir, _p.Id + ".json"), new JsonObject { ["template"] = 1, ["root"] = root });
        return bytes;
    }
}
