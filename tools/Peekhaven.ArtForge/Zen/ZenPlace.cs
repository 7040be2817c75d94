/*
 * Holds the fixed list of ten zen places as plain data. Place turns hex colours, weighted props
 * and a few switches into a Theme, which ZenMapBuilder reads to paint, fill and populate a map.
 * List order matters: ZenStep writes the level's maps in this order and takes the level's starting
 * background colour from the first. The list is built once, when the class is first used, so a
 * malformed colour fails there, before any map is drawn.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Zen;

/// <summary>One calm map of the zen rotation: a place, its border colour and how busy it is.</summary>
public sealed record ZenPlace(string Id, string Title, Theme Theme, SKColor Border, int Spots, int Decoys);

public static class ZenPlaces
{
    /// <summary>
    /// World units shared by all the zen maps. With the origin at the centre, x runs from -24 to 24
    /// and y from -16 to 16.
    /// </summary>
    public const float Width = 48;
    public const float Height = 32;

    private static SKColor[] C(params string[] hex) => hex.Select(SKColor.Parse).ToArray();

    /// <summary>
    /// The number sets both the id and the theme number: 3 gives "zen_03" and 43. The id is also
    /// the output folder and the random seed, so renumbering a place moves its files and changes
    /// its layout. The closing 130 and 120 are the wanted spots and passers-by; 130 leaves 30 above
    /// the minimum of 100 that ZenMapBuilder enforces. Story features such as targets, doors and
    /// categories are left empty.
    /// </summary>
    private static ZenPlace Place(int n, string title, string ground, string ground2, string path, string border, string[] cloth, string[] accent,
        (PropKind, float)[] props, WaterKind water = WaterKind.None, string marks = "grass", string water2 = "#9CC4C8", bool snowy = false, int propCount = 60) =>
        new($"zen_{n:00}", title, new Theme
        {
            // story numbers stay below 20; this one only seeds the ground and names nothing
            Number = 40 + n, Title = title, Width = Width, Height = Height, Water = water, Skyline = Skyline.None, GroundMarks = marks, Snowy = snowy,
            Ground = SKColor.Parse(ground), Ground2 = SKColor.Parse(ground2), PathColor = SKColor.Parse(path), WaterColor = SKColor.Parse(water2),
            Wardrobe = new Wardrobe { Cloth = C(cloth) }, Accent = C(accent), Props = props, PropCount = propCount,
            Categories = Array.Empty<CategoryDef>(), Cover = SKColor.Parse(border), Targets = 0, Doors = 0,
        }, SKColor.Parse(border), 130, 120);

    /// <summary>
    /// Numbers must be unique, because ZenStep collects its results by id. List a prop kind once
    /// per place, since its name becomes an atlas region. A Boat is placed only on water, so it
    /// belongs with a water kind, as in Sea Breeze; without one it would just use up placement
    /// tries. Maps are built in parallel from these shared objects, so treat them as read-only.
    /// </summary>
    public static IReadOnlyList<ZenPlace> All { get; } = new[]
    {
        Place(0, "Lily Pond", "#C5D6A4", "#B8CC96", "#DCCFA8", "#6F8F72", new[] { "#7FA3B8", "#E6D6B4", "#9CB48A", "#D8B4A0" }, new[] { "#E8A0A8", "#F4ECD8" },
            new[] { (PropKind.Reeds, 3f), (PropKind.Bush, 2f), (PropKind.Tree, 1.5f), (PropKind.Flowers, 3f), (PropKind.Rock, 1f), (PropKind.Bench, 0.6f) }, WaterKind.Ponds),
        Place(1, "Tea Garden", "#D4D8A8", "#C6CC98", "#E2D6B4", "#8A7A5A", new[] { "#A8483A", "#E6D6B4", "#5E7A46", "#D9B870" }, new[] { "#C2413B", "#E8B84A" },
            new[] { (PropKind.Bush, 3f), (PropKind.Tree, 2f), (PropKind.Lamp, 1f), (PropKind.Pot, 1.5f), (PropKind.Bench, 1f), (PropKind.Flowers, 1.5f) }),
        Place(2, "Lavender Rows", "#CCC8D8", "#BDB8CC", "#D8CCB4", "#6E5E8A", new[] { "#8A6FB0", "#E6E0D4", "#5E7A8A", "#C9A0C0" }, new[] { "#8A6FB0", "#F4ECD8" },
            new[] { (PropKind.Flowers, 4f), (PropKind.Haystack, 1f), (PropKind.Fence, 1.5f), (PropKind.Tree, 1f), (PropKind.Cart, 0.5f) }),
        Place(3, "Birch Wood", "#D8DCC4", "#CAD0B4", "#D6C8AA", "#7A8A6A", new[] { "#B0704A", "#E6E0D4", "#4E6E4A", "#D9B870" }, new[] { "#E8B84A", "#F4ECD8" },
            new[] { (PropKind.Tree, 4f), (PropKind.Bush, 2f), (PropKind.Rock, 1.5f), (PropKind.Flowers, 1f) }, marks: "grass", propCount: 70),
        Place(4, "Quiet Dunes", "#EEDCB8", "#E2CEA4", "#D8BC8C", "#B08A5A", new[] { "#C9773A", "#F1E6CC", "#2F7A7A", "#D9A87A" }, new[] { "#2F7A7A", "#E8B84A" },
            new[] { (PropKind.Cactus, 2f), (PropKind.Rock, 2f), (PropKind.Palm, 1.5f), (PropKind.Pot, 1f), (PropKind.Tent, 0.6f) }, marks: "sand"),
        Place(5, "Snowy Hush", "#F0F2F0", "#E0E6E8", "#D4CCC0", "#8AA6B8", new[] { "#B03A36", "#2F5A6E", "#E6E0D4", "#6E8FA0" }, new[] { "#B03A36", "#2F5A6E" },
            new[] { (PropKind.Pine, 4f), (PropKind.Snowman, 1.5f), (PropKind.Bush, 1f), (PropKind.Lamp, 0.6f), (PropKind.Bench, 0.5f) }, WaterKind.Ponds, "snow", "#C8DCE2", snowy: true),
        Place(6, "Sea Breeze", "#E4DAB8", "#D8CCA4", "#CFC2A0", "#5A8AA0", new[] { "#3F6E8C", "#F4ECD8", "#C2413B", "#E8B84A" }, new[] { "#3F7FB0", "#F4ECD8" },
            new[] { (PropKind.Parasol, 2f), (PropKind.Boat, 1.5f), (PropKind.Rock, 1.5f), (PropKind.Reeds, 1f), (PropKind.Bench, 0.7f) }, WaterKind.TopSea, "sand", "#8FC0CC"),
        Place(7, "Orchard Hill", "#C8D49C", "#BAC88C", "#DCC8A0", "#8A6A4A", new[] { "#C2413B", "#E8B84A", "#6E9A4E", "#E6D6B4" }, new[] { "#C2413B", "#E8B84A" },
            new[] { (PropKind.Tree, 4f), (PropKind.Haystack, 1f), (PropKind.Fence, 1f), (PropKind.Cart, 0.7f), (PropKind.Well, 0.4f) }),
        Place(8, "Mossy Stones", "#B8C8A8", "#AABC9A", "#C8C0A8", "#5E6E5A", new[] { "#6E8FA0", "#D9C9A8", "#7A5A4A", "#9CB48A" }, new[] { "#A8A29A", "#E6D6B4" },
            new[] { (PropKind.Rock, 3f), (PropKind.Bush, 2f), (PropKind.Reeds, 1.5f), (PropKind.Tree, 1f), (PropKind.Flowers, 1f) }, WaterKind.Channels),
        Place(9, "Lantern Evening", "#C4C0B4", "#B6B2A6", "#D0C2A4", "#4A4A6A", new[] { "#3F5A8C", "#E8B84A", "#8A3A5A", "#E6D6B4" }, new[] { "#E8B84A", "#C9573A" },
            new[] { (PropKind.Lamp, 2.5f), (PropKind.Bunting, 1f), (PropKind.Bench, 1f), (PropKind.Tree, 1.5f), (PropKind.Pot, 1f), (PropKind.Flowers, 1f) }, marks: "cobbles"),
    };
}
