/*
 * Holds the sizes, lookup tables and byte helpers of the QOA format, plus the predictor state for
 * one channel. For each sample a codec calls Predict, adds a dequantized residual, clamps the sum
 * with ClampS16 and passes the result to Update. Both sides must feed Update the same values, or
 * their predictions drift apart. PackHistory, PackWeights and Unpack carry that state through
 * 64-bit words.
 */
namespace Peekhaven.Engine.Audio.Qoa;

/// <summary>Constants and the shared predictor of the "Quite OK Audio" format. Everything is big-endian.</summary>
internal static class QoaFormat
{
    public const uint Magic = 0x716f6166; // "qoaf"
    public const int MaxChannels = 8;
    public const int SliceLength = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame;
    public const int LmsLength = 4;
    public const int FileHeaderSize = 8;
    public const int FrameHeaderSize = 8;

    /// <summary>
    /// Must stay above Reciprocals and DequantTable: static initializers run in textual order, and
    /// both builders read this array.
    /// </summary>
    public static readonly int[] ScaleFactors = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };

    // Fixed-point reciprocals so the encoder divides without a division per sample.
    public static readonly int[] Reciprocals = BuildReciprocals();

    // Residual -8..8 to its 3-bit code.
    public static readonly int[] QuantTable = { 7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6 };

    // Scale factor × 3-bit code to the residual it stands for.
    public static readonly int[,] DequantTable = BuildDequant();

    /// <summary>
    /// History and weights take 16 bytes per channel, so a full stereo frame is 8 + 32 + 4096 =
    /// 4136 bytes.
    /// </summary>
    public static int FrameSize(int channels, int slices) => FrameHeaderSize + (LmsLength * 4 * channels) + (8 * slices * channels);

    private static int[] BuildReciprocals()
    {
        var r = new int[16];
        for (var i = 0; i < 16; i++)
        {
            // Rounds up: for factor 7, 65536 / 7 = 9362.3 becomes 9363.
            r[i] = ((1 << 16) + ScaleFactors[i] - 1) / ScaleFactors[i];
        }

        return r;
    }

    private static int[,] BuildDequant()
    {
        double[] steps = { 0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7 };
        var t = new int[16, 8];
        for (var s = 0; s < 16; s++)
        {
            for (var q = 0; q < 8; q++)
            {
                // Ties go away from zero, so factor 1 with step 2.5 gives 3; the default rounding
                // would give 2.
                t[s, q] = (int)Math.Round(ScaleFactors[s] * steps[q], MidpointRounding.AwayFromZero);
            }
        }

        return t;
    }

    public static int ClampS16(int v) => v < short.MinValue ? short.MinValue : v > short.MaxValue ? short.MaxValue : v;

    public static void WriteU64(Span<byte> dst, ulong v)
    {
        for (var i = 7; i >= 0; i--)
        {
            dst[i] = (byte)v;
            v >>= 8;
        }
    }

    public static ulong ReadU64(ReadOnlySpan<byte> src)
    {
        ulong v = 0;
        for (var i = 0; i < 8; i++)
        {
            v = (v << 8) | src[i];
        }

        return v;
    }
}

/// <summary>The per-channel sign-sign LMS predictor both sides run in lockstep.</summary>
internal struct QoaLms
{
    public int H0, H1, H2, H3;
    public int W0, W1, W2, W3;

    public readonly int Predict() => ((W0 * H0) + (W1 * H1) + (W2 * H2) + (W3 * H3)) >> 13;

    public void Update(int sample, int residual)
    {
        // The weights change before the history shifts, because the signs must come from the
        // samples behind the prediction. The shift keeps the sign: residual 15 gives 0, but -1
        // gives -1.
        var delta = residual >> 4;
        W0 += H0 < 0 ? -delta : delta;
        W1 += H1 < 0 ? -delta : delta;
        W2 += H2 < 0 ? -delta : delta;
        W3 += H3 < 0 ? -delta : delta;
        H0 = H1;
        H1 = H2;
        H2 = H3;
        H3 = sample;
    }

    public readonly ulong PackHistory() => Pack(H0, H1, H2, H3);

    public readonly ulong PackWeights() => Pack(W0, W1, W2, W3);

    public static QoaLms Unpack(ulong history, ulong weights) => new()
    {
        H0 = (short)(history >> 48), H1 = (short)(history >> 32), H2 = (short)(history >> 16), H3 = (short)history,
        W0 = (short)(weights >> 48), W1 = (short)(weights >> 32), W2 = (short)(weights >> 16), W3 = (short)weights,
    };

    /// <summary>
    /// The ushort casts stop a negative value's sign bits from spilling into the fields above it;
    /// Unpack's short casts restore the sign.
    /// </summary>
    private static ulong Pack(int a, int b, int c, int d)
        => ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;
}
