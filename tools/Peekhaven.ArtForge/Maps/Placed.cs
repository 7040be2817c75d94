/*
 * Describes what is put on a map and where. A placement refers to a picture or built character and
 * adds position, scale and flip, so several placements can share one picture. Rect is computed
 * from those values on each read, in map units. A target wraps a placed character, and its
 * category and door can be set after construction.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;

namespace Peekhaven.ArtForge.Maps;

public sealed class PropPic
{
    public required string Region { get; init; }
    public required PropKind Kind { get; init; }
    public required SKBitmap Bitmap { get; init; }

    /// <summary>Square picture size in pixels; the base point is 40 px above its bottom, centred.</summary>
    public int Box { get; init; } = PropArt.Box;

    /// <summary>Bounds in map units around the base point.</summary>
    public required SKRect Bounds { get; init; }
}

public sealed class PlacedProp
{
    public required PropPic Pic { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Scale { get; init; } = 1;
    public bool Flip { get; init; }
    public SKRect Rect
    {
        get
        {
            // Mirroring negates and swaps the edges so left stays below right: -1 to 3 becomes -3
            // to 1.
            var l = Flip ? -Pic.Bounds.Right : Pic.Bounds.Left;
            var r = Flip ? -Pic.Bounds.Left : Pic.Bounds.Right;
            return new SKRect(X + l * Scale, Y + Pic.Bounds.Top * Scale, X + r * Scale, Y + Pic.Bounds.Bottom * Scale);
        }
    }
}

public sealed class PlacedChar
{
    public required BuiltCharacter C { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Scale { get; init; } = 1;
    public bool Flip { get; init; }

    /// <summary>The still frame's box in map units (Top is the lower edge: y-up rect).</summary>
    public SKRect Rect
    {
        get
        {
            var b = C.Bounds;
            var l = Flip ? -b.Right : b.Left;
            var r = Flip ? -b.Left : b.Right;
            // Character bounds are divided by 100 to reach map units, whereas PropPic.Bounds is
            // already in them.
            return new SKRect(X + l * Scale / 100, Y + b.Top * Scale / 100, X + r * Scale / 100, Y + b.Bottom * Scale / 100);
        }
    }
}

public enum SizeClass { Normal, Medium, Small }

public sealed class PlacedTarget
{
    public required PlacedChar P { get; init; }
    public required SizeClass Size { get; init; }
    public required string Name { get; init; }
    public CategoryDef? Category { get; set; }
    public PlacedProp? Door { get; set; }
    /// <summary>
    /// Smaller targets pay more, and Small shares the fallback arm with any undefined value.
    /// </summary>
    public int Gold => Size switch { SizeClass.Normal => 10, SizeClass.Medium => 15, _ => 20 };
}
