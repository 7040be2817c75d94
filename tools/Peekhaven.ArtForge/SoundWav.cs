/*
 * Turns rendered sample buffers into audio files: Write wraps them as WAV through Encode, while
 * WriteQoa hands them to the QOA encoder as one channel at the synthesiser's rate. Both convert
 * through ToPcm and end in WriteIfChanged.
 */
using System.Buffers.Binary;

namespace Peekhaven.ArtForge;

/// <summary>Writes mono 16-bit PCM WAV files, and QOA files for music.</summary>
public static class SoundWav
{
    /// <summary>
    /// Builds a 44-byte header followed by two bytes per sample. The RIFF size leaves out the first
    /// eight bytes: 100 samples give 200 data bytes, a 244-byte file and a size field of 236.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<double> samples, int rate = SoundSynth.Rate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var pcm = ToPcm(samples);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm[i]);
        return bytes;
    }

    /// <summary>
    /// Samples beyond ±1 are clamped first, because scaled up they would not fit a short. Full
    /// scale maps to ±32767, and 0.5 becomes 16383.5, which rounds to the even 16384.
    /// </summary>
    public static short[] ToPcm(ReadOnlySpan<double> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1.0, 1.0) * 32767.0, MidpointRounding.ToEven);
        return pcm;
    }

    public static void Write(string path, ReadOnlySpan<double> samples) => WriteIfChanged(path, Encode(samples));

    public static void WriteQoa(string path, ReadOnlySpan<double> samples) =>
        WriteIfChanged(path, Peekhaven.Engine.Audio.Qoa.QoaEncoder.Encode(ToPcm(samples), 1, SoundSynth.Rate));

    /// <summary>Writes the file only when its bytes differ, so regeneration leaves timestamps alone.</summary>
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // The path needs a folder part, since CreateDirectory rejects the empty string a bare file
        // name would give.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(path, bytes);
    }
}
