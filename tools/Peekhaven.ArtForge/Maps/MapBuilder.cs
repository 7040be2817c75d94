/*
 * Builds a whole level from its theme and writes it below the content folder. Build is the entry
 * point and runs its steps in a fixed order: paint the ground, draw the prop pictures, place props
 * and branches, choose the looks, place targets, then decoys, and write it all. Each step fills
 * lists that later steps read, so a placement can avoid what is already there. The placing steps
 * try random spots and reject the bad ones, each with its own named fork of the map's random
 * stream. The lists are not cleared, so a builder serves one Build call.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Maps;

/// <summary>
/// TextureBytes adds up the level's pictures uncompressed. Targets and Decoys hold the built
/// designs, while Characters counts the figures placed on the map, where one decoy design may stand
/// several times.
/// </summary>
public sealed record LevelResult(Theme Theme, int TargetCount, long TextureBytes, List<BuiltCharacter> Targets, List<BuiltCharacter> Decoys, int Characters);

/// <summary>Builds one level: its characters, scenery, background chunks, template, categories and sheets.</summary>
public sealed class MapBuilder
{
    /// <summary>
    /// Pixels for one map unit in the background picture; also written to the chunk atlases, so
    /// drawing and display use the same scale.
    /// </summary>
    public const float BackgroundPpu = 50;
    /// <summary>
    /// Least distance between a target and the map border. Props and decoys may come closer, with
    /// 0.1 and 0.05.
    /// </summary>
    private const float Margin = 0.35f;

    private readonly Theme _t;
    private readonly string _content;
    private readonly string? _sheets;
    /// <summary>
    /// Root of the random streams. Steps take named forks from it, so that their draws stay in
    /// separate sequences.
    /// </summary>
    private readonly Rand _r;
    private readonly List<PlacedProp> _props = new();
    private readonly List<PlacedChar> _decoys = new();
    private readonly List<PlacedTarget> _targets = new();
    /// <summary>
    /// Pictures for ordinary scenery, to which PlaceForeground adds the branches. WriteAll packs
    /// these and the door pictures into one atlas.
    /// </summary>
    private readonly List<PropPic> _propPics = new();
    private readonly List<PropPic> _doorPics = new();
    private readonly List<PlacedProp> _foreground = new();
    /// <summary>
    /// Set by PaintBackground and read by the placing steps, which is why painting comes first.
    /// </summary>
    private Ground _ground = null!;
    /// <summary>
    /// The full ground picture, needed until the chunks and the contact sheets are written.
    /// </summary>
    private SKBitmap _background = null!;

    /// <summary>
    /// Seeding from the theme's id gives the same theme the same map on each run. A null sheetsDir
    /// means no contact sheets.
    /// </summary>
    public MapBuilder(Theme t, string contentDir, string? sheetsDir)
    {
        _t = t;
        _content = contentDir;
        _sheets = sheetsDir;
        _r = new Rand("map/" + t.Id);
    }

    /// <summary>
    /// Uses forward slashes because it is part of the asset paths inside the JSON as well as of
    /// file names.
    /// </summary>
    private string Dir => "levels/" + _t.Id;
    private string CharDir => "characters/" + _t.Id;

    /// <summary>
    /// Steps must keep this order. Targets are placed before decoys so that they get the free spots
    /// and the crowd can be kept from covering them.
    /// </summary>
    public LevelResult Build()
    {
        PaintBackground();
        DrawPropPics();
        PlaceProps();
        PlaceForeground();
        var (targetLooks, decoyLooks) = Cast();
        var targets = targetLooks.Select(Rig.Build).ToList();
        var decoys = decoyLooks.Select(Rig.Build).ToList();
        PlaceTargets(targets);
        PlaceDecoys(decoys);
        var bytes = WriteAll(targets, decoys);
        // The sheets are extra pictures for looking at the result; the level files are complete by
        // now.
        if (_sheets != null)
        {
            MapSheet.Write(Path.Combine(_sheets, _t.Id + ".png"), _t, _background, _props, _decoys, _targets, false, foreground: _foreground);
            MapSheet.Write(Path.Combine(_sheets, _t.Id + "_targets.png"), _t, _background, _props, _decoys, _targets, true, foreground: _foreground);
            // a 1920x1080 screen at the nearest zoom, centred on the first target
            var f = _targets[0].P;
            // At 100 pixels per unit the screen measures 19.2 by 10.8 units, so half of it is 9.6
            // by 5.4. The clamp keeps the view inside the map; a map smaller than the screen would
            // make Math.Clamp throw.
            var cx = Math.Clamp(f.X, -_t.Width / 2 + 9.6f, _t.Width / 2 - 9.6f);
            var cy = Math.Clamp(f.Y, -_t.Height / 2 + 5.4f, _t.Height / 2 - 5.4f);
            MapSheet.Write(Path.Combine(_sheets, _t.Id + "_near.png"), _t, _background, _props, _decoys, _targets, false, 100, new SKRect(cx - 9.6f, cy - 5.4f, cx + 9.6f, cy + 5.4f), _foreground);
        }

        return new LevelResult(_t, _targets.Count, bytes, targets, decoys, _decoys.Count + _targets.Count);
    }

    private void PaintBackground()
    {
        _ground = new Ground(_t, _r.Fork("ground"));
        var w = (int)(_t.Width * BackgroundPpu);
        var h = (int)(_t.Height * BackgroundPpu);
        // The origin is the middle of the picture, so Ground can draw in map units. A map of 40 by
        // 28 becomes 2000 by 1400 pixels.
        using var s = new Surface(w, h, w / 2f, h / 2f, BackgroundPpu);
        _ground.Paint(s.Canvas);
        _background = s.Take();
    }

    /// <summary>
    /// Draws a few variants of each prop kind once; the placing steps then reuse these pictures at
    /// many spots.
    /// </summary>
    private void DrawPropPics()
    {
        var r = _r.Fork("props");
        // The weights are ignored here and matter first in PlaceProps. Each kind gets at least two
        // pictures, so the later pick by kind finds one.
        foreach (var (kind, _) in _t.Props)
        {
            var variants = kind is PropKind.Boat or PropKind.Well ? 2 : 3;
            for (var v = 0; v < variants; v++)
            {
                _propPics.Add(DrawProp($"{kind.ToString().ToLowerInvariant()}_{v}", kind, r.Pick(_t.Accent), r.Pick(_t.Accent), r.Fork(kind + "/" + v)));
            }
        }

        // Things a small target can hide behind. The "door_" prefix keeps their region names apart
        // from the ordinary barrels and bushes in the same atlas.
        var doorKinds = new[] { PropKind.Barrel, PropKind.Crate, PropKind.Haystack, PropKind.Bush };
        for (var i = 0; i < doorKinds.Length; i++)
        {
            // Uses fixed accents instead of random ones. The remainder falls back to the first
            // colour when a theme has just one.
            _doorPics.Add(DrawProp("door_" + doorKinds[i].ToString().ToLowerInvariant(), doorKinds[i], _t.Accent[0], _t.Accent[1 % _t.Accent.Length], r.Fork("door" + i)));
        }
    }

    // big scenery is drawn larger (not scaled up later) so it stays crisp at the nearest zoom
    private static float DrawScale(PropKind kind) => kind switch
    {
        PropKind.House => 1.8f, PropKind.Tree or PropKind.Pine or PropKind.Palm => 1.6f, PropKind.Tent => 1.4f,
        PropKind.Branch => 1.9f, PropKind.Stall or PropKind.Well or PropKind.Cart => 1.2f, _ => 1f,
    };

    /// <summary>
    /// Draws one prop on a transparent square and measures what was inked. Its foot lies on the
    /// middle line, 40 pixels above the bottom, and the bounds are given relative to that point.
    /// </summary>
    private PropPic DrawProp(string name, PropKind kind, SKColor a, SKColor b, Rand r)
    {
        var k = DrawScale(kind);
        // The largest draw scale is 1.9, so a doubled box has room for any enlarged prop.
        var box = k > 1 ? PropArt.Box * 2 : PropArt.Box;
        using var s = new Surface(box, box, box / 2f, 40);
        s.Canvas.Scale(k);
        var green = _t.Snowy ? SKColor.Parse("#4E6E4A") : SKColor.Parse(r.Pick(new[] { "#7FA65A", "#6E9A4E", "#8DB05E" }));
        // Plants are green whatever accent was picked; other kinds start from the accent, and
        // rocks and pale boats are changed below.
        var fill = kind is PropKind.Tree or PropKind.Pine or PropKind.Bush or PropKind.Palm ? green : a;
        if (kind == PropKind.Rock)
        {
            fill = SKColor.Parse("#A8A29A");
        }

        if (kind == PropKind.Boat)
        {
            // a pale hull vanishes against the sail: paint it
            a.ToHsv(out _, out var sat, out var val);
            // SkiaSharp gives saturation from 0 to 100, so this catches near-grey hulls and swaps
            // them for one of three strong colours.
            fill = sat < 25 ? SKColor.Parse(r.Pick(new[] { "#A8483A", "#3F6E8C", "#5E8A46" })) : a;
        }

        if (kind == PropKind.Branch)
        {
            fill = a;
        }

        // The last Ink argument is the inverse of the canvas scale, so the two cancel out for the
        // lines.
        PropArt.Draw(new Ink(s.Canvas, r, 1f / k), kind, fill, b, r, _t.Snowy);
        var bmp = s.Take();
        var trim = Atlas.TrimRect(bmp);
        // Turns the trimmed pixels into units at 100 pixels each and flips y. In a box of 400 a
        // trimmed bottom of 360 gives 0, exactly at the foot. Top therefore holds the lower y, as
        // in the other map rectangles here.
        var bounds = new SKRect((trim.Left - box / 2f) / 100, (box - trim.Bottom - 40) / 100f, (trim.Right - box / 2f) / 100, (box - trim.Top - 40) / 100f);
        return new PropPic { Region = name, Kind = kind, Bitmap = bmp, Bounds = bounds, Box = box };
    }

    /// <summary>
    /// The whole rectangle must lie inside the map by the margin. Since y points up, Top is
    /// compared with the map's lower border and Bottom with the upper.
    /// </summary>
    private bool InsideMap(SKRect r, float margin) =>
        r.Left >= -_t.Width / 2 + margin && r.Right <= _t.Width / 2 - margin && r.Top >= -_t.Height / 2 + margin && r.Bottom <= _t.Height / 2 - margin;

    private static SKRect Grow(SKRect r, float d) => new(r.Left - d, r.Top - d, r.Right + d, r.Bottom + d);

    /// <summary>
    /// Picks a kind by weight, then a picture and a random spot, and keeps the prop if it fits the
    /// ground and the props already placed.
    /// </summary>
    private void PlaceProps()
    {
        var r = _r.Fork("place-props");
        var weights = _t.Props.Select(p => (p.Kind, p.W)).ToArray();
        var tries = 0;
        // Allows 120 tries for each wanted prop. When they run out the map just has fewer props;
        // that is no error.
        while (_props.Count < _t.PropCount && tries++ < _t.PropCount * 120)
        {
            var kind = Wardrobe.Weighted(r, weights);
            var pics = _propPics.Where(p => p.Kind == kind).ToList();
            var pic = r.Pick(pics);
            var x = r.Range(-_t.Width / 2, _t.Width / 2);
            var y = r.Range(-_t.Height / 2, _t.Height / 2);
            // Boats have a fixed scale of 1.4; other props vary by a tenth either way so that
            // copies look less alike.
            var p = new PlacedProp { Pic = pic, X = x, Y = y, Flip = r.Chance(0.5f), Scale = kind == PropKind.Boat ? 1.4f : r.Range(0.9f, 1.1f) };
            var rect = p.Rect;
            if (!InsideMap(rect, 0.1f))
            {
                continue;
            }

            var onWater = kind == PropKind.Boat;
            // A boat needs water at both ends and a little below its foot. Everything else needs
            // firm ground at the foot and near both lower corners, so nothing hangs over a shore.
            var ok = onWater
                ? _ground.IsWater(rect.Left, y + 0.1f) && _ground.IsWater(rect.Right, y + 0.1f) && _ground.IsWater(x, y - 0.2f)
                : _ground.CanStand(x, y) && _ground.CanStand(rect.Left + 0.1f, y) && _ground.CanStand(rect.Right - 0.1f, y);
            // Keeps at least 0.15 units between props.
            if (!ok || _props.Any(o => Grow(o.Rect, 0.15f).IntersectsWith(rect)))
            {
                continue;
            }

            _props.Add(p);
        }
    }

    /// <summary>
    /// Adds branches that hang into the map in the front layer. They are placed before the
    /// characters so that targets can keep clear of them.
    /// </summary>
    private void PlaceForeground()
    {
        var r = _r.Fork("foreground");
        var green = _t.Snowy ? SKColor.Parse("#4E6E4A") : SKColor.Parse("#6E9A4E");
        // Two pictures: one with an accent colour, one with that colour transparent. ToList draws
        // them once, so the same pictures go to the atlas and to the map.
        var pics = Enumerable.Range(0, 2).Select(i => DrawProp($"branch_{i}", PropKind.Branch, green, i == 0 ? r.Pick(_t.Accent) : SKColors.Transparent, r.Fork("branch" + i))).ToList();
        _propPics.AddRange(pics);
        // branches reach in from the left and right edges, near the corners
        var spots = new[] { (-1, 1), (1, 1), (-1, -1), (1, -1), (-1, 0), (1, 0) };
        // The tutorial takes the first two spots, both upper corners; other maps take the first
        // five.
        foreach (var (sx, sy) in spots.Take(_t.Tutorial ? 2 : 5))
        {
            var pic = r.Pick(pics);
            var x = sx * (_t.Width / 2 - 1.2f);
            var y = sy * (_t.Height / 2 - 2.6f) - 1.2f + r.Signed(0.6f);
            var p = new PlacedProp { Pic = pic, X = x, Y = y, Flip = sx > 0, Scale = r.Range(0.9f, 1.1f) };
            // hang from the very edge of the map, not beyond it
            var shift = sx < 0 ? -_t.Width / 2 - p.Rect.Left : _t.Width / 2 - p.Rect.Right;
            // The first placement serves to measure the rectangle. If its left side is at -20.4 on
            // a map that starts at -20, the shift is 0.4 and the branch ends flush with the
            // border.
            _foreground.Add(new PlacedProp { Pic = pic, X = x + shift, Y = y, Flip = p.Flip, Scale = p.Scale });
        }
    }

    /// <summary>
    /// Chooses the looks before anything is built: first the targets, which must differ from one
    /// another, then decoys that must differ from all the targets.
    /// </summary>
    private (List<Look> Targets, List<Look> Decoys) Cast()
    {
        var r = _r.Fork("cast");
        var w = _t.Wardrobe;
        var targets = new List<Look>();
        var cats = new List<CategoryDef?>();
        // About two thirds of the targets belong to categories, with 3 to 6 for each. With 30
        // targets and 4 categories, 20 / 4 gives 5.
        var perCat = _t.Categories.Length == 0 ? 0 : Math.Clamp(_t.Targets * 2 / 3 / _t.Categories.Length, 3, 6);
        foreach (var c in _t.Categories)
        {
            for (var i = 0; i < perCat; i++)
            {
                cats.Add(c);
            }
        }

        // The remaining places have no category. If the categories already ask for more than there
        // are targets, the surplus falls away after the shuffle.
        while (cats.Count < _t.Targets)
        {
            cats.Add(null);
        }

        // Without this the first targets would all share a category.
        r.Shuffle(cats);
        for (var i = 0; i < _t.Targets; i++)
        {
            var c = cats[i];
            Look k;
            var attempt = 0;
            do
            {
                // A category can fix the species, hat or prop; whatever it leaves null is up to
                // the wardrobe.
                k = w.Cast($"t{i:00}", r, c?.Species != null ? r.Pick(c.Species) : null, c?.Hats != null ? r.Pick(c.Hats) : null, c?.Props != null ? r.Pick(c.Props) : null);
                attempt++;
            }
            while (attempt < 40 && targets.Any(o => Look.Differences(o, k) < 2));

            // targets wear a bright colour so a found one is memorable in the bar
            targets.Add(k);
            // Remembered by look id, because PlaceTargets gets the built characters without their
            // category.
            _catOf[k.Id] = c;
        }

        var decoys = new List<Look>();
        // An upper limit for the designs: those too close to a target are dropped, so fewer may
        // remain.
        var designs = _t.Tutorial ? 40 : 130;
        for (var i = 0; i < designs; i++)
        {
            Look k;
            var attempt = 0;
            do
            {
                k = w.Cast($"d{i:000}", r);
                attempt++;
            }
            while (attempt < 60 && targets.Any(t => Look.Differences(t, k) < 2));

            // Unlike a target, which is accepted after 40 attempts whatever it looks like, a decoy
            // still too similar after 60 is left out. A near double would make the search unfair.
            // This can leave gaps in the numbering.
            if (targets.Any(t => Look.Differences(t, k) < 2))
            {
                continue;
            }

            decoys.Add(k);
        }

        return (targets, decoys);
    }

    /// <summary>
    /// Filled by Cast, read by PlaceTargets; null marks a target without a category.
    /// </summary>
    private readonly Dictionary<string, CategoryDef?> _catOf = new();

    /// <summary>
    /// Gives each target a size and searches for a spot with room around it, together with a door
    /// for some of the small ones.
    /// </summary>
    private void PlaceTargets(List<BuiltCharacter> targets)
    {
        var r = _r.Fork("place-targets");
        var sizes = new List<SizeClass>();
        for (var i = 0; i < targets.Count; i++)
        {
            // In each five there are two normal, two medium and one small, so ten targets give 4,
            // 4 and 2. The tutorial alternates normal and medium and has no small ones, hence no
            // doors.
            sizes.Add(_t.Tutorial
                ? (i % 2 == 0 ? SizeClass.Normal : SizeClass.Medium)
                : (i % 5) switch { 0 or 3 => SizeClass.Normal, 1 or 4 => SizeClass.Medium, _ => SizeClass.Small });
        }

        r.Shuffle(sizes);
        var doors = 0;
        for (var i = 0; i < targets.Count; i++)
        {
            var size = sizes[i];
            var scale = size switch { SizeClass.Normal => 1f, SizeClass.Medium => 0.8f, _ => 0.62f };
            // Only small targets hide behind doors, until the theme's number is reached.
            var wantDoor = doors < _t.Doors && size == SizeClass.Small;
            PlacedTarget? placed = null;
            for (var attempt = 0; attempt < 4000 && placed == null; attempt++)
            {
                var p = new PlacedChar { C = targets[i], X = r.Range(-_t.Width / 2, _t.Width / 2), Y = r.Range(-_t.Height / 2, _t.Height / 2), Scale = scale, Flip = r.Chance(0.4f) };
                var rect = p.Rect;
                // The feet and both lower corners must be on firm ground, so a target does not
                // stand half in water or in a building.
                if (!InsideMap(rect, Margin) || !_ground.CanStand(p.X, p.Y) || !_ground.CanStand(rect.Left, p.Y) || !_ground.CanStand(rect.Right, p.Y))
                {
                    continue;
                }

                var grown = Grow(rect, 0.6f);
                // The other target's rectangle grows by 1.2 and this one's by 0.6, so two targets
                // stay at least 1.8 apart. Doors placed earlier keep 0.6 away, props and branches
                // 0.1.
                if (_props.Concat(_foreground).Any(o => o.Rect.IntersectsWith(Grow(rect, 0.1f))) || _targets.Any(o => Grow(o.P.Rect, 1.2f).IntersectsWith(grown) || (o.Door != null && o.Door.Rect.IntersectsWith(grown))))
                {
                    continue;
                }

                PlacedProp? door = null;
                if (wantDoor)
                {
                    var pic = _doorPics[doors % _doorPics.Count];
                    // Takes the larger of the two ratios, so the door covers the target in width
                    // and height with 0.1 to spare on each side.
                    var s = MathF.Max((rect.Width + 0.2f) / pic.Bounds.Width, (rect.Height + 0.2f) / pic.Bounds.Height);
                    // Centres the door on the target and sets its lower edge 0.1 below the
                    // target's. The offsets are needed because a prop is placed by its foot, not
                    // by its middle.
                    door = new PlacedProp { Pic = pic, X = rect.MidX - (pic.Bounds.MidX * s), Y = rect.Top - 0.1f - pic.Bounds.Top * s, Scale = s };
                    if (!InsideMap(door.Rect, 0.1f) || _props.Concat(_foreground).Any(o => o.Rect.IntersectsWith(Grow(door.Rect, 0.1f))))
                    {
                        // When the door does not fit, the whole spot is given up and a new one is
                        // tried.
                        continue;
                    }
                }

                // The leading index keeps names unique, which matters because the references in
                // the level file find objects by name. A target without a prop is named after its
                // hat.
                placed = new PlacedTarget { P = p, Size = size, Name = $"{i:00}_{targets[i].Look.Species}{(targets[i].Look.Prop == Prop.None ? targets[i].Look.Hat.ToString() : targets[i].Look.Prop.ToString())}", Category = _catOf[targets[i].Look.Id], Door = door };
            }

            if (placed == null)
            {
                // Stops the build, because a level short of a target would not match its theme.
                // Props and decoys, in contrast, may come up short.
                throw new InvalidOperationException($"{_t.Id}: no room for target {i}");
            }

            if (placed.Door != null)
            {
                doors++;
            }

            _targets.Add(placed);
        }
    }

    /// <summary>
    /// Fills the map with the crowd until the theme's number of characters is reached, counting the
    /// targets.
    /// </summary>
    private void PlaceDecoys(List<BuiltCharacter> decoys)
    {
        var r = _r.Fork("place-decoys");
        var want = _t.Characters - _targets.Count;
        var tries = 0;
        var k = 0;
        // What must stay in view: the door where there is one, otherwise the target itself, with a
        // small border.
        var blocked = _targets.Select(t => Grow(t.Door?.Rect ?? t.P.Rect, 0.12f)).ToList();
        // The kinds of props that draw a crowd; a map without any scatters its decoys evenly.
        var gathering = _props.Where(p => p.Pic.Kind is PropKind.Stall or PropKind.Tent or PropKind.House or PropKind.Well or PropKind.Cart or PropKind.Parasol or PropKind.Bench).ToList();
        while (_decoys.Count < want && tries++ < want * 200)
        {
            // The counter moves on after a successful placement, so the designs take turns and
            // appear about equally often. At least one design must exist.
            var c = decoys[k % decoys.Count];
            float x, y;
            if (gathering.Count > 0 && r.Chance(0.45f))
            {
                // people gather in front of stalls, tents and doors
                var at = r.Pick(gathering);
                // Up to 0.6 past either side of the prop and somewhat below its foot, where the
                // figure is drawn in front of it.
                x = at.X + r.Signed(at.Rect.Width * 0.5f + 0.6f);
                y = at.Y - r.Range(0.15f, 1.3f);
            }
            else
            {
                x = r.Range(-_t.Width / 2, _t.Width / 2);
                y = r.Range(-_t.Height / 2, _t.Height / 2);
            }

            var p = new PlacedChar { C = c, X = x, Y = y, Scale = r.Range(0.62f, 1f), Flip = r.Chance(0.5f) };
            var rect = p.Rect;
            if (!InsideMap(rect, 0.05f) || !_ground.CanStand(p.X, p.Y))
            {
                continue;
            }

            // Rejects any overlap, so no decoy can hide a target or its door.
            if (blocked.Any(b => b.IntersectsWith(rect)))
            {
                continue;
            }

            // in front of a prop is fine, behind it would be drawn over it
            if (_props.Any(o => o.Rect.IntersectsWith(rect) && p.Y >= o.Y - 0.15f))
            {
                continue;
            }

            // Figures may overlap, but not when they are close in both directions at once; that
            // would hide one behind the other.
            if (_decoys.Any(o => MathF.Abs(o.X - p.X) < 0.42f && MathF.Abs(o.Y - p.Y) < 0.5f))
            {
                continue;
            }

            _decoys.Add(p);
            k++;
        }
    }

    /// <summary>
    /// Turns height into drawing order: 0 at the top border, rising by 20 for each unit downward,
    /// so lower things cover higher ones. On a map 28 high, y = 0 gives 280.
    /// </summary>
    private int Order(float y) => (int)MathF.Round((_t.Height / 2 - y) * 20);

    /// <summary>
    /// Writes the background chunks, atlases, skeletons, categories and finally the level template,
    /// and returns the uncompressed size of the pictures in bytes.
    /// </summary>
    private long WriteAll(List<BuiltCharacter> targets, List<BuiltCharacter> decoys)
    {
        long bytes = 0;
        // background chunks, all pivoted on the map origin so they share one position
        var bw = _background.Width;
        var bh = _background.Height;
        // Rounds up, so no chunk is wider than 1024 without its border: 2000 pixels give 2
        // columns, 2049 give 3.
        var cols = (bw + 1023) / 1024;
        var rows = (bh + 1023) / 1024;
        var chunkRefs = new List<string>();
        var chunkObjs = new JsonArray();
        for (var cy = 0; cy < rows; cy++)
        for (var cx = 0; cx < cols; cx++)
        {
            // Cutting by proportion makes the chunks nearly equal and lets each start exactly
            // where the last one ended. A width of 2000 is cut at 0, 1000 and 2000.
            var x0 = bw * cx / cols;
            var x1 = bw * (cx + 1) / cols;
            var y0 = bh * cy / rows; // from the top of the picture
            var y1 = bh * (cy + 1) / rows;
            // each picture carries a few pixels of its neighbours so filtering leaves no seam
            const int bleed = 2;
            // At the border of the picture there is no neighbour, so the extra pixels are cut off
            // there.
            var ex0 = Math.Max(0, x0 - bleed);
            var ey0 = Math.Max(0, y0 - bleed);
            var ex1 = Math.Min(bw, x1 + bleed);
            var ey1 = Math.Min(bh, y1 + bleed);
            using var chunk = new SKBitmap(ex1 - ex0, ey1 - ey0);
            _background.ExtractSubset(chunk, new SKRectI(ex0, ey0, ex1, ey1));
            // ExtractSubset shares memory with the big picture; the copy has its own tightly
            // packed pixels.
            using var copy = chunk.Copy();
            var name = $"{ChunkName(cx, cy)}";
            // The map centre as a fraction of this chunk, which may lie outside 0 to 1. For 2000
            // pixels in two columns it is 1 for the left chunk and 0 for the right. pivotY is
            // measured from the chunk's bottom.
            var pivotX = (bw / 2f - x0) / (x1 - x0);
            var pivotY = (y1 - bh / 2f) / (y1 - y0);
            var file = Path.Combine(_content, Dir, name);
            Files.WritePng(file + ".png", copy);
            // The region leaves out the extra border: x is 0 for the first column and 2 for the
            // others, while w is the chunk's own width.
            Files.WriteJson(file + ".atlas.json", new JsonObject
            {
                ["image"] = name + ".png", ["width"] = copy.Width, ["height"] = copy.Height,
                ["regions"] = new JsonArray(new JsonObject
                {
                    ["name"] = "bg", ["x"] = x0 - ex0, ["y"] = y0 - ey0, ["w"] = x1 - x0, ["h"] = y1 - y0, ["rotated"] = false,
                    ["offsetX"] = 0, ["offsetY"] = 0, ["origW"] = x1 - x0, ["origH"] = y1 - y0,
                    ["pivotX"] = Files.Num(pivotX, 5), ["pivotY"] = Files.Num(pivotY, 5), ["ppu"] = BackgroundPpu,
                }),
            });
            // Four bytes a pixel; widened to long before multiplying so the product cannot
            // overflow an int.
            bytes += (long)copy.Width * copy.Height * 4;
            var sprite = $"{Dir}/{name}#bg";
            chunkRefs.Add(sprite);
            chunkObjs.Add(Tpl.Obj(name, 0, 0, 1, new JsonArray(Tpl.Sprite(sprite, "Background", 0, mapMaterial: true))));
        }

        // scenery
        var propAtlas = Atlas.Pack(_content, $"{Dir}/props", _propPics.Concat(_doorPics).Select(p => new Pic(p.Region, p.Bitmap, 0.5f, 40f / p.Box)).ToList());
        bytes += propAtlas.Bytes;
        var propObjs = new JsonArray();
        var n = 0;
        // Goes from the top of the map to the bottom, matching the drawing order, and the running
        // number keeps object names unique.
        foreach (var p in _props.OrderBy(p => -p.Y))
        {
            propObjs.Add(Tpl.Obj($"{p.Pic.Region}_{n++}", p.X, p.Y, p.Scale, new JsonArray(Tpl.Sprite($"{Dir}/props#{p.Pic.Region}", "Default", Order(p.Y), p.Flip, mapMaterial: true))));
        }

        // characters: every one is a skeleton; decoys stand still as their still frame
        var decoyPages = PackCharacters($"{CharDir}/decoys", decoys);
        var targetPages = PackCharacters($"{CharDir}/targets", targets);
        // Many characters share a page, so Distinct keeps each page from being counted once per
        // character.
        bytes += decoyPages.Values.Distinct().Sum(p => p.Bytes) + targetPages.Values.Distinct().Sum(p => p.Bytes);
        foreach (var c in decoys.Concat(targets))
        {
            // Decoy ids start with d and target ids with t, so an id is found in one of the two
            // maps. Skeletons are written for all designs, placed or not.
            var atlas = (decoyPages.TryGetValue(c.Look.Id, out var pg) ? pg : targetPages[c.Look.Id]).ResourcePath;
            Files.WriteJson(_content + $"/{CharDir}/{c.Look.Id}.skeleton.json", c.Skeleton(atlas));
        }

        var fgObjs = new JsonArray();
        n = 0;
        foreach (var f in _foreground)
        {
            fgObjs.Add(Tpl.Obj($"{f.Pic.Region}_{n++}", f.X, f.Y, f.Scale, new JsonArray(Tpl.Sprite($"{Dir}/props#{f.Pic.Region}", "Foreground", Order(f.Y), f.Flip, mapMaterial: true))));
        }

        var decoyObjs = new JsonArray();
        n = 0;
        foreach (var d in _decoys.OrderBy(d => -d.Y))
        {
            var atlas = decoyPages[d.C.Look.Id].ResourcePath;
            // The character's y is at its feet, so the still picture is raised by its centre
            // height, scaled like the figure.
            decoyObjs.Add(Tpl.Obj($"{d.C.Look.Id}_{n++}", d.X, d.Y + Rig.StillCentreY * d.Scale, d.Scale, new JsonArray(Tpl.Sprite($"{atlas}#{d.C.StillRegion}", "Characters", Order(d.Y), d.Flip, mapMaterial: true))));
        }

        var targetObjs = new JsonArray();
        var doorObjs = new JsonArray();
        // Listed in the order in which they first appear among the targets; this order later
        // becomes the page index. A category no target belongs to gets no file.
        var cats = _targets.Where(t => t.Category != null).Select(t => t.Category!).Distinct().ToList();
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            var atlas = targetPages[t.P.C.Look.Id].ResourcePath;
            // References are paths through the object tree, so this must match the group and
            // object names used further down.
            var path = $"Targets/{t.Name}";
            // Shared by the sorting group, the skeleton and the still picture.
            var order = Order(t.P.Y);
            var fields = new JsonObject
            {
                ["size"] = t.Size.ToString(),
                ["shape"] = "Circle",
                ["gold"] = t.Gold,
                ["pivot"] = Tpl.Ref(path + "/Pivot"),
                ["sortingGroup"] = Tpl.Ref(path, "SortingGroup"),
                ["spriteRenderer"] = Tpl.Ref(path + "/Still", "SpriteRenderer"),
                ["animator"] = Tpl.Ref(path + "/Skeleton", "SkeletonAnimation"),
                ["renderer"] = Tpl.Ref(path + "/Skeleton", "SkeletonAnimation"),
            };
            if (t.Door != null)
            {
                fields["door"] = Tpl.Ref($"Doors/Door_{t.Name}", "TargetDoor");
                var d = t.Door;
                var b = d.Pic.Bounds;
                // The door is an object in its own group, not a child of the target, so it keeps
                // its own scale. The collider takes the unscaled bounds, since the transform
                // already scales it.
                doorObjs.Add(new JsonObject
                {
                    ["name"] = $"Door_{t.Name}",
                    ["transform"] = Tpl.Transform(d.X, d.Y, d.Scale),
                    ["components"] = new JsonArray(
                        new JsonObject { ["type"] = "BoxCollider2D", ["fields"] = new JsonObject { ["offset"] = Files.Vec(b.MidX, b.MidY), ["size"] = Files.Vec(b.Width, b.Height) } },
                        new JsonObject { ["type"] = "TargetDoor", ["fields"] = new JsonObject { ["door"] = Tpl.Ref($"Doors/Door_{t.Name}/Picture") } }),
                    ["children"] = new JsonArray(Tpl.Obj("Picture", 0, 0, 1, new JsonArray(Tpl.Sprite($"{Dir}/props#{d.Pic.Region}", "Doors", Order(d.Y), mapMaterial: true)))),
                });
            }

            if (t.Category != null)
            {
                fields["category"] = Tpl.Asset($"{Dir}/categories/{t.Category.Name}");
            }

            var flip = t.P.Flip;
            // Holds the same figure twice: the moving skeleton, which is active, and a still
            // picture, which starts inactive. Both get the same flip and order, so they match when
            // swapped.
            targetObjs.Add(new JsonObject
            {
                ["name"] = t.Name,
                ["transform"] = Tpl.Transform(t.P.X, t.P.Y, t.P.Scale),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "SortingGroup", ["fields"] = new JsonObject { ["sortingLayerName"] = "Characters", ["sortingOrder"] = order } },
                    new JsonObject { ["type"] = "Target", ["fields"] = fields }),
                ["children"] = new JsonArray(
                    new JsonObject
                    {
                        ["name"] = "Skeleton",
                        ["components"] = new JsonArray(new JsonObject
                        {
                            ["type"] = "SkeletonAnimation",
                            ["fields"] = new JsonObject
                            {
                                ["skeletonData"] = Tpl.Asset($"{CharDir}/{t.P.C.Look.Id}"), ["animationName"] = "play", ["loop"] = true,
                                ["flipX"] = flip, ["sortingLayerName"] = "Characters", ["sortingOrder"] = order,
                            },
                        }),
                    },
                    new JsonObject
                    {
                        ["name"] = "Still", ["active"] = false, ["transform"] = Tpl.Transform(0, Rig.StillCentreY, 1),
                        ["components"] = new JsonArray(Tpl.Sprite($"{atlas}#{t.P.C.StillRegion}", "Characters", order, flip)),
                    },
                    new JsonObject { ["name"] = "Pivot", ["transform"] = Tpl.Transform(0, PivotY(t.P.C), 1) }),
            });
        }

        WriteCategories(cats);
        // Two thirds of the targets, rounded: 20 targets give 13.
        var nextUnlock = (int)MathF.Round(_targets.Count * 2 / 3f);
        // The targets are listed in the order of _targets. The category files refer to them by
        // index, so both must use the same order.
        var level = new JsonObject
        {
            ["identifier"] = _t.Id,
            ["tutorial"] = _t.Tutorial,
            ["showDoorReminder"] = _t.ShowDoorReminder,
            ["targets"] = new JsonArray(_targets.Select(t => (JsonNode?)Tpl.Ref($"Targets/{t.Name}", "Target")).ToArray()),
            ["nextLevelUnlock"] = nextUnlock,
            ["backgroundChunks"] = new JsonArray(chunkRefs.Select(c => (JsonNode?)Tpl.Asset(c)).ToArray()),
            ["backgroundBackgroundContainer"] = Tpl.Ref("Props"),
            ["backgroundStaticCharacterContainer"] = Tpl.Ref("Characters"),
            ["staticCharacterContainer"] = Tpl.Ref("Characters"),
            ["targetContainer"] = Tpl.Ref("Targets"),
            ["backgroundForegroundContainer"] = Tpl.Ref("Foreground"),
            ["targetBlockerContainer"] = Tpl.Ref("Blocker"),
            ["targetBlocker"] = Tpl.Asset("ui/effects#blocker"),
            ["aboveBlocker"] = Tpl.Ref("AboveBlocker"),
            ["backgroundColor"] = Files.Hex(Tone.Dark(_t.Ground, 0.15f)),
            ["backgroundMaterial"] = Tpl.Asset(Tpl.MapMaterial),
        };
        // The group names are part of the reference paths above; renaming one here breaks those
        // references.
        var root = new JsonObject
        {
            ["name"] = "Level_" + _t.Id,
            ["transform"] = Tpl.Transform(0, 0, 1),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "Level", ["fields"] = level }),
            ["children"] = new JsonArray(
                Tpl.Group("Background", chunkObjs),
                Tpl.Group("Props", propObjs),
                Tpl.Group("Characters", decoyObjs),
                Tpl.Group("Targets", targetObjs),
                Tpl.Group("Doors", doorObjs),
                Tpl.Group("Foreground", fgObjs),
                Tpl.Group("Blocker", new JsonArray()),
                Tpl.Group("AboveBlocker", new JsonArray())),
        };
        Files.WriteJson(_content + $"/{Dir}/{_t.Id}.json", new JsonObject { ["template"] = 1, ["root"] = root });
        _nextUnlock = nextUnlock;
        return bytes;
    }

    /// <summary>
    /// Set near the end of WriteAll, so NextUnlock reads 0 until Build has run.
    /// </summary>
    private int _nextUnlock;

    /// <summary>
    /// Rows count from the top of the picture, so bg_0_0 is the upper left chunk.
    /// </summary>
    private static string ChunkName(int cx, int cy) => $"bg_{cx}_{cy}";

    public int NextUnlock => _nextUnlock;

    // pivot in the middle of the torso, on the body's centre line: always on the character's ink, whatever it holds
    private static float PivotY(BuiltCharacter c) => (c.Look.LegLen + c.Look.TorsoLen * 0.5f) / 100f;

    /// <summary>
    /// Writes one file for each category, with the index and name of its targets. The position in
    /// the list becomes the page index.
    /// </summary>
    private void WriteCategories(List<CategoryDef> cats)
    {
        for (var ci = 0; ci < cats.Count; ci++)
        {
            var c = cats[ci];
            var infos = new JsonArray();
            for (var i = 0; i < _targets.Count; i++)
            {
                if (_targets[i].Category == c)
                {
                    infos.Add(new JsonObject { ["targetIndex"] = i, ["name"] = _targets[i].Name });
                }
            }

            Files.WriteJson(_content + $"/{Dir}/categories/{c.Name}.json", new JsonObject
            {
                ["asset"] = "TargetCategory",
                ["fields"] = new JsonObject
                {
                    ["_localizeTerm"] = "Category_" + c.Name, ["reward"] = 250, ["pageIndex"] = ci, ["levelIdentifier"] = _t.Id, ["targets"] = infos,
                },
            });
        }
    }

    /// <summary>
    /// Packs the characters into as few pages as the doubling finds and returns the page for each
    /// look id. It starts with one page for all and splits further each time Pack throws
    /// InvalidOperationException.
    /// </summary>
    private Dictionary<string, Atlas.Page> PackCharacters(string basePath, List<BuiltCharacter> chars)
    {
        // split by character so each skeleton's parts share one page
        var result = new Dictionary<string, Atlas.Page>();
        var groups = new List<List<BuiltCharacter>> { chars };
        while (true)
        {
            try
            {
                var pages = new List<(List<BuiltCharacter>, Atlas.Page)>();
                for (var g = 0; g < groups.Count; g++)
                {
                    // A single group keeps the plain name; several get _0, _1 and so on.
                    var path = groups.Count == 1 ? basePath : $"{basePath}_{g}";
                    pages.Add((groups[g], Atlas.Pack(_content, path, groups[g].SelectMany(c => c.Pics).ToList())));
                }

                // Filled after all groups are packed, so a failed round leaves no entries behind.
                foreach (var (list, page) in pages)
                foreach (var c in list)
                {
                    result[c.Look.Id] = page;
                }

                return result;
            }
            catch (InvalidOperationException)
            {
                var half = groups.Count * 2;
                // Rounds up so that no character is left over: 130 in 4 groups gives 33, 33, 33
                // and 31. Empty groups are dropped, which matters when there are few characters.
                var per = (chars.Count + half - 1) / half;
                groups = Enumerable.Range(0, half).Select(i => chars.Skip(i * per).Take(per).ToList()).Where(l => l.Count > 0).ToList();
                // Removes what the failed round wrote, or pages under outdated names would stay in
                // the folder. The pattern takes any file starting with the base name, so another
                // set here must not share that beginning.
                foreach (var f in Directory.GetFiles(Path.GetDirectoryName(Path.Combine(_content, basePath))!, Path.GetFileName(basePath) + "*"))
                {
                    File.Delete(f);
                }
            }
        }
    }
}
