using static Peekhaven.ArtForge.SoundSynth;

namespace Peekhaven.ArtForge;

/// <summary>
/// The power-ups' sounds under content/audio/sfx/: one to start each kind of help, the store's purchase,
/// and a soft tick and a soft whoosh for the helps' small moves. Quieter and shorter than the find sounds,
/// which stay the loudest thing in play.
/// </summary>
public sealed class PowerUpSoundsStep : IForgeStep
{
    public string Name => "powerup-sounds";
    public int Order => 61;

    /// <summary>What each file is, for the audio README.</summary>
    public static readonly Dictionary<string, string> Notes = new()
    {
        ["sfx/powerup_arrow"] = "quick air swish into two plucks a fifth apart (the arrow starts pointing)",
        ["sfx/powerup_hotcold"] = "low-to-high bell shimmer over a warm breath (the thermometer starts reading)",
        ["sfx/powerup_quadrant"] = "three soft paper thumps going down (covers laid over the map)",
        ["sfx/powerup_multiplier"] = "a coin chime answered an octave up (coins doubled)",
        ["sfx/store_purchase"] = "coins dropping into a pouch, then a bright marimba chord (a power-up bought)",
        ["sfx/powerup_tick"] = "tiny soft wooden tick (the thermometer's reading changes, the timer starts blinking)",
        ["sfx/powerup_whoosh"] = "short soft air swish (the arrow comes back, covers slide in)",
    };

    public void Run(ForgeContext context)
    {
        foreach (var (name, render) in All())
            SoundWav.Write(context.PathOf($"audio/sfx/{name}.wav"), render());
    }

    public static IEnumerable<(string Name, Func<double[]> Render)> All()
    {
        yield return ("powerup_arrow", Arrow);
        yield return ("powerup_hotcold", HotCold);
        yield return ("powerup_quadrant", Quadrant);
        yield return ("powerup_multiplier", Multiplier);
        yield return ("store_purchase", Purchase);
        yield return ("powerup_tick", Tick);
        yield return ("powerup_whoosh", SoftWhoosh);
    }

    private static double[] Finish(double[] b, double peak, double fadeOut = 0.03)
    {
        HighPass(b, 30);
        b = TrimTail(b);
        Normalize(b, peak);
        FadeEdges(b, 0.001, fadeOut);
        return b;
    }

    private static void Knock(double[] b, double at, double freq, double gain, ulong seed)
    {
        AddPartials(b, Samples(at), freq, gain, [new(1, 1, 0.04), new(2.3, 0.45, 0.015), new(4.1, 0.2, 0.008)], 0.001);
        AddNoise(b, Samples(at), 0.025, gain * 0.3, freq * 4, freq * 3, 1.5, new SoundRandom(seed), Hit(90));
    }

    private static double[] Arrow()
    {
        var b = new double[Samples(1.0)];
        var rng = new SoundRandom(101);
        // The swish comes first, as if the arrow swung into place, then it "points" with two plucks.
        AddNoise(b, 0, 0.16, 0.5, 700, 3200, 2.5, rng, Swell(0.7));
        AddPartials(b, Samples(0.12), Hz(74), 0.55, Pluck(0.35, 1.2, 8));
        AddPartials(b, Samples(0.2), Hz(81), 0.6, Pluck(0.45, 1.2, 8));
        AddPartials(b, Samples(0.2), Hz(93), 0.12, Glock(0.3));
        Reverb(b, 0.3, 0.5, 0.2);
        return Finish(b, 0.6, 0.05);
    }

    private static double[] HotCold()
    {
        var b = new double[Samples(1.4)];
        var rng = new SoundRandom(111);
        // Cold to hot: bells climbing a triad while a breath of warm noise swells under them.
        AddNoise(b, 0, 0.7, 0.25, 400, 1400, 1.0, rng, Swell(0.6));
        int[] climb = [67, 71, 74, 79];
        for (var i = 0; i < climb.Length; i++)
            AddPartials(b, Samples(0.07 * i), Hz(climb[i]), 0.35 + (0.08 * i), Glock(0.35 + (0.1 * i)));
        AddPartials(b, Samples(0.28), Hz(55), 0.25, Marimba(0.5));
        Reverb(b, 0.45, 0.45, 0.3);
        return Finish(b, 0.6, 0.1);
    }

    private static double[] Quadrant()
    {
        var b = new double[Samples(1.0)];
        var rng = new SoundRandom(121);
        // Three sheets laid one after another, each a little lower: soft paper slaps, no bang.
        for (var i = 0; i < 3; i++)
        {
            var at = 0.09 * i;
            AddNoise(b, Samples(at), 0.09, 0.5, 2200 - (300 * i), 900 - (100 * i), 1.0, rng, Swell(0.25));
            AddSweep(b, Samples(at + 0.03), 210 - (25 * i), 120 - (15 * i), 0.09, 0.45, 0.03);
        }

        AddPartials(b, Samples(0.3), Hz(64), 0.2, Marimba(0.35));
        LowPass(b, 4500);
        Reverb(b, 0.3, 0.55, 0.2);
        return Finish(b, 0.55, 0.05);
    }

    private static double[] Multiplier()
    {
        var b = new double[Samples(1.2)];
        // A coin's bell strike, then the same strike an octave up: twice the coins.
        AddPartials(b, 0, Hz(84), 0.6, Glock(0.25));
        AddPartials(b, Samples(0.05), Hz(89), 0.45, Glock(0.3));
        AddPartials(b, Samples(0.19), Hz(96), 0.55, Glock(0.35));
        AddPartials(b, Samples(0.24), Hz(101), 0.4, Glock(0.45));
        AddPartials(b, Samples(0.19), Hz(60), 0.2, Marimba(0.4));
        Echo(b, 0.12, 0.25, 0.2, 0.5);
        Reverb(b, 0.35, 0.45, 0.25);
        return Finish(b, 0.6, 0.08);
    }

    private static double[] Purchase()
    {
        var b = new double[Samples(1.5)];
        var rng = new SoundRandom(131);
        // A few coins tumble into a pouch (small metal ticks over a cloth thump), then a bright chord.
        for (var i = 0; i < 4; i++)
        {
            var at = (0.045 * i) + (0.012 * rng.NextDouble());
            AddPartials(b, Samples(at), Hz(95 + (2 * rng.NextDouble())), 0.18, Glock(0.08));
        }

        AddNoise(b, Samples(0.16), 0.08, 0.5, 500, 260, 1.0, rng, Hit(40));
        AddSweep(b, Samples(0.16), 160, 90, 0.08, 0.35, 0.03);
        foreach (var n in (int[])[72, 76, 79, 84])
            AddPartials(b, Samples(0.24), Hz(n), 0.35, Marimba(0.6));
        AddPartials(b, Samples(0.24), Hz(91), 0.2, Glock(0.6));
        Reverb(b, 0.4, 0.45, 0.28);
        return Finish(b, 0.65, 0.1);
    }

    private static double[] Tick()
    {
        var b = new double[Samples(0.12)];
        Knock(b, 0, 1300, 0.6, 141);
        LowPass(b, 5000);
        return Finish(b, 0.35, 0.01);
    }

    private static double[] SoftWhoosh()
    {
        var b = new double[Samples(0.5)];
        var rng = new SoundRandom(151);
        AddNoise(b, 0, 0.22, 0.8, 450, 1600, 2.2, rng, Swell(0.6));
        AddNoise(b, Samples(0.03), 0.3, 0.2, 1200, 2600, 1.0, rng, Swell(0.45));
        LowPass(b, 4000);
        Reverb(b, 0.25, 0.55, 0.15);
        return Finish(b, 0.4, 0.05);
    }
}
