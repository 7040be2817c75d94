using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge;

/// <summary>
/// A loop being written: a beat grid whose length is a whole number of samples per beat, so every
/// track of the same tempo lines up sample for sample. Notes that ring past the end wrap to the start.
/// </summary>
public sealed class MusicScore
{
    private readonly SoundRandom _feel;

    public MusicScore(int samplesPerBeat, int bars, ulong seed, int beatsPerBar = 4)
    {
        _feel = new SoundRandom(seed);
        SamplesPerBeat = samplesPerBeat;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        Buffer = new double[samplesPerBeat * bars * beatsPerBar];
    }

    public int SamplesPerBeat { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public double[] Buffer { get; }
    public double Bpm => 60.0 * Rate / SamplesPerBeat;
    public double Seconds => (double)Buffer.Length / Rate;

    public int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>A played note is never exactly on the grid or exactly as loud as the last: a few ms and a few percent.</summary>
    private (int Start, double Gain) Played(double beat, double gain)
    {
        var start = At(beat) + (int)Math.Round((_feel.NextDouble() - 0.5) * Samples(0.008));
        return ((start + Buffer.Length) % Buffer.Length, gain * (0.9 + 0.2 * _feel.NextDouble()));
    }

    public void Partials(double beat, int midi, double gain, Partial[] partials, double attack = 0.004)
    {
        var (start, g) = Played(beat, gain);
        AddPartials(Buffer, start, Hz(midi), g, partials, attack, wrap: true);
    }

    public void Pad(double beat, double beats, int midi, double gain, double attack = 0.8, double release = 1.2) =>
        AddPad(Buffer, At(beat), At(beats), Hz(midi), gain, attack, release, wrap: true);

    public void Kick(double beat, double gain) => AddSweep(Buffer, At(beat), 110, 48, 0.28, gain, 0.09, 0.003, wrap: true);

    public void Shaker(double beat, double gain, SoundRandom rng) =>
        AddNoise(Buffer, At(beat), 0.07, gain, 6500, 5500, 1.4, rng, Hit(45), wrap: true);

    public void Rim(double beat, double gain) =>
        AddPartials(Buffer, At(beat), 1650, gain, [new(1, 1, 0.018), new(2.6, 0.4, 0.008)], 0.0008, wrap: true);

    /// <summary>Seamless finish: filters and room run around the loop so the seam has no edge.</summary>
    public void Finish(double room, double wet, double lowPass = 9000)
    {
        HighPass(Buffer, 35, wrap: true);
        LowPass(Buffer, lowPass, wrap: true);
        Reverb(Buffer, room, 0.45, wet, wrap: true);
    }
}

/// <summary>A chord as pitch classes (0 = C) plus the root to put in the bass.</summary>
public readonly record struct Chord(int Root, int[] Classes)
{
    public static Chord Major(int root) => new(root, [root % 12, (root + 4) % 12, (root + 7) % 12]);
    public static Chord Minor(int root) => new(root, [root % 12, (root + 3) % 12, (root + 7) % 12]);
    public static Chord Of(int root, params int[] intervals) => new(root, intervals.Select(i => (root + i) % 12).ToArray());

    public bool Has(int midi) => Classes.Contains(((midi % 12) + 12) % 12);

    /// <summary>Chord tones between lo and hi, ascending.</summary>
    public List<int> Tones(int lo, int hi) => Enumerable.Range(lo, hi - lo + 1).Where(Has).ToList();
}

public readonly record struct MelodyNote(double Beat, double Length, int Midi);

/// <summary>
/// Writes melodies from two-bar phrases. Phrases with the same letter share their random stream, so a
/// repeated letter comes back with the same rhythm and contour, bent to the chords underneath.
/// </summary>
public static class MusicMelody
{
    // One bar of onsets (in beats) with note lengths; all start on the grid so the tune stays tidy.
    private static readonly (double Beat, double Length)[][] Rhythms =
    [
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 1.5)],
        [(0, 0.5), (0.5, 0.5), (1, 1), (2, 0.5), (2.5, 0.5), (3, 1)],
        [(0, 1.5), (1.5, 0.5), (2, 2)],
        [(0, 0.5), (0.5, 0.5), (1, 0.5), (1.5, 0.5), (2, 2)],
        [(0.5, 0.5), (1, 1), (2, 1), (3, 0.5), (3.5, 0.5)],
        [(0, 1), (1, 1), (2, 1), (3, 1)],
    ];

    public static List<MelodyNote> Write(string form, Chord[] chords, int[] scale, int lo, int hi, ulong seed, int start)
    {
        var notes = new List<MelodyNote>();
        var pool = scale.Where(m => m >= lo && m <= hi).ToArray();
        for (var p = 0; p < form.Length; p++)
        {
            var rng = new SoundRandom(seed * 131 + form[p]);
            var current = start + (rng.Next(3) - 1) * 2;
            for (var barInPhrase = 0; barInPhrase < 2; barInPhrase++)
            {
                var bar = p * 2 + barInPhrase;
                var chord = chords[bar % chords.Length];
                var last = barInPhrase == 1;
                var rhythm = last && form[p] != form[^1] ? Rhythms[2 + rng.Next(2)] : Rhythms[rng.Next(Rhythms.Length)];
                for (var k = 0; k < rhythm.Length; k++)
                {
                    var (beat, length) = rhythm[k];
                    var strong = beat % 2 == 0 || (last && k == rhythm.Length - 1);
                    int next;
                    if (strong)
                    {
                        // Land on the chord tone nearest to a small step from here.
                        var aim = current + (rng.Next(5) - 2) * 2;
                        next = chord.Tones(lo, hi).OrderBy(t => Math.Abs(t - aim)).ThenBy(t => t).First();
                    }
                    else
                    {
                        int[] steps = [1, 1, 2, -1, -1, -2, 0, 3, -3];
                        var index = Array.IndexOf(pool, pool.OrderBy(m => Math.Abs(m - current)).First());
                        index = Math.Clamp(index + steps[rng.Next(steps.Length)], 0, pool.Length - 1);
                        next = pool[index];
                    }
                    current = next;
                    notes.Add(new MelodyNote(bar * 4 + beat, length, next));
                }
            }
        }
        return notes;
    }
}
