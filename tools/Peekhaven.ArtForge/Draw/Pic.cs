using SkiaSharp;

namespace Peekhaven.ArtForge.Draw;

/// <summary>One picture waiting to be packed: pivot as a fraction of its untrimmed size from the bottom-left.</summary>
public sealed class Pic
{
    public Pic(string name, SKBitmap bitmap, float pivotX = 0.5f, float pivotY = 0.5f, float ppu = 100, int[]? border = null)
    {
        Name = name;
        Bitmap = bitmap;
        PivotX = pivotX;
        PivotY = pivotY;
        Ppu = ppu;
        Border = border;
    }

    public string Name { get; }
    public SKBitmap Bitmap { get; }
    public float PivotX { get; }
    public float PivotY { get; }
    public float Ppu { get; }
    public int[]? Border { get; }
}
