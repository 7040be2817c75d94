/*
 * Derives drawing colours by blending each channel, alpha included, toward a fixed dark or cream
 * tone through Mix.
 */
using SkiaSharp;

namespace Peekhaven.ArtForge.Characters;

public static class Tone
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// At t = 0 the result is a, at 1 it is b; fractions are cut, so 100 and 201 at 0.5 give 150.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Dark(SKColor c, float t = 0.25f) => Mix(c, new SKColor(0x2E, 0x24, 0x1F), t);

    public static SKColor Light(SKColor c, float t = 0.3f) => Mix(c, new SKColor(0xFB, 0xF4, 0xE4), t);

    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>Shade colour for hatching: a darker, see-through version of the fill.</summary>
    public static SKColor Shade(SKColor c) => Dark(c, 0.55f).WithAlpha(150);
}
