using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>Pixel look-ups for scenarios, in screen points (origin bottom-left, y up).</summary>
public static class ScreenPixels
{
    public static Color32 At(PixelImage image, Vector2 screenPoint)
    {
        var x = Math.Clamp((int)screenPoint.X, 0, image.width - 1);
        var y = Math.Clamp(image.height - 1 - (int)screenPoint.Y, 0, image.height - 1);
        return image.GetPixel(x, y);
    }

    public static bool Near(Color32 a, Color32 b, int tolerance = 12)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>Mean absolute channel difference between a square in one image and a square in another.</summary>
    public static float PatchDifference(PixelImage a, Vector2 atA, PixelImage b, Vector2 atB, int size)
    {
        long sum = 0;
        var n = 0;
        for (var dy = 0; dy < size; dy++)
        {
            for (var dx = 0; dx < size; dx++)
            {
                var pa = At(a, atA + new Vector2(dx, dy));
                var pb = At(b, atB + new Vector2(dx, dy));
                sum += Math.Abs(pa.r - pb.r) + Math.Abs(pa.g - pb.g) + Math.Abs(pa.b - pb.b);
                n += 3;
            }
        }

        return n == 0 ? 0 : sum / (float)n;
    }
}
