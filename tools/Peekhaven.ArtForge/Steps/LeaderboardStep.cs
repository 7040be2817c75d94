/*
 * Draws seven small pictures in code and packs them into one atlas, then renders three sounds to
 * WAV files. Run drives it all: it hands a drawing method to Square or Sliced, which sets up a
 * surface with its origin in the middle, draws with ink seeded from the picture's name and wraps
 * the bitmap in a Pic. The sound methods mix notes and noise into a buffer of samples, add reverb
 * and pass the buffer to Finish, which trims and levels it before Run writes it out.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;
using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The leaderboard menu's own pictures in ui/leaderboard (the board, its rows, the name plate, the loader dot,
/// the trophy and the daily screen's place ribbon) and its three sounds in audio/sfx/leaderboard_*.
/// </summary>
public sealed class LeaderboardStep : IForgeStep
{
    public string Name => "leaderboard";

    // Before the audio README, which lists whatever is on disk.
    public int Order => 34;

    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    private static readonly SKColor PaperDark = SKColor.Parse("#E6D6B4");
    private static readonly SKColor Lilac = SKColor.Parse("#B9A3D0");
    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Red = SKColor.Parse("#C2452D");

    /// <summary>
    /// Repeats the file names spelled out in Run, so a sound renamed or added there has to change
    /// here too.
    /// </summary>
    public static readonly string[] Sounds = ["leaderboard_generate", "leaderboard_confirm", "leaderboard_failure"];

    public void Run(ForgeContext context)
    {
        // The number before each Sliced picture's drawing method is its border in pixels, and the
        // corner art has to fit inside it. The name plate's outer corner ends 6 + 40 = 46 pixels
        // in, within its border of 50; a bigger radius would need a bigger border.
        var pics = new List<Pic>
        {
            Sliced("board", 240, 240, 64, Board),
            Sliced("row", 200, 70, 26, (ink, w, h) => Row(ink, w, h, Light(Paper, 0.4f))),
            Sliced("row_alt", 200, 70, 26, (ink, w, h) => Row(ink, w, h, PaperDark)),
            Sliced("name_plate", 260, 120, 50, NamePlate),
            Sliced("place_ribbon", 300, 96, 46, Ribbon),
            Square("dot", 40, (ink, s) => ink.Circle(0, 0, s * 0.36f, Lilac, 2.5f)),
            Square("trophy", 128, Trophy),
        };
        Atlas.Pack(context.ContentDir, "ui/leaderboard", pics);

        SoundWav.Write(context.PathOf("audio/sfx/leaderboard_generate.wav"), Generate());
        SoundWav.Write(context.PathOf("audio/sfx/leaderboard_confirm.wav"), Confirm());
        SoundWav.Write(context.PathOf("audio/sfx/leaderboard_failure.wav"), Failure());
    }

    // ---------------------------------------------------------------- pictures

    private static void Board(Ink ink, float w, float h)
    {
        var p = ink.Shape(Ink.Box(-w / 2 + 6, -h / 2 + 6, w / 2 - 6, h / 2 - 6, 26), Paper, 4.5f, 0.8f, false);
        ink.Hatch(p, Shade(PaperDark).WithAlpha(40), 9f, 0.12f, 1f);
        // a lilac inner frame, drawn twice by hand
        ink.Outline(Ink.Smooth(Ink.Box(-w / 2 + 22, -h / 2 + 22, w / 2 - 22, h / 2 - 22, 16), true), 3f, true, Dark(Lilac, 0.2f));
        ink.Outline(Ink.Smooth(Ink.Box(-w / 2 + 30, -h / 2 + 30, w / 2 - 30, h / 2 - 30, 12), true), 1.2f, true, Dark(Lilac, 0.35f));
        // The studs sit over the corners of the thin inner frame. On the 240 pixel board their
        // centres are at ±90, so with radius 6 they reach 36 pixels in from the edge and stay
        // inside the 64 pixel border.
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            ink.Circle(x * (w / 2 - 30), y * (h / 2 - 30), 6f, Gold, 1.6f);
        }
    }

    /// <summary>
    /// Serves both row and row_alt. The hatch takes its tone from the fill, so a new row colour
    /// needs no second value.
    /// </summary>
    private static void Row(Ink ink, float w, float h, SKColor fill)
    {
        var p = ink.Shape(Ink.Box(-w / 2 + 4, -h / 2 + 4, w / 2 - 4, h / 2 - 4, 14), fill, 2.2f, 0.5f, false);
        ink.Hatch(p, Shade(fill).WithAlpha(30), 8f, 0.1f, 0.8f);
    }

    private static void NamePlate(Ink ink, float w, float h)
    {
        ink.Shape(Ink.Box(-w / 2 + 6, -h / 2 + 6, w / 2 - 6, h / 2 - 6, 40), Gold, 4f, 0.6f, false);
        // Lies 12 pixels further in than the gold shape and is drawn over it, which leaves a gold
        // rim of that width.
        var inner = ink.Shape(Ink.Box(-w / 2 + 18, -h / 2 + 18, w / 2 - 18, h / 2 - 18, 30), Light(Paper, 0.6f), 2.5f, 0.4f, false);
        ink.Hatch(inner, Shade(Gold).WithAlpha(35), 7f, 0.15f, 0.9f);
    }

    private static void Ribbon(Ink ink, float w, float h)
    {
        // notched ends so the slice keeps them at any width
        var outline = new List<SKPoint>
        {
            new(-w / 2 + 6, h / 2 - 10), new(w / 2 - 6, h / 2 - 10), new(w / 2 - 30, 0), new(w / 2 - 6, -h / 2 + 10),
            new(-w / 2 + 6, -h / 2 + 10), new(-w / 2 + 30, 0),
        };
        // The notch points lie 30 pixels in from each end, inside the 46 pixel border; a deeper
        // notch would reach the part that stretches.
        var p = ink.Shape(outline, Red, 4f, 0.5f, false);
        ink.Hatch(p, Shade(Red), 7f, 0.25f, 1.1f);
        ink.Line(-w / 2 + 40, h / 2 - 22, w / 2 - 40, h / 2 - 22, 2f, Light(Red, 0.5f));
    }

    private static void Trophy(Ink ink, float s)
    {
        // base, stem and a cup with two handles
        ink.Shape(Ink.Box(-s * 0.28f, -s * 0.44f, s * 0.28f, -s * 0.32f, 4), Dark(Gold, 0.25f), 3f, 0.3f, false);
        ink.Shape(Ink.Box(-s * 0.07f, -s * 0.32f, s * 0.07f, -s * 0.1f, 3), Gold, 3f, 0.3f, false);
        // The handles come before the cup, so its body hides their inner sides. Each ring reaches
        // in to 0.18 of the size, while the cup's wall at that height is at about 0.26.
        ink.Outline(Ink.Smooth(Ink.Ellipse(-s * 0.3f, s * 0.14f, s * 0.12f, s * 0.14f, 14), true), 5f, true);
        ink.Outline(Ink.Smooth(Ink.Ellipse(s * 0.3f, s * 0.14f, s * 0.12f, s * 0.14f, 14), true), 5f, true);
        var cup = new List<SKPoint>
        {
            new(-s * 0.3f, s * 0.38f), new(s * 0.3f, s * 0.38f), new(s * 0.24f, s * 0.04f), new(s * 0.1f, -s * 0.1f),
            new(-s * 0.1f, -s * 0.1f), new(-s * 0.24f, s * 0.04f),
        };
        var body = ink.Shape(cup, Gold, 4f, 0.4f);
        ink.Hatch(body, Shade(Gold), 6f, 0.3f, 1.1f);
        ink.Line(-s * 0.15f, s * 0.3f, -s * 0.1f, s * 0.06f, 3f, SKColors.White.WithAlpha(170));
    }

    private static Pic Square(string name, int size, Action<Ink, float> draw)
    {
        using var s = new Surface(size, size, size / 2f, size / 2f);
        // The seed is the picture's name, so its strokes don't depend on which pictures are drawn
        // before it, but renaming the picture changes them.
        draw(new Ink(s.Canvas, new Rand("leaderboard/" + name)), size);
        return new Pic(name, s.Take());
    }

    /// <summary>
    /// One border serves all four sides, so twice its width has to fit into the smaller dimension.
    /// The ribbon is the tightest: 2 × 46 = 92 of its 96 pixels of height, leaving 4 to stretch.
    /// </summary>
    private static Pic Sliced(string name, int w, int h, int border, Action<Ink, float, float> draw)
    {
        using var s = new Surface(w, h, w / 2f, h / 2f);
        draw(new Ink(s.Canvas, new Rand("leaderboard/" + name)), w, h);
        return new Pic(name, s.Take(), border: new[] { border, border, border, border });
    }

    // ---------------------------------------------------------------- sounds

    private static double[] Finish(double[] b, double peak, double fadeOut = 0.04)
    {
        // The order matters: the low end is filtered out before the peak is set, and the tail is
        // cut before the fade so that the fade falls on the end that is kept. TrimTail hands back
        // the buffer to go on with, so callers must use the return value and not the array they
        // passed in.
        HighPass(b, 30);
        b = TrimTail(b);
        Normalize(b, peak);
        FadeEdges(b, 0.001, fadeOut);
        return b;
    }

    /// <summary>A name appears: a quick glockenspiel run up a major triad with a shimmer.</summary>
    private static double[] Generate()
    {
        var b = new double[Samples(1.2)];
        int[] notes = [76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            // The notes start at 0, 0.06, 0.12 and 0.18 s with gains 0.5, 0.6, 0.7 and 0.8, so the
            // run grows louder as it climbs. Each is added into the same buffer and rings on under
            // the next.
            AddPartials(b, Samples(0.06 * i), Hz(notes[i]), 0.5 + (0.1 * i), Glock(0.35));
        }

        AddNoise(b, 0, 0.25, 0.05, 7000, 9000, 2, new SoundRandom(19), Swell(0.1));
        Reverb(b, 0.4, 0.4, 0.3);
        return Finish(b, 0.75);
    }

    /// <summary>The name is kept: a soft wooden tap under two ringing kalimba notes a fifth apart.</summary>
    private static double[] Confirm()
    {
        var b = new double[Samples(1.4)];
        AddSweep(b, 0, 180, 120, 0.08, 0.5, 0.03);
        AddPartials(b, 0, Hz(72), 0.6, Kalimba(0.7));
        // Note 79 is seven semitones above 72, which makes the fifth. The quiet glockenspiel note
        // starting with it is an octave above the first note.
        AddPartials(b, Samples(0.09), Hz(79), 0.8, Kalimba(0.9));
        AddPartials(b, Samples(0.09), Hz(84), 0.25, Glock(0.5));
        Reverb(b, 0.4, 0.45, 0.25);
        return Finish(b, 0.8, 0.06);
    }

    /// <summary>No connection: a muffled pair of falling marimba notes, sorry rather than alarmed.</summary>
    private static double[] Failure()
    {
        var b = new double[Samples(1.0)];
        AddPartials(b, 0, Hz(64), 0.7, Marimba(0.35));
        AddPartials(b, Samples(0.16), Hz(59), 0.7, Marimba(0.4));
        AddPartials(b, Samples(0.32), Hz(55), 0.6, Marimba(0.5));
        // Filtering before the reverb means the tail is built from notes that are already dulled.
        LowPass(b, 2200);
        Reverb(b, 0.3, 0.55, 0.2);
        return Finish(b, 0.65, 0.06);
    }
}
