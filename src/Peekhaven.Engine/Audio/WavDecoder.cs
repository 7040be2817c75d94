/*
 * Converts between WAV bytes and interleaved float samples. Decode checks the RIFF/WAVE header,
 * then walks the chunks, remembering what fmt says until it meets the first data chunk, which
 * Convert checks against the supported layouts and scales to floats. Unsupported or malformed
 * input ends in InvalidDataException. Encode16 goes the other way and builds a complete file in
 * memory with a fixed 44-byte header.
 */
using System.Buffers.Binary;

namespace Peekhaven.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8/16/24/32-bit and 32-bit float, into floats in -1..1.</summary>
public static class WavDecoder
{
    public static float[] Decode(ReadOnlySpan<byte> file, out int channels, out int sampleRate)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAV file (no RIFF/WAVE header)");
        }

        channels = 0;
        sampleRate = 0;
        var bits = 0;
        var format = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            var body = pos + 8;
            // The loop condition keeps body within the file, so the subtraction can't go negative.
            // Past this block size fits in an int, which the casts below rely on.
            if (size > (uint)(file.Length - body))
            {
                // Some writers leave a huge size on the last data chunk; take what is there.
                if (!id.SequenceEqual("data"u8))
                {
                    throw new InvalidDataException("WAV chunk runs past the end of the file");
                }

                size = (uint)(file.Length - body);
            }

            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw new InvalidDataException("WAV fmt chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format at offset 24. A chunk too short to hold it keeps 0xFFFE,
                // which Convert refuses.
                if (format == 0xFFFE && chunk.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels doubles as the sign that no fmt chunk has been read yet.
                if (channels == 0)
                {
                    throw new InvalidDataException("WAV data comes before its fmt chunk");
                }

                return Convert(chunk, format, bits, channels, sampleRate);
            }

            // Chunks are padded to an even length and the pad byte isn't counted in size: a 5-byte
            // chunk moves pos on by 6.
            pos = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("WAV file has no data chunk");
    }

    private static float[] Convert(ReadOnlySpan<byte> data, int format, int bits, int channels, int sampleRate)
    {
        // A rate above int.MaxValue turned negative in Decode's cast, so the lower bound catches
        // it too.
        if (channels < 1 || channels > 8 || sampleRate < 1 || sampleRate > 384000)
        {
            throw new InvalidDataException($"WAV with {channels} channels at {sampleRate} Hz is not supported");
        }

        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || (bits != 8 && bits != 16 && bits != 24 && bits != 32)))
        {
            throw new InvalidDataException($"WAV format {format} with {bits} bits is not supported");
        }

        var bytes = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames, and the last 2
        // bytes are dropped.
        var frames = data.Length / (bytes * channels);
        var result = new float[frames * channels];
        for (var i = 0; i < result.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned with silence at 128. The 24-bit case fills the top three
            // bytes of an int so the sign lands in bit 31: bytes 00 00 40 become 0x40000000, or
            // 0.5. Float samples pass through unscaled and unclamped, and their arm must come
            // before the default one, which reads 32-bit integers.
            result[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return result;
    }

    /// <summary>Writes 16-bit PCM; the content tool and tests use it.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var dataSize = interleaved.Length * 2;
        var file = new byte[44 + dataSize];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 bytes of tag and length: 44 - 8 = 36, plus the
        // samples.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataSize));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataSize);
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Scales by 32767 so that 1 fits in a short; louder input is clamped, 1.5 to 32767 and
            // -1.5 to -32768. Decode divides by 32768, so a 1 comes back as about 0.99997.
            var v = (short)Math.Clamp(MathF.Round(interleaved[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], v);
        }

        return file;
    }
}
