/*
 * Checks the QOA encoder and decoder against each other and against the byte layout of the format.
 * Synthetic signals are encoded and decoded again, and since the codec is lossy, quality is judged
 * by signal-to-noise ratio. The other tests compare piecewise reading and seeking with a full
 * decode, and make sure that damaged files fail on opening.
 */
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Engine.Tests.Audio;

public class QoaTests
{
    /// <summary>
    /// Channels differ in their low tone (220 Hz, 330 Hz), so swapped channels would show. The peak
    /// of 15000 stays within a short.
    /// </summary>
    private static short[] Tone(int frames, int channels, int rate)
    {
        var s = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                var t = i / (double)rate;
                s[(i * channels) + c] = (short)(12000 * Math.Sin(2 * Math.PI * (220 + (110 * c)) * t) + 3000 * Math.Sin(2 * Math.PI * 1760 * t));
            }
        }

        return s;
    }

    private static double SnrDb(short[] a, short[] b)
    {
        double sig = 0, noise = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sig += (double)a[i] * a[i];
            // The cast comes before the multiplication because a squared difference can exceed the
            // int range.
            noise += (double)(a[i] - b[i]) * (a[i] - b[i]);
        }

        // The noise floor of 1 avoids dividing by zero when both arrays are equal.
        return 10 * Math.Log10(sig / Math.Max(noise, 1));
    }

    [Theory]
    [InlineData(1, 44100, 1)]
    [InlineData(2, 48000, 5120 + 37)] // a partial slice in a second, short frame
    [InlineData(2, 22050, 3 * 5120)]
    public void RoundTripKeepsTheSignal(int channels, int rate, int frames)
    {
        var pcm = Tone(frames, channels, rate);
        var file = QoaEncoder.Encode(pcm, channels, rate);
        var back = QoaDecoder.DecodeAll(file, out var ch, out var sr);

        Assert.Equal(channels, ch);
        Assert.Equal(rate, sr);
        Assert.Equal(pcm.Length, back.Length);
        // The one-frame case holds just the zero at the start of the sines, so it has no signal
        // power to measure.
        if (frames > 100)
        {
            Assert.True(SnrDb(pcm, back) > 30, $"SNR {SnrDb(pcm, back):0.0} dB");
        }
    }

    [Fact]
    public void HeaderLayoutIsTheStandardOne()
    {
        // Three stereo frames fit in one slice per channel, so the file has a single frame of 56
        // bytes after its 8-byte header.
        var file = QoaEncoder.Encode(new short[] { 100, -100, 200, -200, 300, -300 }, 2, 44100);

        // file header: magic, samples per channel
        Assert.Equal("qoaf"u8.ToArray(), file[..4]);
        Assert.Equal(new byte[] { 0, 0, 0, 3 }, file[4..8]);
        // frame header: channels, 24-bit rate, samples, frame size (8 + 16 per channel + 8 per slice and channel)
        Assert.Equal(new byte[] { 2, 0x00, 0xAC, 0x44, 0, 3, 0, 8 + 32 + 16 }, file[8..16]);
        Assert.Equal(8 + 8 + 32 + 16, file.Length);
        // first channel's weights start as 0, 0, -8192, 16384
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0xE0, 0x00, 0x40, 0x00 }, file[24..32]);
    }

    [Fact]
    public void StreamingReadsInSmallPiecesMatchTheWholeDecode()
    {
        var pcm = Tone(12000, 2, 48000);
        var file = QoaEncoder.Encode(pcm, 2, 48000);
        var whole = QoaDecoder.DecodeAll(file, out _, out _);

        var d = new QoaDecoder(file);
        // 333 is no multiple of the 20-sample slice, so reads end inside slices and cross frame
        // borders.
        var buf = new float[2 * 333];
        var got = new List<float>();
        int n;
        while ((n = d.Read(buf)) > 0)
        {
            // Read counts frames, not floats, hence n * 2 for stereo.
            got.AddRange(buf.AsSpan(0, n * 2).ToArray());
        }

        Assert.Equal(whole.Length, got.Count);
        for (var i = 0; i < whole.Length; i += 97)
        {
            Assert.Equal(whole[i] / 32768f, got[i]);
        }

        // Seeks backwards after the end was reached, to 1880 samples inside the second 5120-sample
        // frame.
        d.Seek(7000);
        d.Read(buf.AsSpan(0, 2));
        Assert.Equal(whole[7000 * 2] / 32768f, buf[0]);
        Assert.Equal(whole[(7000 * 2) + 1] / 32768f, buf[1]);
    }

    [Fact]
    public void DamagedFilesAreRejectedWhenOpened()
    {
        var file = QoaEncoder.Encode(Tone(6000, 1, 44100), 1, 44100);

        Assert.Throws<InvalidDataException>(() => new QoaDecoder("RIFF0000"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => new QoaDecoder(file[..(file.Length - 5)]));
        var badSize = (byte[])file.Clone();
        // Byte 15 is the low byte of the first frame's size field, so the declared size no longer
        // fits the contents.
        badSize[15] ^= 0x10;
        Assert.Throws<InvalidDataException>(() => new QoaDecoder(badSize));
    }

    [Fact]
    public void LoudClippedInputStaysInRange()
    {
        var square = new short[4000];
        for (var i = 0; i < square.Length; i++)
        {
            square[i] = (i / 200) % 2 == 0 ? short.MaxValue : short.MinValue;
        }

        var back = QoaDecoder.DecodeAll(QoaEncoder.Encode(square, 1, 44100), out _, out _);

        // If overshoot wrapped round to the opposite sign instead of being clamped, the error
        // would be far above this limit, which allows noise of about 3% of the signal power.
        Assert.True(SnrDb(square, back) > 15, $"SNR {SnrDb(square, back):0.0} dB");
    }
}
