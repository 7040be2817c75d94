using SkiaSharp;

namespace Peekhaven.ArtForge.Draw;

/// <summary>A transparent bitmap with a y-up canvas: origin given in pixels from the bottom-left, scale in pixels per unit.</summary>
public sealed class Surface : IDisposable
{
    public Surface(int width, int height, float originX = 0, float originY = 0, float scale = 1)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(Bitmap);
        Canvas.Translate(originX, height - originY);
        Canvas.Scale(scale, -scale);
    }

    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }

    /// <summary>Hands the bitmap over; the surface's canvas is closed.</summary>
    public SKBitmap Take()
    {
        Canvas.Flush();
        Canvas.Dispose();
        return Bitmap;
    }

    public void Dispose()
    {
        Canvas.Dispose();
    }
}
