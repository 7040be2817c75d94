namespace Peekhaven.Reactions;

/// <summary>
/// Which texels of an atlas are drawn, at half the atlas's resolution, one bit each (rows from the top, as
/// in the picture). The content tool writes one per map atlas; a headless picture can make its own.
/// </summary>
public sealed class ShapeMask
{
    public const int Shrink = 2;

    // Edge texels that are barely there do not count: a click on a soft outline's halo is a click beside it.
    public const byte AlphaThreshold = 64;

    private readonly byte[] _bits;

    public ShapeMask(int width, int height, byte[] bits)
    {
        if (width <= 0 || height <= 0 || bits.Length < ((width * height) + 7) / 8)
        {
            throw new ArgumentException($"shape mask {width}x{height} needs {((width * height) + 7) / 8} bytes, has {bits.Length}");
        }

        this.width = width;
        this.height = height;
        _bits = bits;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Whether the atlas texel (x from the left, y from the top) is drawn.</summary>
    public bool IsDrawn(int x, int y)
    {
        x /= Shrink;
        y /= Shrink;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return false;
        }

        var i = (y * width) + x;
        return (_bits[i >> 3] & (1 << (i & 7))) != 0;
    }

    /// <summary>The mask of a picture's RGBA bytes: a cell is drawn when any of its texels is.</summary>
    public static ShapeMask FromRgba(int imageWidth, int imageHeight, ReadOnlySpan<byte> rgba)
    {
        var w = (imageWidth + Shrink - 1) / Shrink;
        var h = (imageHeight + Shrink - 1) / Shrink;
        var bits = new byte[((w * h) + 7) / 8];
        for (var y = 0; y < imageHeight; y++)
        {
            for (var x = 0; x < imageWidth; x++)
            {
                if (rgba[(((y * imageWidth) + x) * 4) + 3] >= AlphaThreshold)
                {
                    var i = ((y / Shrink) * w) + (x / Shrink);
                    bits[i >> 3] |= (byte)(1 << (i & 7));
                }
            }
        }

        return new ShapeMask(w, h, bits);
    }

    /// <summary>File form: width and height (little-endian 32-bit), then the bits.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[8 + _bits.Length];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), width);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), height);
        _bits.CopyTo(bytes, 8);
        return bytes;
    }

    public static ShapeMask FromBytes(byte[] bytes)
    {
        if (bytes.Length < 8)
        {
            throw new InvalidDataException("shape mask file is too short");
        }

        var w = BitConverter.ToInt32(bytes, 0);
        var h = BitConverter.ToInt32(bytes, 4);
        return new ShapeMask(w, h, bytes[8..]);
    }
}
