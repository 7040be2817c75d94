/*
 * Checks how clips are built from encoded bytes, with the file extension choosing the decoder.
 * Valid input is made by the engine's own encoders, then altered or replaced to test chunk
 * skipping and rejection.
 */
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Audio.Qoa;

namespace Peekhaven.Engine.Tests.Audio;

public class ClipTests
{
    [Fact]
    public void WavRoundTripsThroughSixteenBits()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClip.FromBytes(WavDecoder.Encode16(samples, 2, 22050), ".wav", "blip");

        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(3, clip.samples);
        var back = new float[6];
        Assert.Equal(3, clip.GetData(back, 0));
        for (var i = 0; i < 6; i++)
        {
            // One 16-bit step is about 0.00003, so this tolerance covers the rounding.
            Assert.Equal(samples[i], back[i], 0.0001f);
        }
    }

    [Fact]
    public void WavSkipsUnknownChunksAndOddPadding()
    {
        var plain = WavDecoder.Encode16(new[] { 0.5f, -0.5f }, 1, 8000);
        // The chunk declares 3 bytes, and the fourth is the pad that RIFF requires after an odd
        // length.
        var list = "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray();
        // Byte 36 is the end of the 12-byte RIFF header and the 24-byte format chunk, so the extra
        // chunk lands just before the data.
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var data = WavDecoder.Decode(file, out var ch, out var rate);

        Assert.Equal((1, 8000), (ch, rate));
        Assert.Equal(new[] { 0.5f, -0.5f }, data.Select(f => MathF.Round(f, 3)).ToArray());
    }

    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \u00ff\0\0\0")]
    public void BrokenWavFilesThrowInvalidData(string content)
    {
        var bytes = content.Select(c => (byte)c).ToArray();
        Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(bytes, out _, out _));
    }

    [Fact]
    public void ShortCompressedClipsDecodeIntoMemory()
    {
        var pcm = Enumerable.Range(0, 4410).Select(i => (short)(i * 7)).ToArray();
        var clip = AudioClip.FromBytes(QoaEncoder.Encode(pcm, 1, 44100), ".qoa", "tick");

        Assert.False(clip.isStreamed);
        Assert.Equal(0.1f, clip.length, 0.0001f);
        Assert.Throws<NotSupportedException>(() => AudioClip.FromBytes(pcm.Select(s => (byte)s).ToArray(), ".mp3", "x"));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(new byte[64], ".ogg", "x"));
    }
}
