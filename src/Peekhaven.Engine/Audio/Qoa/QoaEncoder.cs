/*
 * Compresses 16-bit PCM by running the decoder's arithmetic inside a search. The float Encode
 * converts its samples and calls the short one, which checks its arguments, sizes the output
 * exactly and calls EncodeFrame for each frame. EncodeFrame writes the header and predictor state,
 * then tries 16 scale factors for each slice of each channel and keeps the one with the lowest
 * error. Predictor state and the last winning scale carry over from frame to frame, so frames must
 * be encoded in order.
 */
namespace Peekhaven.Engine.Audio.Qoa;

/// <summary>Encodes 16-bit PCM into QOA: 8:1-ish lossy, cheap to decode while streaming music.</summary>
public static class QoaEncoder
{
    /// <summary>Encodes interleaved float samples in -1..1 (clipped outside) into a complete QOA file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var pcm = new short[interleaved.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            // Clamped before the cast, which cannot hold larger values: 2.0 scales to 65534 and is
            // stored as 32767.
            pcm[i] = (short)Math.Clamp(MathF.Round(interleaved[i] * 32767f), short.MinValue, short.MaxValue);
        }

        return Encode(pcm, channels, sampleRate);
    }

    /// <summary>Encodes interleaved samples (frames × channels) into a complete QOA file.</summary>
    public static byte[] Encode(ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        if (channels < 1 || channels > QoaFormat.MaxChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "QOA holds 1 to 8 channels");
        }

        if (sampleRate < 1 || sampleRate > 0xFFFFFF)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "QOA sample rates fit in 24 bits");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException("Sample count is not a multiple of the channel count", nameof(interleaved));
        }

        long frames = interleaved.Length / channels;
        if (frames > uint.MaxValue)
        {
            throw new ArgumentException("Too many samples for one QOA file", nameof(interleaved));
        }

        var frameCount = (int)((frames + QoaFormat.FrameLength - 1) / QoaFormat.FrameLength);
        // The last frame gets only the slices it needs: 10000 samples per channel make two frames,
        // the second holding 4880 samples in 244 slices.
        var lastSlices = frames == 0 ? 0 : (int)(((frames - ((long)(frameCount - 1) * QoaFormat.FrameLength)) + QoaFormat.SliceLength - 1) / QoaFormat.SliceLength);
        // Must equal the bytes EncodeFrame writes, since the array is neither grown nor trimmed
        // afterwards.
        var size = QoaFormat.FileHeaderSize
            + (Math.Max(0, frameCount - 1) * QoaFormat.FrameSize(channels, QoaFormat.SlicesPerFrame))
            + (frameCount > 0 ? QoaFormat.FrameSize(channels, lastSlices) : 0);
        var output = new byte[size];

        var span = output.AsSpan();
        WriteU32(span, QoaFormat.Magic);
        // Empty input yields a bare file header with count 0, so its channel count and sample rate
        // are not stored.
        WriteU32(span[4..], (uint)frames);
        var pos = QoaFormat.FileHeaderSize;

        Span<QoaLms> lms = stackalloc QoaLms[channels];
        Span<int> previousScale = stackalloc int[channels];
        for (var c = 0; c < channels; c++)
        {
            // A start that predicts the previous sample plus its slope.
            lms[c] = new QoaLms { W2 = -(1 << 13), W3 = 1 << 14 };
        }

        for (long start = 0; start < frames; start += QoaFormat.FrameLength)
        {
            var frameLen = (int)Math.Min(QoaFormat.FrameLength, frames - start);
            pos += EncodeFrame(interleaved.Slice((int)(start * channels), frameLen * channels), channels, sampleRate, frameLen, lms, previousScale, span[pos..]);
        }

        return output;
    }

    private static int EncodeFrame(ReadOnlySpan<short> samples, int channels, int sampleRate, int frameLen, Span<QoaLms> lms, Span<int> previousScale, Span<byte> dst)
    {
        var slices = (frameLen + QoaFormat.SliceLength - 1) / QoaFormat.SliceLength;
        // QoaDecoder rejects a frame whose stored size differs from this figure.
        var frameSize = QoaFormat.FrameSize(channels, slices);
        dst[0] = (byte)channels;
        dst[1] = (byte)(sampleRate >> 16);
        dst[2] = (byte)(sampleRate >> 8);
        dst[3] = (byte)sampleRate;
        dst[4] = (byte)(frameLen >> 8);
        dst[5] = (byte)frameLen;
        dst[6] = (byte)(frameSize >> 8);
        dst[7] = (byte)frameSize;
        var p = QoaFormat.FrameHeaderSize;

        for (var c = 0; c < channels; c++)
        {
            // The decoder only sees 16-bit state; carry on from exactly that so both sides agree.
            lms[c] = QoaLms.Unpack(lms[c].PackHistory(), lms[c].PackWeights());
            QoaFormat.WriteU64(dst[p..], lms[c].PackHistory());
            QoaFormat.WriteU64(dst[(p + 8)..], lms[c].PackWeights());
            p += 16;
        }

        for (var sampleIndex = 0; sampleIndex < frameLen; sampleIndex += QoaFormat.SliceLength)
        {
            var sliceLen = Math.Min(QoaFormat.SliceLength, frameLen - sampleIndex);
            for (var c = 0; c < channels; c++)
            {
                var bestError = long.MaxValue;
                ulong bestSlice = 0;
                var bestLms = lms[c];
                var bestScale = 0;

                // Try every scale factor, starting from last slice's winner since it usually wins again.
                for (var sfi = 0; sfi < 16; sfi++)
                {
                    // After a winner of 14 the order is 14, 15, 0, 1 and so on.
                    var scale = (sfi + previousScale[c]) & 15;
                    // QoaLms is a value type, so each trial trains its own copy and lms[c] stays
                    // as it was until a winner is chosen.
                    var trial = lms[c];
                    // The scale goes in first; twenty 3-bit codes then push it up into the top 4
                    // bits, where the decoder looks for it.
                    ulong slice = (uint)scale;
                    long error = 0;
                    for (var i = 0; i < sliceLen; i++)
                    {
                        int sample = samples[((sampleIndex + i) * channels) + c];
                        var predicted = trial.Predict();
                        var residual = sample - predicted;
                        var scaled = Div(residual, scale);
                        // Held to -8..8 so that adding 8 gives a table index of 0..16.
                        var clamped = scaled < -8 ? -8 : scaled > 8 ? 8 : scaled;
                        var quantized = QoaFormat.QuantTable[clamped + 8];
                        var dequantized = QoaFormat.DequantTable[scale, quantized];
                        var reconstructed = QoaFormat.ClampS16(predicted + dequantized);
                        long e = sample - reconstructed;
                        error += e * e;
                        // Later terms can only add to the error, so this scale has already lost;
                        // the comparison after the loop discards its unfinished slice.
                        if (error >= bestError)
                        {
                            break;
                        }

                        trial.Update(reconstructed, dequantized);
                        slice = (slice << 3) | (uint)quantized;
                    }

                    // Weights that run away overflow the 16 bits the header stores them in; penalise them.
                    long penalty = (((long)trial.W0 * trial.W0) + ((long)trial.W1 * trial.W1) + ((long)trial.W2 * trial.W2) + ((long)trial.W3 * trial.W3)) >> 18;
                    // The starting weights give 1280, below 0x8ff (2303), and so no penalty. A
                    // single weight of 32768 gives 4096, which leaves 1793 and adds its square to
                    // the error.
                    penalty = Math.Max(0, penalty - 0x8ff);
                    error += penalty * penalty;

                    // Strictly less, so on a tie the scale tried earlier stays, which favours the
                    // previous winner.
                    if (error < bestError)
                    {
                        bestError = error;
                        bestSlice = slice;
                        bestLms = trial;
                        bestScale = scale;
                    }
                }

                previousScale[c] = bestScale;
                lms[c] = bestLms;
                // Left-aligns a short last slice: 5 samples fill 4 + 15 = 19 bits, and a shift of
                // 45 puts the scale back in the top 4.
                bestSlice <<= (QoaFormat.SliceLength - sliceLen) * 3;
                QoaFormat.WriteU64(dst[p..], bestSlice);
                p += 8;
            }
        }

        return frameSize;
    }

    // Rounded division by the scale factor, away from zero, matching the reference rounding.
    private static int Div(int v, int scale)
    {
        var n = ((v * QoaFormat.Reciprocals[scale]) + (1 << 15)) >> 16;
        // A nonzero v that rounds to 0 is moved to 1 or -1: a product of 28089 gives n = 0 and a
        // result of 1, while v = 0 stays 0.
        return n + (Math.Sign(v) - Math.Sign(n));
    }

    private static void WriteU32(Span<byte> dst, uint v)
    {
        // Highest byte first, the order in which QoaDecoder.ReadU32 reassembles it.
        dst[0] = (byte)(v >> 24);
        dst[1] = (byte)(v >> 16);
        dst[2] = (byte)(v >> 8);
        dst[3] = (byte)v;
    }
}
