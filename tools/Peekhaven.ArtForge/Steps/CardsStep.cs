/*
 * Draws a set of picture cards, packs them into atlases and writes the catalogue, sounds and
 * optional contact sheet that go with them, all driven by Run. Each card has its own random stream
 * keyed by its id; Cast draws from it first, then Face and Scene continue it, so the order of
 * draws decides that card's look but leaves the other cards alone. A rarity from 0 to 4 picks the
 * frame colour, the number of pips and the notes of the chime. Catalogue paths repeat the page
 * arithmetic used for packing, so the two must change together.
 */
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;
using static Peekhaven.ArtForge.Characters.Tone;
using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The collectible cards in content/cards: forty regular cards (five from each story level: a character of its
/// crowd in front of its scenery) and ten daily cards (odd folk at dusk), each framed in its rarity's colour;
/// the card back, the home button's badge, the reveal sound of each rarity and the catalogue that lists them.
/// </summary>
public sealed class CardsStep : IForgeStep
{
    public string Name => "cards";
    public int Order => 34;

    /// <summary>
    /// Card size in a 5:7 ratio. The contact sheet draws cards at half this size with integer
    /// division, so both sides should stay even.
    /// </summary>
    public const int W = 360;
    public const int H = 504;
    public const int RegularCount = 40;
    public const int DailyCount = 10;
    /// <summary>
    /// Cards per atlas page: 40 regular cards fill pages a and b. Run uses it to cut the pages and
    /// Entry uses it to find a card's page again.
    /// </summary>
    public const int PerPage = 20;

    /// <summary>Coins per card: about what one story level pays (its finds, the unlock screen and the completion screen).</summary>
    public const int Price = 750;

    private static readonly SKColor Paper = Hex("#F6EDD7");
    private static readonly SKColor InkC = Ink.InkColor;

    /// <summary>Frame colours, commonest first.</summary>
    public static readonly SKColor[] Frames = { Hex("#A88B68"), Hex("#3F7FB0"), Hex("#5E8A46"), Hex("#8A4FA0"), Hex("#D9A526") };

    // How many regular and daily cards each rarity has, commonest first.
    private static readonly int[] RegularRarities = { 16, 10, 7, 5, 2 };
    /// <summary>
    /// Sums to DailyCount (3+3+2+1+1 = 10), as the list above sums to RegularCount. Run reads one
    /// rarity per card, so a smaller sum would run past the end of the spread list.
    /// </summary>
    private static readonly int[] DailyRarities = { 3, 3, 2, 1, 1 };

    /// <summary>
    /// Read in step with DailyHats and DailyProps: entry i of all three dresses daily card i, so
    /// each needs at least DailyCount entries.
    /// </summary>
    private static readonly Species[] Odd = { Species.Ghost, Species.Robot, Species.Cyclops, Species.Blob, Species.Mushroom, Species.Sprout, Species.Owl, Species.Frog, Species.Fox, Species.Bear };
    private static readonly Hat[] DailyHats = { Hat.WitchHat, Hat.Crown, Hat.PartyCone, Hat.Viking, Hat.Chef, Hat.Fez, Hat.Turban, Hat.TopHat, Hat.Feather, Hat.FurHat };
    private static readonly Prop[] DailyProps = { Prop.Lantern, Prop.Balloon, Prop.Juggle, Prop.Torch, Prop.Flag, Prop.Book, Prop.Umbrella, Prop.IceCream, Prop.FishingRod, Prop.FlowerPot };

    public void Run(ForgeContext context)
    {
        var dir = context.PathOf("cards");
        Directory.CreateDirectory(dir);
        // Clears what an earlier run left, so renamed or dropped cards do not linger. Every file
        // directly in this folder goes, including any put there by hand; subfolders stay.
        foreach (var f in Directory.GetFiles(dir))
        {
            File.Delete(f);
        }

        var regular = new List<(string Id, int Rarity, Pic Pic)>();
        var themes = Themes.All.Where(t => !t.Tutorial).ToList();
        var rarities = Spread(RegularRarities, "cards/regular");
        for (var i = 0; i < RegularCount; i++)
        {
            // Cards take the themes in turn, so neighbouring cards differ in scenery and the
            // themes get equal shares when their number divides 40.
            var theme = themes[i % themes.Count];
            var id = $"card_{i + 1:00}";
            var r = new Rand(id);
            var look = theme.Wardrobe.Cast(id, r);
            regular.Add((id, rarities[i], Face(id, rarities[i], look, theme, r, daily: false)));
        }

        var daily = new List<(string Id, int Rarity, Pic Pic)>();
        var dailyRarities = Spread(DailyRarities, "cards/daily");
        for (var i = 0; i < DailyCount; i++)
        {
            // Stepping by three gives a different theme order from the regular cards. With eight
            // themes the ten cards take 0, 3, 6, 1, 4, 7, 2, 5, 0, 3; a theme count divisible by
            // three would reach only a third of them.
            var theme = themes[(i * 3) % themes.Count];
            var id = $"daily_{i + 1:00}";
            var r = new Rand(id);
            var look = theme.Wardrobe.Cast(id, r, Odd[i], DailyHats[i], DailyProps[i]);
            daily.Add((id, dailyRarities[i], Face(id, dailyRarities[i], look, theme, r, daily: true)));
        }

        var pages = new List<(string Path, List<Pic> Pics)>();
        for (var p = 0; p * PerPage < regular.Count; p++)
        {
            pages.Add(($"cards/cards_{(char)('a' + p)}", regular.Skip(p * PerPage).Take(PerPage).Select(c => c.Pic).ToList()));
        }

        // The back and the badge share the daily atlas, which therefore holds twelve pictures, but
        // they get no catalogue entry because the catalogue is built from the card lists.
        var dailyPics = daily.Select(c => c.Pic).ToList();
        dailyPics.Add(Back());
        dailyPics.Add(Badge());
        pages.Add(("cards/cards_daily", dailyPics));
        foreach (var (path, pics) in pages)
        {
            // The pictures must outlive packing, because the contact sheet at the end of Run reads
            // their bitmaps again.
            Atlas.Pack(context.ContentDir, path, pics, trim: false);
        }

        // Points a card at its atlas page and picture. Regular index 20 gives 20 / 20 = 1, so page
        // b and the path cards/cards_b#card_21. Daily cards have a single page, so their index is
        // not used.
        JsonObject Entry((string Id, int Rarity, Pic Pic) c, int index, bool isDaily) => new()
        {
            ["identifier"] = c.Id,
            ["rarity"] = c.Rarity,
            ["path"] = new JsonObject { ["_path"] = (isDaily ? "cards/cards_daily" : $"cards/cards_{(char)('a' + (index / PerPage))}") + "#" + c.Id },
        };

        var catalogue = new JsonObject
        {
            ["asset"] = "CollectiblesData",
            ["fields"] = new JsonObject
            {
                ["collectiblePrice"] = Price,
                ["collectibles"] = new JsonArray(regular.Select((c, i) => (JsonNode?)Entry(c, i, false)).ToArray()),
                ["dailyCollectibles"] = new JsonArray(daily.Select((c, i) => (JsonNode?)Entry(c, i, true)).ToArray()),
            },
        };
        Files.WriteJson(Path.Combine(dir, "collectibles.json"), catalogue);

        // File names count from 1 while the catalogue stores rarity from 0, so rarity 4 pairs with
        // reveal_5.wav.
        for (var rarity = 0; rarity < 5; rarity++)
        {
            SoundWav.Write(Path.Combine(dir, $"reveal_{rarity + 1}.wav"), Reveal(rarity));
        }

        if (context.SheetsDir != null)
        {
            WriteSheet(Path.Combine(context.SheetsDir, "cards.png"), regular.Concat(daily).Select(c => c.Pic).ToList());
        }
    }

    /// <summary>The rarity of each card: the counts shuffled over the set, so rare cards are not bunched by level.</summary>
    private static int[] Spread(int[] counts, string key)
    {
        // Lists each rarity as often as its count says, then shuffles. Counts of 3, 3, 2, 1, 1
        // start as 0,0,0,1,1,1,2,2,3,4, so the shuffle changes who gets a rarity but not how many
        // do.
        var list = new List<int>();
        for (var k = 0; k < counts.Length; k++)
        {
            list.AddRange(Enumerable.Repeat(k, counts[k]));
        }

        new Rand(key).Shuffle(list);
        return list.ToArray();
    }

    /// <summary>
    /// Paints from back to front: body, scene, character, window outline, name plate, then the sun.
    /// In these drawings y grows upward, so the plate at 22 to 74 sits at the bottom of the card,
    /// below the window that starts at 92.
    /// </summary>
    private static Pic Face(string id, int rarity, Look look, Theme theme, Rand r, bool daily)
    {
        using var s = new Surface(W, H);
        var ink = new Ink(s.Canvas, r.Fork("ink"), 1.6f);
        var frame = Frames[rarity];

        // card body in the rarity's colour, the picture window inset in it
        var body = ink.Shape(Ink.Box(3, 3, W - 3, H - 3, 26), frame, 4f, 0.4f, false);
        ink.Hatch(body, Shade(frame), 7f, 0.25f, 1.4f);
        const float wx0 = 24, wy0 = 92, wx1 = W - 24, wy1 = H - 24;
        using var window = Ink.Poly(Ink.Box(wx0, wy0, wx1, wy1, 14), true);
        s.Canvas.Save();
        // Keeps the scenery and the big figure inside the window. The outline is drawn after
        // Restore, so its stroke is not cut in half by this clip.
        s.Canvas.ClipPath(window, SKClipOperation.Intersect, true);
        Scene(s.Canvas, ink, theme, r, daily, wx0, wy0, wx1, wy1);

        // the character stands on the ground line, big
        var built = Rig.Build(look);
        var scale = 2.3f;
        // The feet go 44 above the window's lower edge, the middle height of the shadow oval that
        // Scene draws from 30 to 58. Move both together.
        Rig.DrawInto(s.Canvas, built, W / 2f + r.Signed(14), wy0 + 44, scale, r.Chance(0.5f));
        s.Canvas.Restore();
        ink.Outline(window, 3.2f, true);

        // name plate with the rarity's pips; daily cards carry a sun
        var plate = ink.Shape(Ink.Box(40, 22, W - 40, 74, 12), Paper, 3f, 0.4f, false);
        ink.Hatch(plate, Shade(Paper), 6f, 0.2f, 1f);
        var pips = rarity + 1;
        for (var i = 0; i < pips; i++)
        {
            // Centres the row of stars for any count: five pips land at x = 100, 140, 180, 220 and
            // 260, and a single pip at 180.
            var x = W / 2f + ((i - ((pips - 1) / 2f)) * 40);
            Star(ink, x, 48, 14, Light(frame, 0.1f));
        }

        if (daily)
        {
            // Drawn outside the clip, so the sun in the upper right corner can overlap the
            // window's edge.
            Sun(ink, W - 44, H - 44, 22);
        }

        return new Pic(id, s.Take());
    }

    // Sky, distant hills, the level's ground and a couple of its props behind the character.
    private static void Scene(SKCanvas canvas, Ink ink, Theme theme, Rand r, bool daily, float x0, float y0, float x1, float y1)
    {
        var sky = daily ? Hex("#3E4C7A") : Light(Hex("#9CC4D8"), 0.35f);
        var skyLow = daily ? Hex("#D98A6A") : Light(Hex("#C8E0E4"), 0.3f);
        using (var paint = new SKPaint { IsAntialias = true })
        {
            // The fade ends 120 above the window's lower edge and the clamp holds the last colour
            // below that, where the ground later covers it.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y1), new SKPoint(0, y0 + 120), new[] { sky, skyLow }, SKShaderTileMode.Clamp);
            canvas.DrawRect(x0 - 4, y0 - 4, x1 - x0 + 8, y1 - y0 + 8, paint);
        }

        if (daily)
        {
            for (var i = 0; i < 14; i++)
            {
                ink.Dot(r.Range(x0, x1), r.Range(y1 - 120, y1), r.Range(1.2f, 2.6f), Hex("#F6EDD7"));
            }
        }
        else
        {
            Cloud(ink, r.Range(x0 + 40, x1 - 60), y1 - r.Range(40, 80), r.Range(0.8f, 1.2f));
        }

        // Height of the ground line that the hills, props and ground below are all placed from: 92
        // + 150 = 242 on a card.
        var groundY = y0 + 150;
        var hills = new List<SKPoint> { new(x0 - 10, y0) };
        for (var i = 0; i <= 8; i++)
        {
            // Hill tops lie 26 to 62 above the ground line. The shape runs 10 past the window on
            // both sides, so the clip hides its side edges.
            hills.Add(new SKPoint(x0 - 10 + ((x1 - x0 + 20) * i / 8f), groundY + 40 + r.Range(-14, 22)));
        }

        hills.Add(new SKPoint(x1 + 10, y0));
        var hillColour = daily ? Mix(theme.Ground2, Hex("#3E4C7A"), 0.45f) : Mix(theme.Ground2, sky, 0.35f);
        ink.Shape(hills, hillColour, 2f, 0.8f);

        // two props of the level, one each side, smaller behind
        var kinds = theme.Props.Select(p => p.Kind).Where(k => k is not (PropKind.Fence or PropKind.Bunting or PropKind.Chimney)).ToList();
        for (var side = -1; side <= 1; side += 2)
        {
            var kind = r.Pick(kinds);
            canvas.Save();
            // Moving before scaling makes the prop shrink towards its own base point. The base
            // sits 6 below the ground line, the lowest the ground's jitter goes, so the ground
            // painted afterwards covers it.
            canvas.Translate(W / 2f + (side * r.Range(95, 120)), groundY - 6);
            var k = kind is PropKind.House or PropKind.Stall or PropKind.Tent or PropKind.Boat ? 0.55f : 0.8f;
            canvas.Scale(k, k);
            PropArt.Draw(new Ink(canvas, r.Fork("prop"), 1.4f), kind, r.Pick(theme.Accent), r.Pick(theme.Accent), r.Fork("prop-shape"), theme.Snowy);
            canvas.Restore();
        }

        var ground = new List<SKPoint> { new(x0 - 10, y0 - 10), new(x0 - 10, groundY) };
        for (var i = 1; i < 6; i++)
        {
            ground.Add(new SKPoint(x0 + ((x1 - x0) * i / 6f), groundY + r.Range(-6, 6)));
        }

        ground.Add(new SKPoint(x1 + 10, groundY));
        ground.Add(new SKPoint(x1 + 10, y0 - 10));
        var g = ink.Shape(ground, daily ? Mix(theme.Ground, Hex("#5A4E6E"), 0.3f) : theme.Ground, 2.4f, 0.6f);
        ink.Hatch(g, Shade(theme.Ground), 6f, 0.35f, 1.1f);
        // a soft shadow under the feet
        using var shadow = new SKPath();
        shadow.AddOval(new SKRect(W / 2f - 70, y0 + 30, W / 2f + 70, y0 + 58));
        ink.FillPath(shadow, SKColors.Black.WithAlpha(45));
    }

    private static void Cloud(Ink ink, float x, float y, float k)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve points around a flattened ring, with radii alternating between 22 and 28 to
            // make the puffs. At k = 1 the cloud reaches about 44 sideways and 22 up.
            var a = i * MathF.PI * 2 / 12;
            var rr = (i % 2 == 0 ? 22 : 28) * k;
            pts.Add(new SKPoint(x + (MathF.Cos(a) * rr * 1.8f), y + (MathF.Sin(a) * rr * 0.8f)));
        }

        ink.Shape(pts, Hex("#FBF6EA"), 2f, 0.8f);
    }

    private static void Star(Ink ink, float x, float y, float r, SKColor fill)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < 10; i++)
        {
            // Starts at a quarter turn so one tip points straight up, then steps 36 degrees
            // between outer and inner points. A radius of 14 gives inner points at 6.3.
            var a = (MathF.PI / 2) + (i * MathF.PI / 5);
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts.Add(new SKPoint(x + (MathF.Cos(a) * rr), y + (MathF.Sin(a) * rr)));
        }

        ink.Shape(pts, fill, 2.2f, 0.3f, false);
    }

    private static void Sun(Ink ink, float x, float y, float r)
    {
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5;
            ink.Line(x + (MathF.Cos(a) * r * 1.2f), y + (MathF.Sin(a) * r * 1.2f), x + (MathF.Cos(a) * r * 1.6f), y + (MathF.Sin(a) * r * 1.6f), 2.4f);
        }

        ink.Circle(x, y, r, Hex("#F0B84A"), 2.6f);
    }

    // The back every face-down card shows: the loupe over a diamond pattern on deep red.
    private static Pic Back()
    {
        using var s = new Surface(W, H);
        var ink = new Ink(s.Canvas, new Rand("cards/back"), 1.6f);
        var red = Hex("#B3463A");
        var body = ink.Shape(Ink.Box(3, 3, W - 3, H - 3, 26), red, 4f, 0.4f, false);
        s.Canvas.Save();
        s.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Light(red, 0.25f) })
        {
            // Starts a full card height to the left, because each slanted line moves H sideways on
            // its way across; starting at 0 would leave a corner bare.
            for (var k = -H; k < W + H; k += 36)
            {
                s.Canvas.DrawLine(k, 0, k + H, H, stroke);
                s.Canvas.DrawLine(k + H, 0, k, H, stroke);
            }
        }

        s.Canvas.Restore();
        ink.Outline(Ink.Poly(Ink.Box(22, 22, W - 22, H - 22, 16), true), 3f, true, Paper);
        // the loupe: ring, glass and handle
        ink.Line(W / 2f + 40, H / 2f - 40, W / 2f + 110, H / 2f - 120, 16f, Hex("#6E4A2E"));
        var glass = ink.Shape(Ink.Ellipse(W / 2f, H / 2f, 78, 78, 28), Hex("#DCEBEA"), 0f, 0.3f);
        ink.Hatch(glass, Hex("#9FBFC0"), 7f, 0.3f, 1.2f);
        ink.Outline(Ink.Smooth(Ink.Ellipse(W / 2f, H / 2f, 84, 84, 28), true), 12f, true, Hex("#E8B84A"));
        ink.Outline(Ink.Smooth(Ink.Ellipse(W / 2f, H / 2f, 90, 90, 28), true), 3f, true);
        ink.Line(W / 2f - 40, H / 2f + 30, W / 2f - 18, H / 2f + 50, 5f, SKColors.White.WithAlpha(200));
        return new Pic("card_back", s.Take());
    }

    private static Pic Badge()
    {
        const int size = 72;
        // The origin is moved to the middle of the surface, so the shapes below use coordinates
        // centred on 0. The radius of 30 leaves room for the outline within the 72-pixel square.
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("cards/badge"), 1.2f);
        ink.Circle(0, 0, 30, Hex("#D8443A"), 3f);
        ink.Line(0, 18, 0, -4, 7f, Paper);
        ink.Dot(0, -14, 4.5f, Paper);
        return new Pic("badge", s.Take());
    }

    /// <summary>A rising chime per rarity: one soft note for a common card, up to a sparkling chord for the rarest.</summary>
    public static double[] Reveal(int rarity)
    {
        // Higher rarities play more notes, so the buffer grows with them: 1.6 seconds for rarity 0
        // and 2.6 for rarity 4. Sound past its end is dropped.
        var b = new double[Samples(1.6 + (rarity * 0.25))];
        int[] notes = { 72, 76, 79, 84, 88 };
        for (var i = 0; i <= rarity; i++)
        {
            // Notes enter 0.09 seconds apart and climb a C major chord. Rarity 2 plays 72, 76 and
            // 79, then the bell below adds 91, an octave over the last note, at 0.27 seconds.
            AddPartials(b, Samples(i * 0.09), Hz(notes[i]), 0.7, Marimba(0.8));
        }

        if (rarity >= 2)
        {
            AddPartials(b, Samples((rarity + 1) * 0.09), Hz(notes[rarity] + 12), 0.35, Glock(0.6));
        }

        if (rarity >= 3)
        {
            AddPad(b, 0, Samples(1.2), Hz(60), 0.18, 0.1);
            AddPad(b, 0, Samples(1.2), Hz(67), 0.12, 0.1);
        }

        if (rarity == 4)
        {
            // The fixed seed keeps the shimmer identical on every run. It starts at 0.45 seconds,
            // together with the bell of this rarity.
            var rng = new SoundRandom(7);
            AddNoise(b, Samples(0.45), 0.5, 0.08, 6000, 9000, 1.5, rng, Swell(0.1));
        }

        // The order matters: the reverb lengthens the tail, so trimming follows it, and the fades
        // come last because the trim may cut at a sample that is not zero. TrimTail returns a new
        // array, unlike the other steps, which work in place.
        Reverb(b, 0.3 + (rarity * 0.08), 0.45, 0.25);
        HighPass(b, 30);
        b = TrimTail(b);
        Normalize(b, 0.75);
        FadeEdges(b, 0.002, 0.05);
        return b;
    }

    private static void WriteSheet(string path, List<Pic> pics)
    {
        const int cols = 10;
        // Rounds up so a partly filled last row still gets space: 50 cards give 59 / 10 = 5 rows,
        // and a 51st would open a sixth.
        var rows = (pics.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * (W / 2), rows * (H / 2));
        sheet.Erase(SKColors.White);
        using (var canvas = new SKCanvas(sheet))
        {
            for (var i = 0; i < pics.Count; i++)
            {
                // Fills row by row at half size; card 23 goes to column 3, row 2, with its corner
                // at (540, 504).
                canvas.DrawBitmap(pics[i].Bitmap, new SKRect(i % cols * (W / 2), i / cols * (H / 2), (i % cols + 1) * (W / 2), (i / cols + 1) * (H / 2)));
            }
        }

        Files.WritePng(path, sheet);
    }
}
