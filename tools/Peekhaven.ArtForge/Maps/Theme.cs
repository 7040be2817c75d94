/*
 * Holds the settings of one map and the small types they use. A Theme is filled once by an object
 * initializer and then only read. Properties marked required must be set or the initializer does
 * not compile; the others fall back to the defaults here, which describe a full-size level. Id and
 * TitleKey are worked out from Number, so two themes with the same Number would share both.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;

namespace Peekhaven.ArtForge.Maps;

/// <summary>
/// None comes first, so it is the zero value and a theme that leaves Water out has no water.
/// </summary>
public enum WaterKind { None, TopSea, BottomSea, Ponds, Channels }

public enum Skyline { None, Houses, Warehouses, Castle, Adobe, Roofs, Stilts, Cabins }

/// <summary>One notebook category: its targets are cast with these traits so the grouping reads on the map.</summary>
public sealed record CategoryDef(string Name, string English, Species[]? Species = null, Hat[]? Hats = null, Prop[]? Props = null);

/// <summary>Everything that makes one map its own place.</summary>
public sealed class Theme
{
    public required int Number { get; init; }
    public required string Title { get; init; }
    public required SKColor Ground { get; init; }
    public required SKColor Ground2 { get; init; }
    public required SKColor PathColor { get; init; }
    /// <summary>
    /// Fallback for maps with water but no colour of their own: Forest Fair has Ponds and uses this
    /// value.
    /// </summary>
    public SKColor WaterColor { get; init; } = SKColor.Parse("#8FB8C0");
    public WaterKind Water { get; init; }
    public Skyline Skyline { get; init; }
    public required Wardrobe Wardrobe { get; init; }
    public required SKColor[] Accent { get; init; }
    public required (PropKind Kind, float W)[] Props { get; init; }
    public bool Snowy { get; init; }
    public required CategoryDef[] Categories { get; init; }
    public required SKColor Cover { get; init; }
    public float Width { get; init; } = 50;
    public float Height { get; init; } = 35;
    public int Characters { get; init; } = 340;
    public int Targets { get; init; } = 24;
    public int Doors { get; init; } = 2;
    public int PropCount { get; init; } = 135;
    public bool Tutorial { get; init; }
    public bool ShowDoorReminder { get; init; }
    /// <summary>
    /// A plain string, so a misspelt value still compiles.
    /// </summary>
    public string GroundMarks { get; init; } = "grass";

    /// <summary>
    /// Pads to at least two digits: 0 gives level_00, 8 gives level_08 and 100 gives level_100.
    /// </summary>
    public string Id => $"level_{Number:00}";
    public string TitleKey => $"Light/Level_{Number:00}";
}
