/*
 * Synthesizes each short effect into its own sample buffer and writes it as a WAV file. All pairs
 * every file name with a render function, and Run calls them one by one. A render method layers
 * tones, sweeps and noise into a buffer at offsets given in seconds, usually adds room reverb, and
 * hands the result to Finish for trimming and levelling. Noise comes from fixed seeds, so a
 * sound's random choices repeat from run to run.
 */
using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge;

/// <summary>
/// The one-shot sound effects under content/audio/sfx/. Soft mallets, plucks and filtered noise with a
/// little room: the game should sound hand-made, never beepy.
/// </summary>
public sealed class SoundEffectsStep : IForgeStep
{
    public string Name => "sounds";
    public int Order => 60;

    /// <summary>Match notes: a major scale from C5, so consecutive finds climb.</summary>
    public static readonly int[] MatchNotes = [72, 74, 76, 77, 79, 81, 83, 84];

    /// <summary>Zen notes: C major pentatonic, calm and impossible to clash.</summary>
    public static readonly int[] ZenNotes = [67, 69, 72, 74, 76, 79, 81, 84];

    public void Run(ForgeContext context)
    {
        // Rendering happens only at render(), so listing the names through All costs no synthesis.
        foreach (var (name, render) in All())
            SoundWav.Write(context.PathOf($"audio/sfx/{name}.wav"), render());
    }

    public static IEnumerable<(string Name, Func<double[]> Render)> All()
    {
        yield return ("coin", Coin);
        yield return ("pop", Pop);
        yield return ("whoosh", Whoosh);
        yield return ("door_open", DoorOpen);
        yield return ("door_close", DoorClose);
        for (var i = 0; i < MatchNotes.Length; i++)
        {
            // Copied to a local because the lambda runs later: a for loop shares one i across its
            // passes, so indexing with i inside the lambda could read the wrong note.
            var note = MatchNotes[i];
            yield return ($"match_{i + 1}", () => Match(note));
        }
        for (var i = 0; i < ZenNotes.Length; i++)
        {
            var note = ZenNotes[i];
            // Seeds start at 1, because Zen multiplies the seed and zero would stay zero.
            var seed = (ulong)(i + 1);
            yield return ($"zen_{i + 1}", () => Zen(note, seed));
        }
        yield return ("fanfare", Fanfare);
        yield return ("click", Click);
        yield return ("error", Error);
        yield return ("page_turn", PageTurn);
        yield return ("wheel_tick", WheelTick);
        yield return ("card_flip", CardFlip);
        yield return ("camera_shutter", CameraShutter);
    }

    /// <summary>
    /// The order matters: filtering changes the peak, so levelling follows it, and the fade comes
    /// after trimming so that it falls on the end that is kept. Callers must use the returned
    /// array, since trimming can hand back a different one from the buffer they passed in.
    /// </summary>
    private static double[] Finish(double[] b, double peak, double fadeOut = 0.03)
    {
        HighPass(b, 30);
        b = TrimTail(b);
        Normalize(b, peak);
        FadeEdges(b, 0.001, fadeOut);
        return b;
    }

    private static double[] Coin()
    {
        var b = new double[Samples(1.0)];
        // Two bright bell strikes a fourth apart: the classic "got it" lift.
        AddPartials(b, 0, Hz(83), 0.6, Glock(0.25));
        // The second strike enters 70 ms after the first, doubled an octave higher (88 and 100) at
        // a tenth of the gain for shimmer.
        AddPartials(b, Samples(0.07), Hz(88), 0.8, Glock(0.45));
        AddPartials(b, Samples(0.07), Hz(100), 0.08, Glock(0.2));
        Reverb(b, 0.35, 0.4, 0.25);
        return Finish(b, 0.8);
    }

    private static double[] Pop()
    {
        var b = new double[Samples(0.4)];
        // Two rising sweeps make the pop: the main one from 260 to 880, and a quieter, shorter one
        // 10 ms later about an octave above.
        AddSweep(b, 0, 260, 880, 0.09, 0.9, 0.035);
        AddSweep(b, Samples(0.01), 520, 1500, 0.05, 0.25, 0.015);
        var rng = new SoundRandom(11);
        AddNoise(b, 0, 0.03, 0.25, 2500, 2500, 1.2, rng, Hit(60));
        Reverb(b, 0.2, 0.5, 0.15);
        return Finish(b, 0.8, 0.02);
    }

    private static double[] Whoosh()
    {
        var b = new double[Samples(0.8)];
        var rng = new SoundRandom(21);
        // Air rushing past: a resonant band sweeps up as it nears, then falls away.
        AddNoise(b, 0, 0.38, 1.0, 300, 1800, 3.0, rng, Swell(0.92));
        // Starts at 1800, where the first band ended, and 50 ms before that one finishes, so the
        // pass has no gap at its loudest point.
        AddNoise(b, Samples(0.33), 0.34, 1.0, 1800, 450, 3.0, rng, Swell(0.08));
        AddNoise(b, Samples(0.05), 0.55, 0.25, 900, 3500, 1.2, rng, Swell(0.5));
        LowPass(b, 5000);
        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.7, 0.06);
    }

    /// <summary>
    /// Mixes a knock into b in place; the returned array is the same one. Everything scales from
    /// freq: 180 gives partials at 180, 414 and 738, noise moving from 720 to 540, and seed 1800.
    /// Two knocks at the same frequency therefore share the same noise.
    /// </summary>
    private static double[] WoodKnock(double[] b, double at, double freq, double gain)
    {
        AddPartials(b, Samples(at), freq, gain, [new(1, 1, 0.05), new(2.3, 0.5, 0.02), new(4.1, 0.25, 0.01)], 0.001);
        AddNoise(b, Samples(at), 0.03, gain * 0.4, freq * 4, freq * 3, 1.5, new SoundRandom((ulong)(freq * 10)), Hit(90));
        return b;
    }

    private static double[] DoorOpen()
    {
        var b = new double[Samples(1.2)];
        WoodKnock(b, 0, 180, 0.9);
        // A soft creak: a slow pitch glide through a hollow band, rising as the door swings.
        var rng = new SoundRandom(31);
        AddNoise(b, Samples(0.05), 0.45, 0.35, 500, 1100, 8, rng, Swell(0.6));
        AddPartials(b, Samples(0.18), Hz(72), 0.35, Marimba(0.5));
        // Seven semitones above the note before it and slightly louder, so the opening ends on a
        // lift.
        AddPartials(b, Samples(0.30), Hz(79), 0.4, Marimba(0.6));
        Reverb(b, 0.45, 0.5, 0.3);
        return Finish(b, 0.75, 0.05);
    }

    private static double[] DoorClose()
    {
        var b = new double[Samples(1.0)];
        var rng = new SoundRandom(41);
        AddNoise(b, 0, 0.2, 0.3, 1400, 500, 2, rng, Swell(0.8));
        // The knock, and the falling sweep that gives it weight, both start at 0.18 s, just as the
        // 0.2 s swish runs out. Move them together or the slam splits in two.
        WoodKnock(b, 0.18, 130, 1.0);
        AddSweep(b, Samples(0.18), 140, 70, 0.2, 0.6, 0.07);
        WoodKnock(b, 0.27, 900, 0.25); // the latch
        AddPartials(b, Samples(0.2), Hz(67), 0.25, Marimba(0.4));
        Reverb(b, 0.45, 0.5, 0.3);
        return Finish(b, 0.75, 0.05);
    }

    private static double[] Match(int note)
    {
        var b = new double[Samples(1.6)];
        // Marimba body with a glockenspiel sparkle an octave up; a short echo adds bounce.
        AddPartials(b, 0, Hz(note), 0.8, Marimba(0.7));
        AddPartials(b, 0, Hz(note + 12), 0.25, Glock(0.5));
        Echo(b, 0.16, 0.3, 0.25, 0.5);
        Reverb(b, 0.4, 0.45, 0.25);
        return Finish(b, 0.75, 0.08);
    }

    private static double[] Zen(int note, ulong seed)
    {
        // The long buffer leaves space for the echoes and the wide reverb to die away; Finish
        // trims the tail.
        var b = new double[Samples(3.5)];
        // The generator only varies how late the second tone enters, between 20 and 30 ms, so each
        // Zen note has its own slight looseness.
        var rng = new SoundRandom(seed * 7919);
        AddPartials(b, 0, Hz(note), 0.8, Kalimba(1.2));
        // A faint fifth below, slightly late, like a sympathetic tine.
        AddPartials(b, Samples(0.02 + 0.01 * rng.NextDouble()), Hz(note - 12), 0.18, Kalimba(1.0));
        Echo(b, 0.33, 0.35, 0.3, 0.6);
        Reverb(b, 0.7, 0.55, 0.45);
        return Finish(b, 0.7, 0.2);
    }

    private static double[] Fanfare()
    {
        var b = new double[Samples(3.2)];
        int[] arp = [60, 64, 67, 72, 76];
        for (var i = 0; i < arp.Length; i++)
        {
            AddPartials(b, Samples(i * 0.11), Hz(arp[i]), 0.6, Pluck(0.9, 1.3));
            AddPartials(b, Samples(i * 0.11), Hz(arp[i] + 12), 0.25, Glock(0.6));
        }
        // The last arpeggio note starts at 4 * 0.11 = 0.44 s, so the chord lands 0.14 s later, a
        // little longer than the running step. Changing the arpeggio's length or spacing means
        // moving this too.
        var chordAt = Samples(0.58);
        foreach (var n in (int[])[60, 64, 67, 72, 79])
        {
            AddPartials(b, chordAt, Hz(n), 0.4, Marimba(1.2));
            // The pad sustains under the marimba, whose strikes fade on their own, and keeps the
            // chord full.
            AddPad(b, chordAt, Samples(0.9), Hz(n), 0.12, 0.05, 0.9);
        }
        AddPartials(b, chordAt, Hz(84), 0.35, Glock(1.4));
        AddPartials(b, chordAt, Hz(48), 0.5, Bass(1.0));
        Reverb(b, 0.55, 0.45, 0.35);
        return Finish(b, 0.8, 0.3);
    }

    private static double[] Click()
    {
        var b = new double[Samples(0.15)];
        WoodKnock(b, 0, 1400, 0.8);
        AddPartials(b, 0, 2100, 0.3, [new(1, 1, 0.012)], 0.0005);
        // No reverb here: the click stays dry and short, and the fade is cut to 10 ms to suit it.
        return Finish(b, 0.6, 0.01);
    }

    private static double[] Error()
    {
        var b = new double[Samples(0.9)];
        // Two low, slightly dull bonks going down: "nope", not an alarm.
        AddPartials(b, 0, Hz(57), 0.7, Marimba(0.25));
        // Each sweep starts at the pitch of its mallet note, 220 for note 57 and 175 for note 53,
        // so it thickens the bonk instead of sounding as a separate tone.
        AddSweep(b, 0, 220, 200, 0.12, 0.3, 0.05);
        AddPartials(b, Samples(0.14), Hz(53), 0.8, Marimba(0.3));
        AddSweep(b, Samples(0.14), 175, 150, 0.15, 0.35, 0.06);
        LowPass(b, 2500);
        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.7, 0.05);
    }

    private static double[] PageTurn()
    {
        var b = new double[Samples(0.6)];
        // One generator feeds the whole sound, including the timing and pitch of the crinkles, so
        // adding or reordering a noise call changes those after it.
        var rng = new SoundRandom(51);
        AddNoise(b, 0, 0.32, 0.9, 1200, 4200, 0.9, rng, Swell(0.7));
        // Paper flutter: a few tiny crinkles on the way over.
        for (var i = 0; i < 5; i++)
            AddNoise(b, Samples(0.05 + 0.045 * i + 0.01 * rng.NextDouble()), 0.02, 0.35, 3000 + 800 * rng.NextDouble(), 3500, 2, rng, Hit(70));
        // The page settles: a low, short hit after the last crinkle, which starts by 0.24 s, and
        // just before the main sweep ends at 0.32 s.
        AddNoise(b, Samples(0.28), 0.06, 0.5, 900, 600, 1.2, rng, Hit(40));
        Reverb(b, 0.2, 0.6, 0.12);
        return Finish(b, 0.65, 0.04);
    }

    private static double[] WheelTick()
    {
        var b = new double[Samples(0.12)];
        // Higher and shorter than Click, in a 0.12 s buffer, so that ticks can follow each other
        // quickly.
        WoodKnock(b, 0, 1900, 0.7);
        AddPartials(b, 0, 3100, 0.25, [new(1, 1, 0.006)], 0.0005);
        return Finish(b, 0.55, 0.01);
    }

    private static double[] CardFlip()
    {
        var b = new double[Samples(0.4)];
        var rng = new SoundRandom(61);
        AddNoise(b, 0, 0.12, 0.9, 1500, 5000, 1.1, rng, Swell(0.75));
        // The card lands at 0.11 s, as the 0.12 s swish ends.
        WoodKnock(b, 0.11, 2400, 0.35);
        Reverb(b, 0.2, 0.5, 0.12);
        return Finish(b, 0.6, 0.02);
    }

    private static double[] CameraShutter()
    {
        var b = new double[Samples(0.45)];
        var rng = new SoundRandom(71);
        // Shutter opens and closes: two mechanical clicks with a short air burst between.
        WoodKnock(b, 0, 2600, 0.8);
        AddNoise(b, 0, 0.012, 0.6, 6000, 6000, 1.5, rng, Hit(30));
        AddNoise(b, Samples(0.01), 0.07, 0.35, 3000, 1800, 0.8, rng, Swell(0.3));
        // The closing click is lower than the opening one. It comes 5 ms after the air burst ends
        // (0.01 + 0.07 = 0.08 s), which keeps the two clicks distinct.
        WoodKnock(b, 0.085, 1700, 0.9);
        AddNoise(b, Samples(0.085), 0.015, 0.6, 5000, 4000, 1.5, rng, Hit(30));
        Reverb(b, 0.15, 0.5, 0.1);
        return Finish(b, 0.7, 0.02);
    }
}
