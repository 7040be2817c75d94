using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge;

/// <summary>
/// The music loops under content/audio/music/. Each is a whole number of bars with a tempo chosen so a
/// beat is a whole number of samples; the level loop and its layer share one grid so they play in step.
/// </summary>
public sealed class MusicStep : IForgeStep
{
    public string Name => "music";
    public int Order => 61;

    // C major and its friends, as MIDI pitches over a few octaves.
    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] PentaSteps = [0, 2, 4, 7, 9];

    public void Run(ForgeContext context)
    {
        foreach (var (name, samples) in RenderAll())
        {
            // Music ships as QOA (about a fifth of the WAV size); the loader prefers .wav, so drop any old one.
            var wav = context.PathOf($"audio/music/{name}.wav");
            if (File.Exists(wav)) File.Delete(wav);
            SoundWav.WriteQoa(context.PathOf($"audio/music/{name}.qoa"), samples);
        }
    }

    public static IEnumerable<(string Name, double[] Samples)> RenderAll()
    {
        yield return ("menu_loop", MenuLoop());
        var (loop, layer) = LevelLoop();
        yield return ("level_loop", loop);
        yield return ("level_layer", layer);
        yield return ("zen_loop", ZenLoop());
    }

    private static int[] Scale(int tonic, int[] steps) =>
        Enumerable.Range(-3, 8).SelectMany(o => steps.Select(s => tonic + 12 * o + s)).Where(m => m is >= 24 and <= 108).ToArray();

    /// <summary>Broken-chord accompaniment in eighths: low, up, up, down, in the chord's own tones.</summary>
    private static void Arpeggio(MusicScore score, Chord[] chords, int lo, int hi, double gain, Func<double, SoundSynth.Partial[]> voice, double decay)
    {
        for (var bar = 0; bar < score.Bars; bar++)
        {
            var tones = chords[bar % chords.Length].Tones(lo, hi);
            int[] order = [0, 1, 2, 1, 3 % tones.Count, 2, 1, 2];
            for (var e = 0; e < 8; e++)
            {
                var accent = e % 2 == 0 ? 1.0 : 0.7;
                score.Partials(bar * 4 + e * 0.5, tones[order[e] % tones.Count], gain * accent, voice(decay));
            }
        }
    }

    private static void Bass(MusicScore score, Chord[] chords, int octaveBase, double gain, bool walk)
    {
        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var root = octaveBase + ((chord.Root % 12) + 12) % 12;
            score.Partials(bar * 4, root, gain, SoundSynth.Bass(0.6));
            score.Partials(bar * 4 + 2, walk ? root + 7 : root, gain * 0.8, SoundSynth.Bass(0.5));
            if (walk) score.Partials(bar * 4 + 3.5, root + 12, gain * 0.45, SoundSynth.Bass(0.2));
        }
    }

    private static void Tune(MusicScore score, List<MelodyNote> notes, double gain, Func<double, SoundSynth.Partial[]> voice, double beatSeconds)
    {
        foreach (var n in notes)
            score.Partials(n.Beat, n.Midi, gain, voice(Math.Clamp(n.Length * beatSeconds * 0.9, 0.25, 1.4)));
    }

    /// <summary>Bouncy marimba tune over plucked chords: the hub of the game, 112 bpm.</summary>
    public static double[] MenuLoop()
    {
        var score = new MusicScore(23625, 16, 1101); // 112 bpm
        var beat = 60.0 / score.Bpm;
        Chord[] chords =
        [
            Chord.Major(60), Chord.Minor(57), Chord.Major(65), Chord.Major(67),
            Chord.Major(60), Chord.Minor(57), Chord.Minor(62), Chord.Major(67),
            Chord.Major(65), Chord.Major(67), Chord.Minor(64), Chord.Minor(57),
            Chord.Minor(62), Chord.Major(67), Chord.Major(60), Chord.Of(67, 0, 4, 7, 10),
        ];
        var melody = MusicMelody.Write("ABACDBAE", chords, Scale(60, MajorSteps), 69, 86, 7, 76);
        Tune(score, melody, 0.55, d => SoundSynth.Marimba(d), beat);
        Arpeggio(score, chords, 55, 72, 0.16, d => SoundSynth.Pluck(d, 0.8, 8), 0.35);
        Bass(score, chords, 36, 0.5, walk: true);
        var rng = new SoundRandom(1201);
        for (var b = 0; b < score.Bars * 4; b++)
        {
            score.Shaker(b + 0.5, 0.10, rng);
            if (b % 2 == 1) score.Rim(b, 0.07);
        }
        score.Finish(0.45, 0.28);
        Normalize(score.Buffer, 0.6);
        return score.Buffer;
    }

    /// <summary>
    /// Laid-back plucked groove for play (105 bpm), and a layer of bells and shaker on the same grid
    /// that is mixed in on top. Both get one shared gain so together they never clip.
    /// </summary>
    public static (double[] Loop, double[] Layer) LevelLoop()
    {
        const int spb = 25200; // 105 bpm
        var loop = new MusicScore(spb, 16, 1501);
        var layer = new MusicScore(spb, 16, 1502);
        var beat = 60.0 / loop.Bpm;
        Chord[] chords =
        [
            Chord.Major(65), Chord.Minor(62), Chord.Major(70), Chord.Major(60),
            Chord.Major(65), Chord.Minor(62), Chord.Minor(67), Chord.Major(60),
            Chord.Major(70), Chord.Major(60), Chord.Minor(69), Chord.Minor(62),
            Chord.Minor(67), Chord.Major(60), Chord.Major(65), Chord.Of(60, 0, 4, 7, 10),
        ];
        var scale = Scale(65, MajorSteps);
        Arpeggio(loop, chords, 57, 77, 0.2, d => SoundSynth.Pluck(d, 1.0, 10), 0.5);
        Bass(loop, chords, 29, 0.55, walk: false);
        var tune = MusicMelody.Write("AABACABD", chords, scale, 65, 84, 19, 72);
        Tune(loop, tune.Where((_, i) => i % 3 != 2).ToList(), 0.32, d => SoundSynth.Marimba(d * 0.8), beat);
        for (var b = 0; b < loop.Bars * 4; b++)
        {
            if (b % 2 == 0) loop.Kick(b, 0.45);
            else loop.Rim(b, 0.08);
        }
        for (var bar = 0; bar < loop.Bars; bar++)
            foreach (var t in chords[bar].Tones(53, 67).Take(3))
                loop.Pad(bar * 4, 3.6, t, 0.035, 0.6, 0.9);

        var counter = MusicMelody.Write("ABCBABCD", chords, scale, 77, 93, 23, 84);
        foreach (var n in counter.Where(n => n.Beat % 1 == 0))
            layer.Partials(n.Beat, n.Midi, 0.4, SoundSynth.Glock(Math.Clamp(n.Length * beat, 0.4, 1.2)));
        var rng = new SoundRandom(1601);
        for (var s = 0; s < layer.Bars * 16; s++)
            layer.Shaker(s * 0.25, s % 4 == 2 ? 0.12 : s % 2 == 0 ? 0.07 : 0.04, rng);
        for (var bar = 0; bar < layer.Bars; bar++)
            layer.Partials(bar * 4 + 3.5, chords[bar].Tones(72, 84)[0], 0.12, SoundSynth.Kalimba(0.5));

        loop.Finish(0.4, 0.25);
        layer.Finish(0.5, 0.3);
        var sum = new double[loop.Buffer.Length];
        Mix(sum, loop.Buffer);
        Mix(sum, layer.Buffer);
        var gain = Math.Min(0.8 / Peak(sum), 0.6 / Peak(loop.Buffer));
        foreach (var buffer in (double[][])[loop.Buffer, layer.Buffer])
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return (loop.Buffer, layer.Buffer);
    }

    /// <summary>Slow pentatonic kalimba over soft pads with a long echo; nothing to resolve, nothing to chase.</summary>
    public static double[] ZenLoop()
    {
        var score = new MusicScore(37800, 8, 2401); // 70 bpm
        Chord[] chords =
        [
            Chord.Of(60, 0, 4, 7, 14), Chord.Of(57, 0, 3, 7, 10), Chord.Of(64, 0, 3, 10), Chord.Of(55, 0, 2, 5, 7),
            Chord.Of(60, 0, 4, 7, 9), Chord.Of(57, 0, 3, 7, 10), Chord.Of(62, 0, 5, 7, 10), Chord.Of(55, 0, 2, 5, 7),
        ];
        for (var bar = 0; bar < score.Bars; bar++)
        {
            var chord = chords[bar];
            foreach (var t in chord.Tones(52, 71).Take(4))
                score.Pad(bar * 4, 4.2, t, 0.09, 1.6, 2.2);
            score.Pad(bar * 4, 4.0, 36 + ((chord.Root % 12) + 12) % 12, 0.16, 1.2, 2.0);
        }
        var penta = Scale(60, PentaSteps).Where(m => m is >= 67 and <= 88).ToArray();
        var rng = new SoundRandom(2417);
        var index = 4;
        for (var e = 0; e < score.Bars * 8; e++)
        {
            // Sparse: about every third eighth gets a note, more often on the beat.
            var chance = e % 2 == 0 ? 0.45 : 0.2;
            if (rng.NextDouble() > chance) continue;
            index = Math.Clamp(index + rng.Next(5) - 2, 0, penta.Length - 1);
            score.Partials(e * 0.5, penta[index], 0.32 + 0.1 * rng.NextDouble(), SoundSynth.Kalimba(1.4));
        }
        HighPass(score.Buffer, 35, wrap: true);
        Echo(score.Buffer, 60.0 / score.Bpm * 0.75, 0.4, 0.35, 0.55, wrap: true);
        Reverb(score.Buffer, 0.8, 0.5, 0.5, wrap: true);
        LowPass(score.Buffer, 7000, wrap: true);
        Normalize(score.Buffer, 0.55);
        return score.Buffer;
    }
}
