/*
 * Draws the pictures of the prize wheel and the rewards calendar in code, packs them into two
 * atlases and synthesises one sound effect. Run calls one drawing method per picture; each opens
 * its own surface, draws back to front with a pen seeded by a fixed name, and hands back a named
 * picture. The surfaces have y pointing up, so larger y values are higher in the picture. When a
 * sheets folder is set, the same pictures are laid out once more on a preview sheet, so their
 * bitmaps must still be usable after packing.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;
using static Peekhaven.ArtForge.Characters.Tone;
using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge.Steps;

/// <summary>
/// The daily wheel and the rewards calendar: ui/wheel (the twelve-segment wheel, its pointer and hub, a sparkle
/// star), ui/calendar (three wrapped presents closed and open, the loot bag tied and open) and the sound of a
/// present being opened. Writes only those files; can be run alone.
/// </summary>
public sealed class DailyRewardsStep : IForgeStep
{
    public string Name => "dailyrewards";
    public int Order => 34;

    /// <summary>
    /// Wheel loops over this count but turns a fixed 30 degrees per step, which is 360 / 12, so the
    /// two have to change together.
    /// </summary>
    public const int Segments = 12;

    private static readonly SKColor Paper = SKColor.Parse("#F6EDD7");
    /// <summary>
    /// Wheel cycles through these six colours twice, so segment 7 gets index 1. Cream sits at the
    /// odd places, which keeps neighbours different, also where segment 11 meets segment 0.
    /// </summary>
    private static readonly SKColor[] SegmentColours =
    {
        SKColor.Parse("#E9B949"), SKColor.Parse("#F6EDD7"), SKColor.Parse("#7FB29A"), SKColor.Parse("#F6EDD7"),
        SKColor.Parse("#D9785F"), SKColor.Parse("#F6EDD7"),
    };

    private static readonly SKColor Rim = SKColor.Parse("#8C5A3C");
    private static readonly SKColor Gold = SKColor.Parse("#E8B84A");
    private static readonly SKColor Red = SKColor.Parse("#C2413B");

    /// <summary>Wrapping paper and ribbon of the three presents.</summary>
    private static readonly (SKColor Paper, SKColor Ribbon)[] Wraps =
    {
        (SKColor.Parse("#D9604F"), SKColor.Parse("#F3D36B")),
        (SKColor.Parse("#5E93C6"), SKColor.Parse("#F6EDD7")),
        (SKColor.Parse("#6FAE7E"), SKColor.Parse("#D9604F")),
    };

    private static readonly SKColor Sack = SKColor.Parse("#B98A5A");

    public void Run(ForgeContext context)
    {
        var wheel = new List<Pic> { Wheel(), Pointer(), Hub(), Sparkle() };
        Atlas.Pack(context.ContentDir, "ui/wheel", wheel);

        var calendar = new List<Pic>();
        // Each wrap gives a closed picture and then an open one, so the sheet shows the pairs side
        // by side.
        for (var i = 0; i < Wraps.Length; i++)
        {
            calendar.Add(Present(i, false));
            calendar.Add(Present(i, true));
        }

        calendar.Add(LootBag(false));
        calendar.Add(LootBag(true));
        Atlas.Pack(context.ContentDir, "ui/calendar", calendar);

        SoundWav.Write(context.PathOf("audio/sfx/present_open.wav"), PresentOpenSound());
        if (context.SheetsDir != null)
        {
            WriteSheet(Path.Combine(context.SheetsDir, "dailyrewards.png"), wheel.Concat(calendar).ToList());
        }
    }

    // Segment edges lie at whole multiples of 30 degrees, where the game expects them.
    private static Pic Wheel()
    {
        const int size = 800;
        // The rim disc reaches 394 from the centre and the canvas 400, which leaves only a few
        // pixels for the outline and its wobble.
        const float r = 380f;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/wheel"));
        ink.Shape(Ink.Ellipse(0, 0, r + 14, r + 14, 64), Rim, 5f, 0.4f);
        var face = r - 6f;
        for (var k = 0; k < Segments; k++)
        {
            // Angles run from the positive x axis: segment 0 spans 0 to 30 degrees, segment 1
            // spans 30 to 60. The arc is cut into 12 steps of 2.5 degrees, and with the centre
            // point this closes into a wedge.
            var a0 = k * 30f * MathF.PI / 180f;
            var a1 = (k + 1) * 30f * MathF.PI / 180f;
            var pts = new List<SKPoint> { new(0, 0) };
            for (var i = 0; i <= 12; i++)
            {
                var a = a0 + ((a1 - a0) * i / 12f);
                pts.Add(new SKPoint(MathF.Cos(a) * face, MathF.Sin(a) * face));
            }

            var colour = SegmentColours[k % SegmentColours.Length];
            var path = ink.Shape(pts, colour, 0f, 0.3f, false);
            ink.Hatch(path, Shade(colour).WithAlpha(60), 9f, 0.22f, 1.1f);
        }

        // The spokes get their own pass after the wedges, since a wedge filled later would cover
        // half of a spoke it shares with its neighbour.
        for (var k = 0; k < Segments; k++)
        {
            var a = k * 30f * MathF.PI / 180f;
            ink.Line(0, 0, MathF.Cos(a) * face, MathF.Sin(a) * face, 3.2f);
        }

        ink.Outline(Ink.Smooth(Ink.Ellipse(0, 0, face, face, 48), true), 4f, true);
        // studs on the rim at every segment edge: the pointer clicks over them
        for (var k = 0; k < Segments; k++)
        {
            // With r + 4 = 384 and a radius of 9 a stud covers 375 to 393, just between the face
            // edge at 374 and the rim edge at 394.
            var a = k * 30f * MathF.PI / 180f;
            ink.Circle(MathF.Cos(a) * (r + 4), MathF.Sin(a) * (r + 4), 9f, Gold, 2f);
        }

        return new Pic("wheel", s.Take());
    }

    // A drop hanging over the wheel's top edge, its tip pointing down into the segment.
    private static Pic Pointer()
    {
        // The origin lies 20 pixels above the bottom edge, and the tip is drawn at that origin.
        // The pivot of 20 / 150 names the same point, so placing or turning the picture acts on
        // the tip; move one and the other must follow.
        const int w = 120, h = 150;
        using var s = new Surface(w, h, w / 2f, 20f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/pointer"));
        var pts = new List<SKPoint>();
        for (var i = 0; i <= 16; i++)
        {
            // The arc goes from -27 to 207 degrees around (0, 80), leaving a gap at the bottom.
            // The point (0, 0) added after the loop closes that gap into the tip.
            var a = MathF.PI * (-0.15f + (1.3f * i / 16f));
            pts.Add(new SKPoint(MathF.Cos(a) * 46, 80 + (MathF.Sin(a) * 46)));
        }

        pts.Add(new SKPoint(0, 0));
        var body = ink.Shape(pts, Red, 4.5f, 0.5f, false);
        ink.Hatch(body, Shade(Red), 6f, 0.35f, 1.2f);
        ink.Circle(0, 82, 15, Paper, 2.5f);
        ink.Line(-26, 104, -12, 118, 3f, SKColors.White.WithAlpha(170));
        return new Pic("pointer", s.Take(), 0.5f, 20f / h);
    }

    private static Pic Hub()
    {
        const int size = 140;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/hub"));
        var hub = ink.Shape(Ink.Ellipse(0, 0, 62, 62, 28), Rim, 4f, 0.4f);
        ink.Hatch(hub, Shade(Rim), 6f, 0.35f, 1.2f);
        ink.Circle(0, 0, 30, Gold, 3f);
        ink.Line(-14, 10, -4, 18, 3f, SKColors.White.WithAlpha(160));
        return new Pic("hub", s.Take());
    }

    private static Pic Sparkle()
    {
        const int size = 96;
        using var s = new Surface(size, size, size / 2f, size / 2f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/sparkle"));
        var pts = new List<SKPoint>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // Even points lie 44 out and odd ones 11, so the long tips fall at 0, 90, 180 and 270
            // degrees and make a four-pointed star.
            var rr = i % 2 == 0 ? 44f : 11f;
            pts.Add(new SKPoint(MathF.Cos(a) * rr, MathF.Sin(a) * rr));
        }

        ink.Shape(pts, SKColor.Parse("#FFE27A"), 2.5f, 0.2f, false);
        ink.Dot(0, 0, 6, SKColors.White);
        return new Pic("sparkle", s.Take());
    }

    /// <summary>
    /// The colour is an index into Wraps and must be 0 to 2. Closed and open share the canvas,
    /// origin, box and pivot, so the box stays in place when one picture replaces the other. Names
    /// come out as present_0 and present_0_open.
    /// </summary>
    private static Pic Present(int colour, bool open)
    {
        const int size = 240;
        using var s = new Surface(size, size, size / 2f, 10f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/present" + colour + (open ? "o" : "c")));
        var (paper, ribbon) = Wraps[colour];
        // the box
        var box = ink.Shape(Ink.Box(-80, 0, 80, 130, 6), paper, 4.5f, 0.6f, false);
        ink.Hatch(box, Shade(paper), 7f, 0.3f, 1.2f);
        ink.Shape(Ink.Box(-14, 0, 14, 130, 2), ribbon, 3f, 0.4f, false);
        if (open)
        {
            // the lid thrown back and a glow rising from inside
            ink.Shape(new List<SKPoint> { new(-60, 150), new(-10, 136), new(36, 188), new(-16, 206) }, SKColor.Parse("#FFF2B8").WithAlpha(200), 0f, 0.2f, false);
            ink.Shape(new List<SKPoint> { new(-96, 128), new(-112, 156), new(-30, 214), new(-12, 186) }, Dark(paper, 0.1f), 4f, 0.5f, false);
            for (var i = 0; i < 5; i++)
            {
                // The five rays start at -50, -25, 0, 25 and 50, each with a little jitter from
                // the pen's seeded random source, so a rerun gives the same rays.
                var x = -50 + (i * 25) + ink.Rand.Signed(6);
                ink.Line(x, 140, x + ink.Rand.Signed(10), 176 + ink.Rand.Signed(12), 3f, Gold);
            }
        }
        else
        {
            // The lid starts at 122 while the box ends at 130, and it is 10 wider on either side,
            // so it hides the top edge of the box.
            var lid = ink.Shape(Ink.Box(-90, 122, 90, 156, 6), Light(paper, 0.1f), 4.5f, 0.6f, false);
            ink.Hatch(lid, Shade(paper), 7f, 0.25f, 1.2f);
            ink.Shape(Ink.Box(-14, 122, 14, 156, 2), ribbon, 3f, 0.4f, false);
            // the bow
            ink.Shape(new List<SKPoint> { new(0, 158), new(-52, 196), new(-60, 168), new(-10, 156) }, ribbon, 3.5f, 0.5f);
            ink.Shape(new List<SKPoint> { new(0, 158), new(52, 196), new(60, 168), new(10, 156) }, ribbon, 3.5f, 0.5f);
            ink.Circle(0, 160, 12, ribbon, 3f);
        }

        return new Pic("present_" + colour + (open ? "_open" : string.Empty), s.Take(), 0.5f, 0.4f);
    }

    /// <summary>
    /// As with the presents, both states share canvas, origin, sack outline and pivot, so the sack
    /// does not shift when it opens.
    /// </summary>
    private static Pic LootBag(bool open)
    {
        const int size = 240;
        using var s = new Surface(size, size, size / 2f, 10f);
        var ink = new Ink(s.Canvas, new Rand("dailyrewards/bag" + (open ? "o" : "c")));
        var body = new List<SKPoint>
        {
            new(-30, 150), new(-70, 120), new(-92, 60), new(-80, 14), new(0, 0), new(80, 14), new(92, 60), new(70, 120), new(30, 150),
        };
        // The contents are painted before the sack and its dark mouth, which then cover their
        // lower parts; drawn later, they would float in front of the bag.
        if (open)
        {
            // coins and a flower spill from the open neck
            ink.Circle(-40, 168, 20, Gold, 3f);
            ink.Circle(10, 186, 20, Gold, 3f);
            ink.Circle(44, 160, 18, Gold, 3f);
            for (var i = 0; i < 5; i++)
            {
                var a = i * MathF.PI * 2 / 5f;
                ink.Circle(-6 + (MathF.Cos(a) * 12), 150 + (MathF.Sin(a) * 12), 9, SKColor.Parse("#F2A7C3"), 1.8f);
            }

            ink.Circle(-6, 150, 6, Gold, 1.5f);
        }

        var bag = ink.Shape(body, Sack, 4.5f, 0.8f);
        ink.Hatch(bag, Shade(Sack), 7f, 0.35f, 1.2f);
        if (open)
        {
            ink.Shape(Ink.Ellipse(0, 150, 42, 12, 16), Dark(Sack, 0.45f), 3.5f, 0.4f);
        }
        else
        {
            // The gathered cloth begins at y 150, where the sack ends. The red band from 140 to
            // 156 is drawn last and covers that seam.
            ink.Shape(new List<SKPoint> { new(-30, 150), new(-46, 190), new(-10, 172), new(0, 200), new(10, 172), new(46, 190), new(30, 150) }, Sack, 4f, 0.6f);
            ink.Shape(Ink.Box(-34, 140, 34, 156, 6), Red, 3.5f, 0.4f, false);
        }

        // a coin stamped on the sack
        ink.Circle(0, 64, 26, Gold, 3f);
        ink.Line(0, 50, 0, 78, 3f, Dark(Gold, 0.5f));
        return new Pic(open ? "loot_bag_open" : "loot_bag", s.Take(), 0.5f, 0.4f);
    }

    // Paper rustle, a soft pop of the lid, and a bell arpeggio rising out of the box.
    private static double[] PresentOpenSound()
    {
        var b = new double[Samples(1.6)];
        // Both noise bursts draw from this one generator in turn, so the fixed seed repeats the
        // sound exactly, and adding or swapping a burst changes those after it.
        var rng = new SoundRandom(73);
        AddNoise(b, 0, 0.28, 0.7, 1800, 5200, 1.0, rng, Swell(0.6));
        AddNoise(b, Samples(0.22), 0.08, 0.6, 900, 600, 1.4, rng, Hit(40));
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The notes start 0.09 seconds apart, at 0.30, 0.39, 0.48 and 0.57, and ring over one
            // another.
            AddPartials(b, Samples(0.3 + (i * 0.09)), Hz(notes[i]), 0.45, Glock(0.5));
        }

        // The order matters: the echo needs the untrimmed buffer to ring into, the level is set
        // once nothing else adds sound, and the fades come last because only then is the final end
        // known. TrimTail returns the buffer to go on with, while the other calls change the one
        // they are given.
        Reverb(b, 0.4, 0.4, 0.25);
        HighPass(b, 30);
        b = TrimTail(b);
        Normalize(b, 0.75);
        FadeEdges(b, 0.001, 0.05);
        return b;
    }

    private static void WriteSheet(string path, List<Pic> pics)
    {
        const int cell = 820;
        const int columns = 4;
        // Rounds up, so 12 pictures fill 3 rows and a 13th would open a fourth. A cell of 820
        // leaves 10 pixels around the largest picture, the 800 pixel wheel.
        var rows = (pics.Count + columns - 1) / columns;
        using var s = new Surface(columns * cell, rows * cell);
        s.Canvas.Clear(Sheet.Paper);
        for (var i = 0; i < pics.Count; i++)
        {
            var bmp = pics[i].Bitmap;
            var x = (i % columns * cell) + ((cell - bmp.Width) / 2f);
            // Row 0 has to be the top one although y points up, hence the reversed row number:
            // with 3 rows, picture 5 lands in column 1 at a base of 820.
            var y = ((rows - 1 - (i / columns)) * cell) + ((cell - bmp.Height) / 2f);
            s.Canvas.Save();
            // Bitmaps are stored top row first, so each is moved up by its height and mirrored;
            // without this it would stand on its head.
            s.Canvas.Translate(x, y + bmp.Height);
            s.Canvas.Scale(1, -1);
            s.Canvas.DrawBitmap(bmp, 0, 0);
            s.Canvas.Restore();
        }

        using var sheet = s.Take();
        Files.WritePng(path, sheet);
    }
}
