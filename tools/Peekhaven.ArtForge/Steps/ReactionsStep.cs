/*
 * Rebuilds content/reactions from nothing: Run deletes the folder, then writes the voice and prop
 * sounds, a small effect atlas, the atlas masks and the species table. Voices and PropSounds pair
 * a file name with a render function, so a sound is computed when its turn comes, and each
 * renderer ends in Finish. Masks reads atlases already on disk, so whatever writes them has to run
 * earlier. Fixed seeds keep the random strokes and noise the same between runs.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;
using SkiaSharp;
using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// What a poked map answers with, under content/reactions/: a mouth sound per species, the props' sounds,
/// the little birds, fish and splash, the drawn-shape masks of every map atlas, and which species each
/// character design is. The looks come from building the maps again in a scratch folder (the committed maps
/// stay as they are).
/// </summary>
public sealed class ReactionsStep : IForgeStep
{
    public string Name => "reactions";
    public int Order => 25;

    public void Run(ForgeContext context)
    {
        // Goes first because everything after it writes below this folder; it also clears sounds
        // and masks whose source is gone.
        var dir = context.PathOf("reactions");
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        foreach (var (name, render) in Voices())
        {
            SoundWav.Write(context.PathOf($"reactions/voices/{name}.wav"), render());
        }

        foreach (var (name, render) in PropSounds())
        {
            SoundWav.Write(context.PathOf($"reactions/props/{name}.wav"), render());
        }

        Effects(context);
        Masks(context);
        var looks = Looks();
        WriteSpecies(context, looks);
    }

    // ---- looks: the maps built again, off to the side ----

    public static IReadOnlyDictionary<string, LevelResult> Looks()
    {
        // The unique temp name keeps two runs apart. The folder is gone once the caller has the
        // results, so use what they hold in memory, not files written during the build.
        var scratch = Directory.CreateTempSubdirectory("artforge-reactions-").FullName;
        try
        {
            var results = new ConcurrentDictionary<string, LevelResult>();
            // At most eight maps build at once: 4 cores give 4, 16 give 8. The threads fill one
            // dictionary, hence the concurrent type, and a repeated theme id would replace an
            // earlier result.
            Parallel.ForEach(Themes.All, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, theme =>
            {
                results[theme.Id] = new MapBuilder(theme, scratch, null).Build();
            });
            // Builds finish in any order; ordinal sorting gives species.json the same key order on
            // each run.
            return new SortedDictionary<string, LevelResult>(results, StringComparer.Ordinal);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static void WriteSpecies(ForgeContext context, IReadOnlyDictionary<string, LevelResult> looks)
    {
        var o = new JsonObject();
        foreach (var (id, r) in looks)
        {
            // The sort is stable and the indexer overwrites, so a decoy sharing a target's look id
            // leaves one key with the decoy's species.
            foreach (var c in r.Targets.Concat(r.Decoys).OrderBy(c => c.Look.Id, StringComparer.Ordinal))
            {
                o[$"characters/{id}/{c.Look.Id}"] = c.Look.Species.ToString();
            }
        }

        Files.WriteJson(context.PathOf("reactions/species.json"), o);
    }

    // ---- masks ----

    private static void Masks(ForgeContext context)
    {
        var atlases = new List<string>();
        foreach (var root in new[] { "levels", "characters", "daily", "zen" })
        {
            var full = context.PathOf(root);
            if (!Directory.Exists(full))
            {
                continue;
            }

            foreach (var file in Directory.GetFiles(full, "*.atlas.json", SearchOption.AllDirectories))
            {
                // For example levels/a/b.atlas.json gives path levels/a/b and leaf b, with forward
                // slashes on Windows too.
                var rel = Path.GetRelativePath(context.ContentDir, file).Replace(Path.DirectorySeparatorChar, '/');
                var path = rel[..^".atlas.json".Length];
                var leaf = path[(path.LastIndexOf('/') + 1)..];
                // bg_ is matched as a prefix, ui and edge as the whole leaf.
                if (leaf.StartsWith("bg_", StringComparison.Ordinal) || leaf == "ui" || leaf == "edge")
                {
                    continue;
                }

                atlases.Add(path);
            }
        }

        atlases.Sort(StringComparer.Ordinal);
        Parallel.ForEach(atlases, path =>
        {
            // The picture must sit beside its json under the same stem. The copy fixes four bytes
            // a texel with alpha last, the layout Mask indexes.
            using var bitmap = SKBitmap.Decode(context.PathOf(path + ".png"));
            using var rgba = bitmap.Copy(SKColorType.Rgba8888);
            // Folders are flattened into the name, levels/a/b to levels_a_b.mask, so paths must
            // stay distinct after that replacement.
            var file = context.PathOf("reactions/masks/" + path.Replace('/', '_') + ".mask");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Mask(rgba.Width, rgba.Height, rgba.GetPixelSpan()));
        });
    }

    // The game's shape-mask file: width and height at half the atlas's size (little-endian), then one bit per
    // cell, rows from the top; a cell is drawn when any of its texels has alpha of at least 64.
    private static byte[] Mask(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Rounding up gives an odd last row or column its own cells: 5 by 5 texels make 3 by 3
        // cells, and those 9 bits take (9 + 7) / 8 = 2 bytes after the header.
        var w = (width + 1) / 2;
        var h = (height + 1) / 2;
        var bytes = new byte[8 + (((w * h) + 7) / 8)];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), w);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), h);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (rgba[(((y * width) + x) * 4) + 3] >= 64)
                {
                    // With w = 3, texel (4, 3) lands in cell 1 * 3 + 2 = 5, which is bit 5 of byte
                    // 8. The OR lets up to four texels mark the same cell.
                    var i = ((y / 2) * w) + (x / 2);
                    bytes[8 + (i >> 3)] |= (byte)(1 << (i & 7));
                }
            }
        }

        return bytes;
    }

    // ---- effect pictures ----

    private static void Effects(ForgeContext context)
    {
        var pics = new List<Pic> { Bird(), Fish(), Splash() };
        Atlas.Pack(context.ContentDir, "reactions/effects", pics, 512);
    }

    /// <summary>
    /// The Pic keeps the bitmap, so just the canvas is disposed here. Coordinates start at the top
    /// left with y pointing down, unlike the centred y-up helpers in SkinStep. The name seeds the
    /// strokes, so renaming a picture changes them.
    /// </summary>
    private static Pic Draw(string name, int w, int h, Action<Ink> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(bitmap);
        draw(new Ink(canvas, new Rand("reactions/" + name)));
        return new Pic(name, bitmap);
    }

    private static Pic Bird() => Draw("bird", 64, 40, ink =>
    {
        // a small dark bird, wings up: two arcs and a body
        var body = ink.Shape(Ink.Ellipse(32, 24, 7, 5), new SKColor(0x5A, 0x4E, 0x48));
        ink.Line(new List<SKPoint> { new(6, 10), new(18, 14), new(28, 22) }, 3f);
        ink.Line(new List<SKPoint> { new(58, 10), new(46, 14), new(36, 22) }, 3f);
        ink.Shape(new List<SKPoint> { new(38, 24), new(44, 26), new(38, 27) }, new SKColor(0xE0, 0xA0, 0x40), 1f, 0.1f, false);
    });

    private static Pic Fish() => Draw("fish", 72, 40, ink =>
    {
        ink.Shape(Ink.Ellipse(32, 20, 20, 11), new SKColor(0xE8, 0x8A, 0x3A));
        ink.Shape(new List<SKPoint> { new(50, 20), new(66, 8), new(63, 20), new(66, 32) }, new SKColor(0xD0, 0x70, 0x30), 1.6f, 0.4f, false);
        ink.Shape(Ink.Ellipse(20, 17, 2.5f, 2.5f), Ink.InkColor, 0.6f, 0f);
        ink.Line(new List<SKPoint> { new(36, 12), new(34, 20), new(36, 28) }, 1.2f);
    });

    private static Pic Splash() => Draw("splash", 96, 64, ink =>
    {
        var water = new SKColor(0x8C, 0xC4, 0xDA);
        ink.Shape(Ink.Ellipse(48, 54, 36, 8), new SKColor(0xB4, 0xDC, 0xEA));
        for (var k = 0; k < 5; k++)
        {
            var x = 20 + (k * 14);
            // Y points down, so a smaller top is a taller spike: 30, 18, 8, 18, 30 peaks in the
            // middle.
            var top = k is 0 or 4 ? 30 : k == 2 ? 8 : 18;
            ink.Shape(new List<SKPoint> { new(x - 4, 52), new(x, top), new(x + 4, 52) }, water, 1.2f, 0.3f);
        }

        ink.Shape(Ink.Ellipse(30, 12, 3, 3), water, 1f, 0.1f);
        ink.Shape(Ink.Ellipse(66, 6, 3, 3), water, 1f, 0.1f);
    });

    // ---- sounds ----

    private static double[] Finish(double[] b, double peak)
    {
        // The order matters: rumble goes before it can count towards the peak, and the tail is
        // trimmed before the fade so the fade lands on the real end. TrimTail returns its array,
        // so callers must use the return value, not the buffer they passed.
        HighPass(b, 40);
        b = TrimTail(b);
        Normalize(b, peak);
        FadeEdges(b, 0.002, 0.04);
        return b;
    }

    /// <summary>A voice: syllables of a gliding tone with a breath of noise, shaped per species.</summary>
    private sealed record Voice(string Name, double Pitch, double Glide, int Syllables, double Length, double Breath, double Wobble, double Brightness);

    /// <summary>
    /// Glide is the ratio of end pitch to start pitch: cat falls from 620 to 434, human rises from
    /// 220 to 275. Length is seconds per syllable, and all syllables, spaced 1.35 lengths apart,
    /// must fit the 1.2 second buffer in RenderVoice. Name is also the wav name and the noise seed.
    /// </summary>
    private static readonly Voice[] VoiceTable =
    {
        new("human", 220, 1.25, 2, 0.14, 0.15, 5, 0.5),
        new("cat", 620, 0.7, 1, 0.36, 0.2, 6, 0.8),
        new("dog", 330, 0.8, 2, 0.11, 0.35, 0, 0.6),
        new("bear", 110, 0.85, 1, 0.42, 0.45, 3, 0.3),
        new("rabbit", 900, 1.1, 3, 0.06, 0.3, 0, 0.9),
        new("fox", 520, 1.6, 1, 0.22, 0.3, 9, 0.8),
        new("pig", 180, 0.75, 2, 0.12, 0.6, 18, 0.4),
        new("owl", 360, 0.9, 2, 0.24, 0.05, 2, 0.2),
        new("frog", 140, 1.05, 2, 0.1, 0.25, 30, 0.5),
        new("mouse", 1800, 1.15, 3, 0.05, 0.1, 0, 1.0),
        new("blob", 160, 1.8, 1, 0.3, 0.05, 12, 0.2),
        new("mushroom", 420, 0.6, 1, 0.18, 0.1, 0, 0.3),
        new("ghost", 300, 1.5, 1, 0.7, 0.2, 4, 0.3),
        new("robot", 440, 1.0, 3, 0.08, 0.0, 0, 1.0),
        new("cyclops", 130, 1.3, 2, 0.2, 0.3, 5, 0.5),
        new("sprout", 760, 1.3, 2, 0.09, 0.15, 7, 0.7),
    };

    public static IEnumerable<(string Name, Func<double[]> Render)> Voices() =>
        VoiceTable.Select(v => (v.Name, (Func<double[]>)(() => RenderVoice(v))));

    private static double[] RenderVoice(Voice v)
    {
        var b = new double[Samples(1.2)];
        var rng = new SoundRandom(Rand.Hash("voice/" + v.Name));
        var at = 0.0;
        for (var s = 0; s < v.Syllables; s++)
        {
            var f0 = v.Pitch * (1 + (0.06 * s));
            var f1 = f0 * v.Glide;
            var start = Samples(at);
            var n = Samples(v.Length);
            // a buzzy tone: a few harmonics gliding together, with a wobble for the throaty ones
            for (var h = 1; h <= 4; h++)
            {
                // Brightness scales the harmonics above the first: human's second gets 0.6 / 2 *
                // 0.5 = 0.15.
                var gain = 0.6 / h * (h == 1 ? 1 : v.Brightness);
                var phase = 0.0;
                for (var i = 0; i < n && start + i < b.Length; i++)
                {
                    var t = (double)i / n;
                    // The glide is exponential, so it climbs in even musical steps: human passes
                    // about 246 halfway from 220 to 275. The wobble bends that by up to 3 %, and 0
                    // turns it off.
                    var f = f0 * Math.Pow(f1 / f0, t) * (1 + (0.03 * Math.Sin(2 * Math.PI * v.Wobble * i / Rate)));
                    // Phase is summed sample by sample because the frequency keeps changing;
                    // frequency times elapsed time would give the wrong pitch.
                    phase += 2 * Math.PI * f * h / Rate;
                    // The factor 1.1 brings the half sine to zero at t = 0.91, so a syllable ends
                    // in silence. For the robot, phase / h is the fundamental's phase, and its
                    // sign switches each harmonic between 1 and 0 for a chopped buzz.
                    var env = Math.Sin(Math.PI * Math.Min(1, t * 1.1)) * (v.Name == "robot" ? (Math.Sin(phase / h) > 0 ? 1 : -1) * 0.5 + 0.5 : 1);
                    b[start + i] += gain * env * Math.Sin(phase);
                }
            }

            if (v.Breath > 0)
            {
                AddNoise(b, start, v.Length, v.Breath, f0 * 2, f1 * 2, 2, rng, Swell(0.3));
            }

            at += v.Length * 1.35;
        }

        // Comes before Finish so that the reverb tail is trimmed, levelled and faded too.
        Reverb(b, 0.2, 0.5, 0.12);
        return Finish(b, 0.7);
    }

    /// <summary>
    /// Each name becomes a wav file name. The first number is the random seed: 31 to 52 here, with
    /// 53 to 56 used inside Birds, WellBucket and FishPlop, so no two sounds share one.
    /// </summary>
    public static IEnumerable<(string Name, Func<double[]> Render)> PropSounds()
    {
        yield return ("creak_door", () => Creak(31, 420, 900, 0.7));
        yield return ("creak_cart", () => Creak(32, 300, 520, 0.55));
        yield return ("tent_flap", () => Flap(33, 0.35, 2));
        yield return ("flap_cloth", () => Flap(34, 0.25, 3));
        yield return ("rattle_barrel", () => Knocks(35, 160, 5, 0.07));
        yield return ("rattle_crate", () => Knocks(36, 240, 4, 0.06));
        yield return ("stack_clatter", () => Knocks(37, 380, 7, 0.045));
        yield return ("fence_knock", () => Knocks(38, 200, 2, 0.12));
        yield return ("squeak_bench", () => Creak(39, 900, 1300, 0.3));
        yield return ("thud_rock", () => Thud(40, 70));
        yield return ("clink_pot", () => Bell(41, 78, 2, Glock(0.25)));
        yield return ("ting_lamp", () => Bell(42, 88, 1, Glock(0.6)));
        yield return ("flowers_chime", () => Bell(43, 84, 3, Kalimba(0.5)));
        yield return ("boing_parasol", () => Boing(44, 180, 0.4));
        yield return ("cactus_boing", () => Boing(45, 320, 0.25));
        yield return ("rustle_bush", () => Rustle(46, 2400, 0.35));
        yield return ("rustle_leaves", () => Rustle(47, 3200, 0.5));
        yield return ("hay_rustle", () => Rustle(48, 1600, 0.4));
        yield return ("snow_crunch", () => Crunch(49));
        yield return ("chimney_puff", () => Puff(50));
        yield return ("birds", Birds);
        yield return ("splash", () => Splash(51, 0.6));
        yield return ("well_bucket", WellBucket);
        yield return ("fish_plop", FishPlop);
        yield return ("hide_shuffle", () => Rustle(52, 900, 0.3));
    }

    private static double[] Creak(ulong seed, double f0, double f1, double seconds)
    {
        var b = new double[Samples(seconds + 0.5)];
        var rng = new SoundRandom(seed);
        // a slow stick-slip: bursts of a narrow band whose pitch drifts as the hinge turns
        for (var i = 0; i < 18; i++)
        {
            var t = seconds * i / 18;
            // Each band starts where the last ended: creak_door climbs from 420 to 900 in steps of
            // about 27. Its bursts start 0.039 s apart and last 0.05, so they run together.
            AddNoise(b, Samples(t), 0.05, 0.6, f0 + ((f1 - f0) * i / 18), f0 + ((f1 - f0) * (i + 1) / 18), 14, rng, Hit(50));
        }

        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.6);
    }

    private static double[] Flap(ulong seed, double seconds, int beats)
    {
        var b = new double[Samples(seconds + 0.4)];
        var rng = new SoundRandom(seed);
        for (var i = 0; i < beats; i++)
        {
            AddNoise(b, Samples(i * seconds / beats), 0.08, 0.8, 700, 300, 1.5, rng, Hit(30));
        }

        return Finish(b, 0.55);
    }

    private static double[] Knocks(ulong seed, double freq, int count, double gap)
    {
        var b = new double[Samples((count * gap) + 0.5)];
        var rng = new SoundRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var f = freq * (1 + (0.15 * rng.NextSigned()));
            // Each knock is 0.08 quieter, so the seventh has 0.32 and an eleventh would have
            // nothing. The start slips by up to 30 % of i * gap, which keeps the first knock
            // exact, while the noise tick below stays on the beat.
            AddPartials(b, Samples(i * gap * (1 + (0.3 * rng.NextDouble()))), f, 0.8 - (i * 0.08), [new(1, 1, 0.05), new(2.3, 0.5, 0.02), new(4.1, 0.25, 0.01)], 0.001);
            AddNoise(b, Samples(i * gap), 0.02, 0.3, f * 4, f * 3, 1.5, rng, Hit(90));
        }

        Reverb(b, 0.25, 0.5, 0.2);
        return Finish(b, 0.7);
    }

    private static double[] Thud(ulong seed, double freq)
    {
        var b = new double[Samples(0.6)];
        AddSweep(b, 0, freq * 2, freq, 0.25, 1, 0.08);
        AddNoise(b, 0, 0.08, 0.4, 600, 200, 1, new SoundRandom(seed), Hit(40));
        return Finish(b, 0.75);
    }

    private static double[] Bell(ulong seed, int note, int strikes, SoundSynth.Partial[] partials)
    {
        var b = new double[Samples(1.4)];
        var rng = new SoundRandom(seed);
        for (var i = 0; i < strikes; i++)
        {
            // The random step is multiplied by the strike index, so the first strike is the given
            // note and later ones sit above it.
            AddPartials(b, Samples(i * 0.09), Hz(note + (i * (rng.Next(3) + 2))), 0.7, partials);
        }

        Reverb(b, 0.35, 0.4, 0.25);
        return Finish(b, 0.6);
    }

    private static double[] Boing(ulong seed, double freq, double seconds)
    {
        var b = new double[Samples(seconds + 0.4)];
        var phase = 0.0;
        var n = Samples(seconds);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            // Nine wobbles over the whole length, whatever the seconds: 22.5 a second for
            // boing_parasol, 36 for cactus_boing. The depth shrinks from 40 % to nothing.
            var f = freq * (1 + (0.4 * Math.Sin(2 * Math.PI * 9 * t) * (1 - t)));
            phase += 2 * Math.PI * f / Rate;
            b[i] += 0.8 * Math.Exp(-3 * t) * Math.Sin(phase);
        }

        AddNoise(b, 0, 0.02, 0.2, 2000, 2000, 1, new SoundRandom(seed), Hit(90));
        return Finish(b, 0.65);
    }

    private static double[] Rustle(ulong seed, double centre, double seconds)
    {
        var b = new double[Samples(seconds + 0.3)];
        var rng = new SoundRandom(seed);
        for (var i = 0; i < 9; i++)
        {
            var c = centre * (0.7 + (0.6 * rng.NextDouble()));
            // A burst may start right at the end of seconds; the extra 0.3 s of buffer holds it.
            AddNoise(b, Samples(seconds * rng.NextDouble()), 0.07, 0.5, c, c * 0.8, 1.2, rng, Swell(0.3));
        }

        return Finish(b, 0.5);
    }

    private static double[] Crunch(ulong seed)
    {
        var b = new double[Samples(0.7)];
        var rng = new SoundRandom(seed);
        for (var i = 0; i < 14; i++)
        {
            // Grains start every 25 ms and last 30, so each runs into the next. The last ends at
            // 0.355 s and Finish trims the rest.
            AddNoise(b, Samples(0.025 * i), 0.03, 0.7, 3500, 1800, 2, rng, Hit(70));
        }

        return Finish(b, 0.55);
    }

    private static double[] Puff(ulong seed)
    {
        var b = new double[Samples(0.8)];
        AddNoise(b, 0, 0.45, 1, 300, 900, 0.8, new SoundRandom(seed), Swell(0.15));
        LowPass(b, 2500);
        return Finish(b, 0.55);
    }

    private static double[] Birds()
    {
        var b = new double[Samples(1.6)];
        var rng = new SoundRandom(53);
        // wing flutter first, then a few chirps flying off
        for (var i = 0; i < 10; i++)
        {
            AddNoise(b, Samples(i * 0.035), 0.04, 0.5, 900, 500, 1.2, rng, Hit(60));
        }

        for (var i = 0; i < 5; i++)
        {
            var f = 2600 + (800 * rng.NextDouble());
            // One chirp is a rise to 1.5 f and, 0.08 s later, a fall from 1.4 f. The first
            // overlaps the end of the flutter.
            AddSweep(b, Samples(0.25 + (i * 0.16)), f, f * 1.5, 0.07, 0.35, 0.05);
            AddSweep(b, Samples(0.33 + (i * 0.16)), f * 1.4, f, 0.05, 0.25, 0.04);
        }

        Reverb(b, 0.4, 0.5, 0.25);
        return Finish(b, 0.6);
    }

    private static double[] Splash(ulong seed, double seconds)
    {
        var b = new double[Samples(seconds + 0.4)];
        var rng = new SoundRandom(seed);
        AddSweep(b, 0, 900, 300, 0.06, 0.5, 0.03);
        AddNoise(b, 0, seconds, 0.9, 2500, 900, 0.9, rng, Hit(6));
        for (var i = 0; i < 6; i++)
        {
            var f = 1200 + (1400 * rng.NextDouble());
            // Droplets start between 0.1 s and 0.1 + 0.8 * seconds, so up to 0.58 s for the prop
            // splash.
            AddSweep(b, Samples(0.1 + (seconds * 0.8 * rng.NextDouble())), f, f * 1.8, 0.03, 0.2, 0.02);
        }

        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.6);
    }

    private static double[] WellBucket()
    {
        // Both parts come back trimmed, so the mix is sized from the arrays: knocks, 0.2 s of
        // silence, splash. Finish runs once more because the echo and the 0.8 gain change the
        // peak.
        var b = Knocks(54, 260, 2, 0.1);
        var tail = Splash(55, 0.4);
        var mixed = new double[b.Length + Samples(0.2) + tail.Length];
        Array.Copy(b, mixed, b.Length);
        for (var i = 0; i < tail.Length; i++)
        {
            mixed[b.Length + Samples(0.2) + i] += tail[i] * 0.8;
        }

        Echo(mixed, 0.12, 0.4, 0.3);
        return Finish(mixed, 0.6);
    }

    private static double[] FishPlop()
    {
        var b = new double[Samples(1.3)];
        AddSweep(b, 0, 500, 1400, 0.05, 0.5, 0.03);
        // The leap is the short rise at 0; noise and falling tone both start at 0.7 s so they read
        // as one plop.
        AddNoise(b, Samples(0.7), 0.3, 0.8, 2200, 800, 1, new SoundRandom(56), Hit(10));
        AddSweep(b, Samples(0.7), 700, 260, 0.08, 0.6, 0.04);
        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.6);
    }
}
