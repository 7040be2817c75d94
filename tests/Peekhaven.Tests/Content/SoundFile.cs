/*
 * Turns a WAV or QOA file into 16-bit samples and measures them for the sound tests. Read picks
 * the decoder by extension and returns an object whose setters are private; Peak, Rms and
 * EstimatePitch then compute from those samples without changing them. Peak and Rms are scaled so
 * that 32768 counts as 1.0, while the pitch comes back in hertz.
 */
using System.Buffers.Binary;

namespace Peekhaven.Tests.Content;

/// <summary>
/// A sound file's decoded samples: 16-bit PCM WAV (read here, walking RIFF chunks) or QOA (through the
/// engine's decoder, as the game plays it).
/// </summary>
public sealed class SoundFile
{
    public int Rate { get; private init; }
    public int Channels { get; private init; }
    public int Bits { get; private init; }
    public short[] Samples { get; private init; } = [];

    /// <summary>
    /// Samples counts all channels together, hence the division by Channels: 44100 samples in 2
    /// channels at 22050 Hz last 1.0 second.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / Rate;

    public static SoundFile Read(string path)
    {
        if (path.EndsWith(".qoa", StringComparison.Ordinal))
        {
            var pcm = Peekhaven.Engine.Audio.Qoa.QoaDecoder.DecodeAll(File.ReadAllBytes(path), out var ch, out var sr);
            return new SoundFile { Rate = sr, Channels = ch, Bits = 16, Samples = pcm };
        }
        var bytes = File.ReadAllBytes(path).AsSpan();
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        int rate = 0, channels = 0, bits = 0, format = 0;
        short[]? samples = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            // The slice is clamped to the bytes that remain, so a chunk claiming too much does not
            // throw here; the data branch compares lengths and reports the truncation itself.
            var body = bytes.Slice(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (body.Length != size) throw new InvalidDataException($"{path}: data chunk is cut short");
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // RIFF chunks are padded to an even length that the size field leaves out: a 5-byte
            // body advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        if (format != 1 || bits != 16) throw new InvalidDataException($"{path}: expected 16-bit PCM, got format {format}, {bits} bits");
        if (samples == null) throw new InvalidDataException($"{path}: no data chunk");
        return new SoundFile { Rate = rate, Channels = channels, Bits = bits, Samples = samples };
    }

    /// <summary>
    /// Widening to int first matters because Math.Abs on the short -32768 throws an overflow
    /// exception.
    /// </summary>
    public double Peak() => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s)) / 32768.0;

    public double Rms()
    {
        var sum = 0.0;
        foreach (var s in Samples) sum += (double)s * s;
        return Samples.Length == 0 ? 0 : Math.Sqrt(sum / Samples.Length) / 32768.0;
    }

    /// <summary>
    /// Fundamental of the opening of the sound, by autocorrelation over a band of lags, refined by
    /// parabolic interpolation so neighbouring semitones are told apart.
    /// </summary>
    public double EstimatePitch(double fromSeconds, double seconds, double minHz = 150, double maxHz = 1500)
    {
        // Samples are indexed without regard to channels, so the result is meaningful for mono
        // sound, and the window from start to start + n must lie inside the array.
        var start = (int)(fromSeconds * Rate);
        var n = (int)(seconds * Rate);
        var x = new double[n];
        for (var i = 0; i < n; i++) x[i] = Samples[start + i];
        // A higher frequency means a shorter lag: at 44100 Hz the default band of 1500 to 150 Hz
        // becomes lags 29 to 294.
        var minLag = (int)(Rate / maxHz);
        var maxLag = (int)(Rate / minHz);
        var r = new double[maxLag + 2];
        // One extra lag is computed on each side so the peak test and the interpolation can read
        // both neighbours at the ends of the band.
        for (var lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double acc = 0, e0 = 0, e1 = 0;
            for (var i = 0; i + lag < n; i++)
            {
                acc += x[i] * x[i + lag];
                e0 += x[i] * x[i];
                e1 += x[i + lag] * x[i + lag];
            }
            // Dividing by the energy of both stretches keeps long lags, which overlap fewer
            // samples, comparable with short ones; the small constant avoids dividing by zero on
            // silence.
            r[lag] = acc / Math.Sqrt(e0 * e1 + 1e-9);
        }
        // The first strong peak, not the global one, so octave-down lags do not win.
        var best = minLag;
        var top = r[minLag..(maxLag + 1)].Max();
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            if (r[lag] >= 0.9 * top && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                best = lag;
                break;
            }
        }
        // Fits a parabola through the peak and its neighbours. With 0.8, 1.0 and 0.9 at lag 100
        // the shift is -0.05 / -0.3 = 0.167, giving 44100 / 100.167, about 440.3 Hz.
        var (a, b, c) = (r[best - 1], r[best], r[best + 1]);
        var shift = (a - 2 * b + c) == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        return Rate / (best + shift);
    }
}
