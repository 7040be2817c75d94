/*
 * Holds pixels as one byte array, four bytes per pixel, and moves them to and from PNG. Single
 * pixel access goes through Index, which checks the range, while Fill, FlipVertical and Crop work
 * on whole runs of bytes. LoadPng reads a file and passes it to DecodePng; SavePng writes what
 * EncodePng returns. The PNG methods lend pinned arrays to raylib and copy its results into
 * managed arrays before freeing the native memory.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// An RGBA8 picture in main memory. Row 0 is the top row, as stored in a PNG file.
/// PNG coding goes through raylib's CPU image functions, which need no window.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}x{height}");
        }

        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// Keeps the given array without copying it, so caller and image share the bytes from here on.
    /// The length must match exactly: a 2x3 picture needs 24 bytes.
    /// </summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}x{height}");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        }

        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] pixels { get; }

    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        pixels[i] = c.r;
        pixels[i + 1] = c.g;
        pixels[i + 2] = c.b;
        pixels[i + 3] = c.a;
    }

    public void Fill(Color32 c)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.r;
            pixels[i + 1] = c.g;
            pixels[i + 2] = c.b;
            pixels[i + 3] = c.a;
        }
    }

    public PixelImage Clone() => new(width, height, (byte[])pixels.Clone());

    /// <summary>Turns the picture upside down in place (GL reads rows from the bottom).</summary>
    public void FlipVertical()
    {
        var stride = width * 4;
        var row = new byte[stride];
        // Swaps rows from the outside in through one spare row. With 5 rows it swaps 0 with 4 and
        // 1 with 3, and row 2 stays where it is.
        for (var y = 0; y < height / 2; y++)
        {
            var top = pixels.AsSpan(y * stride, stride);
            var bottom = pixels.AsSpan((height - 1 - y) * stride, stride);
            top.CopyTo(row);
            bottom.CopyTo(top);
            row.CopyTo(bottom);
        }
    }

    /// <summary>Copies a rectangle (top-left origin) into a new image.</summary>
    public PixelImage Crop(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > width || y + h > height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Crop {x},{y} {w}x{h} outside {width}x{height}");
        }

        var result = new PixelImage(w, h);
        for (var row = 0; row < h; row++)
        {
            // Source rows step by the full width and result rows by w. Cropping 2x2 at (1, 1) from
            // a picture 4 wide copies 8 bytes from offset 20, then 8 from offset 36.
            pixels.AsSpan(((y + row) * width + x) * 4, w * 4).CopyTo(result.pixels.AsSpan(row * w * 4));
        }

        return result;
    }

    public static PixelImage LoadPng(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Adds the path to the message and keeps the first error inside; a missing file also
            // arrives at the caller as a plain IOException.
            throw new IOException($"Cannot read image \"{path}\": {e.Message}", e);
        }

        return DecodePng(data, path);
    }

    public static unsafe PixelImage DecodePng(byte[] data, string nameForErrors = "image")
    {
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P' || data[2] != (byte)'N' || data[3] != (byte)'G')
        {
            throw new InvalidDataException($"\"{nameForErrors}\" is not a PNG file");
        }

        RaylibQuiet.Apply();
        Image image;
        fixed (byte* p = data)
        {
            // The array is pinned so the garbage collector can't move it during the call. The
            // returned image has its own native memory, which the finally block below frees.
            image = Raylib.LoadImageFromMemory((sbyte*)PngExt.Pointer, p, data.Length);
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"\"{nameForErrors}\" could not be decoded as PNG");
        }

        try
        {
            // The copy below reads four bytes per pixel, so a picture stored with fewer, such as
            // RGB, has to be converted first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var result = new PixelImage(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, result.pixels.Length).CopyTo(result.pixels);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe byte[] EncodePng()
    {
        RaylibQuiet.Apply();
        fixed (byte* p = pixels)
        {
            // The Image only borrows the pinned pixels, so it is not unloaded. The encoded buffer
            // belongs to raylib and goes back through MemFree once it has been copied.
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            var encoded = Raylib.ExportImageToMemory(image, (sbyte*)PngExt.Pointer, &size);
            if (encoded == null || size <= 0)
            {
                throw new InvalidOperationException("PNG encoding failed");
            }

            try
            {
                return new ReadOnlySpan<byte>(encoded, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(encoded);
            }
        }
    }

    /// <summary>Writes a PNG through a temporary file so a crash never leaves half a picture.</summary>
    public void SavePng(string path)
    {
        var bytes = EncodePng();
        // GetFullPath gives a bare name such as a.png a folder, the current one, so there is a
        // directory to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // The temporary file lies beside the target, so the move is a rename within one folder,
        // and overwrite lets it replace an older picture.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private int Index(int x, int y)
    {
        // The cast to uint turns -1 into 4294967295, so one comparison catches both negative and
        // too large values. With a width of 4, pixel (2, 1) gives ((1 * 4) + 2) * 4 = 24.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} outside {width}x{height}");
        }

        return ((y * width) + x) * 4;
    }

    private static class PngExt
    {
        /// <summary>
        /// Native text for raylib's file type argument, allocated once and kept for the life of the
        /// process, so its pointer stays valid for each call.
        /// </summary>
        public static readonly nint Pointer = Marshal.StringToHGlobalAnsi(".png");
    }
}
