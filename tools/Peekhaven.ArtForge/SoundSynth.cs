namespace Peekhaven.ArtForge;

/// <summary>
/// Small additive synthesiser for the game's sounds and music. Everything renders into mono double
/// buffers at <see cref="Rate"/>; all randomness comes from a seeded <see cref="SoundRandom"/> so the
/// output is byte-identical on every run.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>
    /// Adds a sum of exponentially decaying sine partials starting at <paramref name="start"/>.
    /// With <paramref name="wrap"/> the note's tail continues from the buffer's beginning, which is
    /// how music loops stay seamless.
    /// </summary>
    public static void AddPartials(double[] buffer, int start, double freq, double gain, ReadOnlySpan<Partial> partials,
        double attack = 0.004, double length = -1, bool wrap = false)
    {
        var maxDecay = 0.0;
        foreach (var p in partials) maxDecay = Math.Max(maxDecay, p.Decay);
        var n = length > 0 ? Samples(length) : Samples(Math.Min(maxDecay * 7.0, 12.0));
        var attackN = Math.Max(1, Samples(attack));
        var releaseN = Math.Min(n / 4, Samples(0.03));
        foreach (var p in partials)
        {
            var f = freq * p.Ratio;
            if (f >= Rate * 0.45) continue; // keep clear of aliasing
            var w = 2 * Math.PI * f / Rate;
            var step = Math.Exp(-1.0 / (p.Decay * Rate));
            // Rotating phasor: cheaper than sin per sample and exact enough for a few seconds.
            double c = Math.Cos(w), s = Math.Sin(w), re = Math.Cos(p.Phase), im = Math.Sin(p.Phase);
            var amp = gain * p.Amp;
            for (var i = 0; i < n; i++)
            {
                var env = amp;
                if (i < attackN) env *= (double)i / attackN;
                if (i > n - releaseN) env *= (double)(n - i) / releaseN;
                var idx = start + i;
                if (wrap) idx %= buffer.Length;
                else if (idx >= buffer.Length) break;
                if (idx >= 0) buffer[idx] += env * im;
                var nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
                amp *= step;
                if (amp < 1e-6 * gain) break;
            }
        }
    }

    public readonly record struct Partial(double Ratio, double Amp, double Decay, double Phase = 0);

    /// <summary>Wooden bar: strong fundamental, a soft fourth harmonic-ish overtone, quick knock.</summary>
    public static Partial[] Marimba(double decay = 0.9) =>
    [
        new(1, 1.0, decay), new(2.0, 0.08, decay * 0.4), new(3.99, 0.22, decay * 0.22), new(9.9, 0.05, decay * 0.06),
    ];

    /// <summary>Small metal bars: inharmonic partials with long ring.</summary>
    public static Partial[] Glock(double decay = 1.4) =>
    [
        new(1, 1.0, decay), new(2.76, 0.32, decay * 0.45), new(5.40, 0.12, decay * 0.25), new(8.93, 0.05, decay * 0.15),
    ];

    /// <summary>Thumb piano: round body with a short bright tine ping.</summary>
    public static Partial[] Kalimba(double decay = 1.6) =>
    [
        new(1, 1.0, decay), new(2.0, 0.06, decay * 0.5), new(5.9, 0.18, 0.05), new(12.6, 0.04, 0.02),
    ];

    /// <summary>Plucked string: harmonic series with higher partials dying first.</summary>
    public static Partial[] Pluck(double decay = 0.8, double brightness = 1.0, int count = 10)
    {
        var list = new Partial[count];
        for (var k = 1; k <= count; k++)
        {
            var amp = Math.Pow(k, -1.1 - 0.6 / brightness) * (k % 7 == 0 ? 0.3 : 1.0);
            list[k - 1] = new Partial(k * (1 + 0.0004 * k * k), amp, decay / (1 + 0.45 * (k - 1)));
        }
        return list;
    }

    public static Partial[] Bass(double decay = 0.7) =>
    [
        new(1, 1.0, decay), new(2, 0.35, decay * 0.5), new(3, 0.12, decay * 0.3), new(4, 0.05, decay * 0.2),
    ];

    /// <summary>
    /// Sustained soft tone: a few detuned, nearly-sine voices with a slow swell and release.
    /// </summary>
    public static void AddPad(double[] buffer, int start, int length, double freq, double gain, double attack = 0.6,
        double release = 0.8, bool wrap = false)
    {
        var attackN = Math.Max(1, Samples(attack));
        var releaseN = Math.Max(1, Samples(release));
        var total = length + releaseN;
        ReadOnlySpan<double> detune = [-0.0035, 0.0, 0.0041];
        ReadOnlySpan<double> harmonics = [1.0, 0.22, 0.07];
        foreach (var d in detune)
        {
            for (var h = 0; h < harmonics.Length; h++)
            {
                var w = 2 * Math.PI * freq * (h + 1) * (1 + d) / Rate;
                double c = Math.Cos(w), s = Math.Sin(w), re = 1, im = 0;
                var amp = gain * harmonics[h] / detune.Length;
                for (var i = 0; i < total; i++)
                {
                    double env;
                    if (i < attackN) env = 0.5 - 0.5 * Math.Cos(Math.PI * i / attackN);
                    else if (i < length) env = 1;
                    else env = 0.5 + 0.5 * Math.Cos(Math.PI * (i - length) / releaseN);
                    var idx = start + i;
                    if (wrap) idx %= buffer.Length;
                    else if (idx >= buffer.Length) break;
                    if (idx >= 0) buffer[idx] += amp * env * im;
                    var nre = re * c - im * s;
                    im = re * s + im * c;
                    re = nre;
                }
            }
        }
    }

    /// <summary>Sine whose pitch glides exponentially from f0 to f1: drum bodies, pops, bonks.</summary>
    public static void AddSweep(double[] buffer, int start, double f0, double f1, double seconds, double gain,
        double decay, double attack = 0.002, bool wrap = false)
    {
        var n = Samples(seconds);
        var attackN = Math.Max(1, Samples(attack));
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            var f = f0 * Math.Pow(f1 / f0, t);
            phase += 2 * Math.PI * f / Rate;
            var env = gain * Math.Exp(-i / (decay * Rate)) * Math.Min(1.0, (double)i / attackN);
            env *= Math.Min(1.0, (n - i) / (double)Samples(0.01));
            var idx = start + i;
            if (wrap) idx %= buffer.Length;
            else if (idx >= buffer.Length) break;
            if (idx >= 0) buffer[idx] += env * Math.Sin(phase);
        }
    }

    /// <summary>Band-limited noise burst through a resonant band-pass whose centre can glide.</summary>
    public static void AddNoise(double[] buffer, int start, double seconds, double gain, double centre0, double centre1,
        double q, SoundRandom rng, Func<double, double> envelope, bool wrap = false)
    {
        var n = Samples(seconds);
        var bp = new Biquad();
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            if ((i & 31) == 0) bp.SetBandPass(centre0 * Math.Pow(centre1 / centre0, t), q);
            var v = bp.Process(rng.NextSigned()) * gain * envelope(t);
            var idx = start + i;
            if (wrap) idx %= buffer.Length;
            else if (idx >= buffer.Length) break;
            if (idx >= 0) buffer[idx] += v;
        }
    }

    /// <summary>Envelope helpers for <see cref="AddNoise"/> (t runs 0..1 over the burst).</summary>
    public static Func<double, double> Swell(double peakAt) =>
        t => t < peakAt ? Math.Sin(0.5 * Math.PI * t / peakAt) : Math.Pow(Math.Cos(0.5 * Math.PI * (t - peakAt) / (1 - peakAt)), 2);

    public static Func<double, double> Hit(double sharpness) => t => Math.Exp(-t * sharpness) * Math.Min(1, t * 400);

    /// <summary>Feedback echo with a darkening low-pass in the loop.</summary>
    public static void Echo(double[] buffer, double seconds, double feedback, double mix, double damp = 0.4, bool wrap = false)
    {
        var d = Samples(seconds);
        var passes = wrap ? 2 : 1;
        var line = new double[d];
        var pos = 0;
        var lp = 0.0;
        var output = new double[buffer.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var delayed = line[pos];
                lp += (delayed - lp) * (1 - damp);
                line[pos] = buffer[i] + lp * feedback;
                pos = (pos + 1) % d;
                output[i] = buffer[i] + delayed * mix;
            }
        }
        Array.Copy(output, buffer, buffer.Length);
    }

    /// <summary>
    /// Comb-and-all-pass room. With <paramref name="wrap"/> the buffer is treated as one turn of a
    /// loop: it runs twice and keeps the second turn, so the tail flows into the start.
    /// </summary>
    public static void Reverb(double[] buffer, double room, double damp, double wet, bool wrap = false)
    {
        ReadOnlySpan<int> combTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        ReadOnlySpan<int> allTunings = [556, 441, 341, 225];
        var combs = new double[combTunings.Length][];
        var combPos = new int[combTunings.Length];
        var combLp = new double[combTunings.Length];
        for (var i = 0; i < combs.Length; i++) combs[i] = new double[combTunings[i] * Rate / 44100];
        var alls = new double[allTunings.Length][];
        var allPos = new int[allTunings.Length];
        for (var i = 0; i < alls.Length; i++) alls[i] = new double[allTunings[i] * Rate / 44100];
        var feedback = 0.7 + 0.28 * room;
        var output = new double[buffer.Length];
        var passes = wrap ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var n = 0; n < buffer.Length; n++)
            {
                var input = buffer[n] * 0.015;
                var acc = 0.0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var y = line[combPos[c]];
                    combLp[c] = y * (1 - damp) + combLp[c] * damp;
                    line[combPos[c]] = input + combLp[c] * feedback;
                    if (++combPos[c] == line.Length) combPos[c] = 0;
                    acc += y;
                }
                for (var a = 0; a < alls.Length; a++)
                {
                    var line = alls[a];
                    var b = line[allPos[a]];
                    line[allPos[a]] = acc + b * 0.5;
                    acc = b - acc;
                    if (++allPos[a] == line.Length) allPos[a] = 0;
                }
                output[n] = buffer[n] + acc * wet;
            }
        }
        Array.Copy(output, buffer, buffer.Length);
    }

    /// <summary>One-pole low-pass in place (for loops, run twice so the filter state wraps too).</summary>
    public static void LowPass(double[] buffer, double cutoff, bool wrap = false)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        var y = 0.0;
        if (wrap)
        {
            foreach (var x in buffer) y += (x - y) * a;
        }
        for (var i = 0; i < buffer.Length; i++)
        {
            y += (buffer[i] - y) * a;
            buffer[i] = y;
        }
    }

    /// <summary>Removes DC and rumble; same wrap rule as <see cref="LowPass"/>.</summary>
    public static void HighPass(double[] buffer, double cutoff, bool wrap = false)
    {
        var a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double xPrev = 0, y = 0;
        if (wrap)
        {
            foreach (var x in buffer)
            {
                y = a * (y + x - xPrev);
                xPrev = x;
            }
        }
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            y = a * (y + x - xPrev);
            xPrev = x;
            buffer[i] = y;
        }
    }

    /// <summary>Short raised-cosine fades at both ends so one-shots start and stop at silence.</summary>
    public static void FadeEdges(double[] buffer, double fadeIn = 0.002, double fadeOut = 0.03)
    {
        var inN = Math.Min(buffer.Length / 2, Samples(fadeIn));
        var outN = Math.Min(buffer.Length / 2, Samples(fadeOut));
        for (var i = 0; i < inN; i++) buffer[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / inN);
        for (var i = 0; i < outN; i++) buffer[buffer.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / outN);
        buffer[^1] = 0;
    }

    public static double Peak(ReadOnlySpan<double> buffer)
    {
        var peak = 0.0;
        foreach (var x in buffer) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/> of full scale.</summary>
    public static void Normalize(double[] buffer, double peak)
    {
        var p = Peak(buffer);
        if (p <= 0) return;
        var g = peak / p;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Gentle saturation for the loud moments of a mix; transparent below about half scale.</summary>
    public static void SoftClip(double[] buffer, double drive = 1.0)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Tanh(buffer[i] * drive) / drive;
    }

    public static void Mix(double[] into, double[] from, double gain = 1.0)
    {
        for (var i = 0; i < Math.Min(into.Length, from.Length); i++) into[i] += from[i] * gain;
    }

    /// <summary>Trims a one-shot buffer after the point where it has decayed into silence.</summary>
    public static double[] TrimTail(double[] buffer, double threshold = 0.0005, double minSeconds = 0.03)
    {
        var peak = Peak(buffer);
        var end = buffer.Length;
        while (end > Samples(minSeconds) && Math.Abs(buffer[end - 1]) < threshold * peak) end--;
        end = Math.Min(buffer.Length, end + Samples(0.01));
        return buffer[..end];
    }
}

/// <summary>Two-pole filter (cookbook coefficients): band-pass used to colour noise.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public void SetBandPass(double centre, double q)
    {
        centre = Math.Clamp(centre, 20, SoundSynth.Rate * 0.45);
        var w = 2 * Math.PI * centre / SoundSynth.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        _b0 = alpha / a0;
        _b1 = 0;
        _b2 = -alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>xorshift64*: fixed algorithm so every machine renders the same noise and melodies.</summary>
public sealed class SoundRandom(ulong seed)
{
    // Small seeds give poorly mixed first draws, so spread them with one splitmix64 round.
    private ulong _state = Spread(seed);

    private static ulong Spread(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return z == 0 ? 0x9E3779B97F4A7C15UL : z;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double NextSigned() => NextDouble() * 2 - 1;

    public int Next(int maxExclusive) => (int)(NextDouble() * maxExclusive);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}
