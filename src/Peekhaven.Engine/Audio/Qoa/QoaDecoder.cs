/*
 * Turns QOA bytes held in memory into PCM, one frame at a time. The constructor walks and checks
 * the frame headers and records where each frame begins, in bytes and in samples. Read finds the
 * frame under the cursor, has Buffer decode it and converts the samples to floats, while Seek only
 * moves the cursor. DecodeAll runs the same decoding step over the frames in order. The cursor and
 * the one decoded frame are instance state, so two independent playbacks need two decoders.
 */
namespace Peekhaven.Engine.Audio.Qoa;

/// <summary>
/// Reads a QOA file frame by frame, so long music can be streamed from its compressed bytes.
/// Frames are indexed when opened: a damaged file fails here, not halfway through playback.
/// </summary>
public sealed class QoaDecoder
{
    private readonly byte[] _data;
    private readonly int[] _frameOffsets;
    private readonly long[] _frameStarts;
    private readonly short[] _frameBuffer;
    /// <summary>
    /// -1 matches no frame index, so the first Buffer call has to decode.
    /// </summary>
    private int _bufferedFrame = -1;
    private int _bufferedLength;
    private long _position;

    public QoaDecoder(byte[] data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        if (data.Length < QoaFormat.FileHeaderSize || ReadU32(data, 0) != QoaFormat.Magic)
        {
            throw new InvalidDataException("Not a QOA file (bad magic)");
        }

        long declared = ReadU32(data, 4);
        var offsets = new List<int>();
        var starts = new List<long>();
        long total = 0;
        var pos = QoaFormat.FileHeaderSize;
        // Whatever follows a frame must itself be a valid frame, so stray trailing bytes make the
        // file fail to open.
        while (pos < data.Length)
        {
            if (pos + QoaFormat.FrameHeaderSize > data.Length)
            {
                throw new InvalidDataException($"QOA frame header cut short at byte {pos}");
            }

            int channels = data[pos];
            var rate = (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var samples = (data[pos + 4] << 8) | data[pos + 5];
            var size = (data[pos + 6] << 8) | data[pos + 7];
            if (channels < 1 || channels > QoaFormat.MaxChannels || rate == 0)
            {
                throw new InvalidDataException($"QOA frame at byte {pos} has {channels} channels at {rate} Hz");
            }

            if (offsets.Count == 0)
            {
                Channels = channels;
                SampleRate = rate;
            }
            else if (channels != Channels || rate != SampleRate)
            {
                throw new InvalidDataException($"QOA frame at byte {pos} changes the channel count or rate");
            }

            // Rounds up to whole slices: 21 samples need two 20-sample slices. The exact size
            // match below keeps Buffer's reads inside the frame, and an empty frame is refused
            // because _frameStarts must rise strictly for the binary search.
            var slices = (samples + QoaFormat.SliceLength - 1) / QoaFormat.SliceLength;
            if (samples == 0 || samples > QoaFormat.FrameLength || size != QoaFormat.FrameSize(channels, slices))
            {
                throw new InvalidDataException($"QOA frame at byte {pos} has an inconsistent size");
            }

            if (pos + size > data.Length)
            {
                throw new InvalidDataException($"QOA frame at byte {pos} is cut short");
            }

            offsets.Add(pos);
            starts.Add(total);
            total += samples;
            pos += size;
        }

        // A declared count of 0 means a stream of unknown length; otherwise the frames must not fall short of it.
        if (declared != 0 && total < declared)
        {
            throw new InvalidDataException($"QOA file declares {declared} samples but holds {total}");
        }

        if (offsets.Count == 0 && declared != 0)
        {
            throw new InvalidDataException("QOA file holds no frames");
        }

        // A declared count wins even when the frames hold more; the surplus is checked but Read
        // stops before it.
        TotalFrames = declared != 0 ? declared : total;
        // A file without frames leaves Channels at 0, and Read divides by it.
        if (Channels == 0)
        {
            Channels = 1;
            SampleRate = 44100;
        }

        _frameOffsets = offsets.ToArray();
        _frameStarts = starts.ToArray();
        _frameBuffer = new short[QoaFormat.FrameLength * Channels];
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long TotalFrames { get; }

    public long Position => _position;

    /// <summary>
    /// TotalFrames itself is allowed: it is the end position, where Read returns 0.
    /// </summary>
    public void Seek(long frame) => _position = Math.Clamp(frame, 0, TotalFrames);

    /// <summary>Reads whole frames (all channels) as floats in -1..1; returns how many frames were read.</summary>
    public int Read(Span<float> interleaved)
    {
        var wanted = interleaved.Length / Channels;
        var done = 0;
        while (done < wanted && _position < TotalFrames)
        {
            var fi = FrameIndexOf(_position);
            Buffer(fi);
            var inFrame = (int)(_position - _frameStarts[fi]);
            // Stops at the end of the decoded frame, of the caller's buffer or of the declared
            // length, whichever is nearest. With 5120-sample frames, reading 300 from position
            // 5000 takes 120 from frame 0, then 180 from frame 1.
            var n = Math.Min(Math.Min(_bufferedLength - inFrame, wanted - done), (int)(TotalFrames - _position));
            var src = _frameBuffer.AsSpan(inFrame * Channels, n * Channels);
            var dst = interleaved.Slice(done * Channels, n * Channels);
            for (var i = 0; i < src.Length; i++)
            {
                dst[i] = src[i] / 32768f;
            }

            done += n;
            _position += n;
        }

        return done;
    }

    /// <summary>Decodes a whole file into interleaved 16-bit samples.</summary>
    public static short[] DecodeAll(byte[] data, out int channels, out int sampleRate)
    {
        var d = new QoaDecoder(data);
        channels = d.Channels;
        sampleRate = d.SampleRate;
        var result = new short[d.TotalFrames * d.Channels];
        long written = 0;
        for (var fi = 0; fi < d._frameOffsets.Length && written < result.Length; fi++)
        {
            d.Buffer(fi);
            // Trims the last copy when the file declares fewer samples than its frames hold.
            var n = (int)Math.Min(d._bufferedLength * d.Channels, result.Length - written);
            d._frameBuffer.AsSpan(0, n).CopyTo(result.AsSpan((int)written));
            written += n;
        }

        return result;
    }

    private int FrameIndexOf(long position)
    {
        var i = Array.BinarySearch(_frameStarts, position);
        // On a miss the complement is the index of the first later start, so the frame before it
        // holds the position: with starts 0, 5120 and 10240, position 6000 gives ~2 and so frame
        // 1.
        return i >= 0 ? i : ~i - 1;
    }

    /// <summary>
    /// Decodes a frame over the one held before, or returns at once if it is already there, so many
    /// small reads cost one decode. Each frame stores its own predictor state and can be decoded
    /// without its predecessors, which is why Seek needs no decoding.
    /// </summary>
    private void Buffer(int fi)
    {
        if (_bufferedFrame == fi)
        {
            return;
        }

        var data = _data.AsSpan(_frameOffsets[fi]);
        var channels = Channels;
        var samples = (data[4] << 8) | data[5];
        var p = QoaFormat.FrameHeaderSize;
        Span<QoaLms> lms = stackalloc QoaLms[channels];
        for (var c = 0; c < channels; c++)
        {
            lms[c] = QoaLms.Unpack(QoaFormat.ReadU64(data[p..]), QoaFormat.ReadU64(data[(p + 8)..]));
            p += 16;
        }

        for (var sampleIndex = 0; sampleIndex < samples; sampleIndex += QoaFormat.SliceLength)
        {
            for (var c = 0; c < channels; c++)
            {
                var slice = QoaFormat.ReadU64(data[p..]);
                p += 8;
                var scale = (int)(slice >> 60) & 15;
                var end = Math.Min(sampleIndex + QoaFormat.SliceLength, samples);
                for (var si = sampleIndex; si < end; si++)
                {
                    // The mask drops the scale bits still sitting above the code; the shift at the
                    // end of the loop brings the next 3-bit code to the same place.
                    var quantized = (int)(slice >> 57) & 7;
                    var predicted = lms[c].Predict();
                    var dequantized = QoaFormat.DequantTable[scale, quantized];
                    var reconstructed = QoaFormat.ClampS16(predicted + dequantized);
                    _frameBuffer[(si * channels) + c] = (short)reconstructed;
                    // The predictor learns from the clamped output, just as the encoder's trials
                    // do; a difference on either side would build up through the frame.
                    lms[c].Update(reconstructed, dequantized);
                    slice <<= 3;
                }
            }
        }

        _bufferedFrame = fi;
        _bufferedLength = samples;
    }

    private static uint ReadU32(byte[] d, int o) => ((uint)d[o] << 24) | ((uint)d[o + 1] << 16) | ((uint)d[o + 2] << 8) | d[o + 3];
}
