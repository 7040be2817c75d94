/*
 * Describes the nine maps, numbered 0 to 8, as fixed data. Build creates one Theme per map, turns
 * hex strings into colours through C or SKColor.Parse, and picks target groups from the shared
 * category fields; All keeps the result for the life of the process. Static initializers run from
 * top to bottom, so the category fields must stay above All, or Build would put nulls into the
 * Categories arrays. Each map states what sets it apart and leaves the rest to the defaults of
 * Theme and Wardrobe.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Characters;

namespace Peekhaven.ArtForge.Maps;

/// <summary>
/// The data is built when the class is first used. An exception in an initializer, for instance
/// from a colour string that does not parse, reaches the caller as a TypeInitializationException,
/// and the class then stays unusable until the process restarts. Check a new colour by running the
/// tool, because the compiler sees only a string.
/// </summary>
public static class Themes
{
    /// <summary>
    /// Parses the strings in the order given and returns a new array on each call, so no two
    /// palettes share storage. ToArray forces the parsing to happen here instead of at a later
    /// read. With no arguments the result is an empty array.
    /// </summary>
    private static SKColor[] C(params string[] hex) => hex.Select(SKColor.Parse).ToArray();

    /// <summary>
    /// One instance is shared by maps 1, 2, 4 and 6, so an edit here changes all four. Those maps
    /// leave Wardrobe.Species alone, so the animals are named only through this category.
    /// </summary>
    private static readonly CategoryDef Animals = new("Animals", "Animal Friends", Species: new[] { Species.Cat, Species.Dog, Species.Bear, Species.Rabbit, Species.Fox, Species.Pig, Species.Owl, Species.Frog, Species.Mouse });
    /// <summary>
    /// Used by maps 3, 4, 7 and 8. Map 8 also lists these species in its wardrobe, all but Robot,
    /// so there the same kinds appear in both the category and the wardrobe weights.
    /// </summary>
    private static readonly CategoryDef Oddities = new("Oddities", "Odd Folk", Species: new[] { Species.Blob, Species.Mushroom, Species.Ghost, Species.Robot, Species.Cyclops, Species.Sprout });
    /// <summary>
    /// The Name is FancyHats, not the field name. Inside Build, Hats in a Categories list means
    /// this field, while "Hats =" in a Wardrobe initializer sets the wardrobe's own property. Map 1
    /// uses this group although its wardrobe lists none of these six hats.
    /// </summary>
    private static readonly CategoryDef Hats = new("FancyHats", "Fancy Hats", Hats: new[] { Hat.TopHat, Hat.Crown, Hat.WitchHat, Hat.PartyCone, Hat.Viking, Hat.Chef });
    /// <summary>
    /// Used by maps 1, 6 and 8. Map 1 has all three props in its wardrobe, map 6 only Fish and Net,
    /// and map 8 only FishingRod.
    /// </summary>
    private static readonly CategoryDef Anglers = new("Anglers", "Anglers", Props: new[] { Prop.FishingRod, Prop.Fish, Prop.Net });
    /// <summary>
    /// Used by maps 3, 4, 5 and 8. The wardrobes of maps 3 and 4 do not list Juggle, so a category
    /// may name a trait that its map's wardrobe leaves out.
    /// </summary>
    private static readonly CategoryDef Jugglers = new("Jugglers", "Jugglers", Props: new[] { Prop.Juggle });
    /// <summary>
    /// Used by maps 5 and 7, whose wardrobes give Book a weight of 0.6 and 1, so the prop is also
    /// listed outside the category.
    /// </summary>
    private static readonly CategoryDef Readers = new("Readers", "Bookworms", Props: new[] { Prop.Book });
    /// <summary>
    /// Used by maps 4 and 7. Balloon is in the wardrobe of maps 6 and 8 as well, without being a
    /// category there, so a prop in a wardrobe does not by itself create a group.
    /// </summary>
    private static readonly CategoryDef Balloons = new("Balloons", "Balloon Fans", Props: new[] { Prop.Balloon });
    /// <summary>
    /// Used by maps 2, 3 and 8. Lantern is in all three wardrobes, Torch only in that of map 8.
    /// </summary>
    private static readonly CategoryDef Lights = new("Lights", "Light Bearers", Props: new[] { Prop.Lantern, Prop.Torch });
    /// <summary>
    /// Used by map 4 alone, whose wardrobe lists Basket and FlowerPot but not Shovel. Basket is
    /// also an ordinary prop on maps 1, 2 and 3, so adding this group there would make it overlap
    /// with their everyday wardrobe.
    /// </summary>
    private static readonly CategoryDef Gardeners = new("Gardeners", "Green Thumbs", Props: new[] { Prop.FlowerPot, Prop.Shovel, Prop.Basket });
    /// <summary>
    /// The field is called Sweets but the Name is Treats; search for both when renaming. Used by
    /// maps 1 and 6, where the wardrobe of map 1 lists only Bread of the two props and that of map
    /// 6 only IceCream.
    /// </summary>
    private static readonly CategoryDef Sweets = new("Treats", "Sweet Treats", Props: new[] { Prop.IceCream, Prop.Bread });
    /// <summary>
    /// Used by map 5 alone, whose wardrobe lists Flag but not Sign.
    /// </summary>
    private static readonly CategoryDef Flags = new("Flags", "Flag Wavers", Props: new[] { Prop.Flag, Prop.Sign });
    /// <summary>
    /// Crown also belongs to Hats, so on a map with both groups a crowned character would match
    /// each of them. Map 5 uses Royals without Hats, which keeps its groups apart.
    /// </summary>
    private static readonly CategoryDef Royals = new("Royals", "Royals", Hats: new[] { Hat.Crown });
    /// <summary>
    /// The Name is Umbrellas. Used by maps 3 and 7, with Umbrella weighted 0.6 and 1.5 in their
    /// wardrobes.
    /// </summary>
    private static readonly CategoryDef Rainy = new("Umbrellas", "Rain or Shine", Props: new[] { Prop.Umbrella });

    /// <summary>
    /// Built once, so callers share the same Theme objects and their arrays; writing into one of
    /// those arrays would change the map for all later readers. The entries are in Number order
    /// from 0, so All[5] is the theme with Number 5. Keep that order when adding a map.
    /// </summary>
    public static IReadOnlyList<Theme> All { get; } = Build();

    /// <summary>
    /// Wardrobe.Props takes Prop values for characters, while Theme.Props takes PropKind values for
    /// the map. The numbers beside them are not normalised: those in Theme.Props add up to 12.7 on
    /// map 0 and 19.2 on map 1. They need the f suffix, because a double would give new[] a tuple
    /// type that does not convert to the float one.
    /// </summary>
    private static Theme[] Build() => new[]
    {
        new Theme
        {
            // The only map that overrides the default size and crowd. It covers 24 by 17, or 408
            // square units, against 50 by 35, or 1750, and has 70 characters instead of 340, so it
            // is slightly less dense: about 0.17 per square unit against 0.19. Doors has to be set
            // to 0 because the default is 2, and Categories has to be an empty array because it is
            // required.
            Number = 0, Title = "Meadow Green", Tutorial = true, Width = 24, Height = 17, Characters = 70, Targets = 6, Doors = 0, PropCount = 22,
            Ground = SKColor.Parse("#B9C98A"), Ground2 = SKColor.Parse("#A8BC7A"), PathColor = SKColor.Parse("#D8C7A0"), Skyline = Skyline.Cabins,
            Wardrobe = new Wardrobe { Cloth = C("#C2413B", "#3F7FB0", "#E8B84A", "#5E8A46", "#D9834A", "#8A6FB0", "#E6D6B4") },
            Accent = C("#C2413B", "#E8B84A", "#3F7FB0"), Cover = SKColor.Parse("#7FA65A"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Tree, 3f), (PropKind.Bush, 3f), (PropKind.Fence, 1f), (PropKind.Flowers, 2f), (PropKind.Well, 0.5f), (PropKind.Bench, 1f), (PropKind.Haystack, 1f) },
            Categories = Array.Empty<CategoryDef>(),
        },
        new Theme
        {
            Number = 1, Title = "Harbour Market", Water = WaterKind.TopSea, Skyline = Skyline.Warehouses, Targets = 24, Doors = 2, ShowDoorReminder = true, GroundMarks = "cobbles",
            Ground = SKColor.Parse("#D9C9A8"), Ground2 = SKColor.Parse("#CBB994"), PathColor = SKColor.Parse("#BFAE8C"), WaterColor = SKColor.Parse("#86B2BE"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#3F6E8C", "#C2413B", "#E6D6B4", "#2F4A5E", "#D9834A", "#6E8FA0", "#E8B84A", "#8A5A3C"),
                Props = new[] { (Prop.None, 5f), (Prop.Fish, 1.2f), (Prop.Basket, 1.2f), (Prop.Bag, 1f), (Prop.FishingRod, 0.6f), (Prop.Bread, 0.6f), (Prop.Umbrella, 0.4f), (Prop.Net, 0.4f) },
                Hats = new[] { (Hat.None, 3f), (Hat.Cap, 2f), (Hat.Beanie, 2f), (Hat.Bandana, 1f), (Hat.StrawHat, 1f), (Hat.Bowler, 0.5f) },
            },
            Accent = C("#C2413B", "#F4ECD8", "#3F7FB0", "#E8B84A"), Cover = SKColor.Parse("#3F6E8C"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Stall, 4f), (PropKind.Barrel, 3f), (PropKind.Crate, 3f), (PropKind.Stack, 1.5f), (PropKind.Lamp, 1.5f), (PropKind.Cart, 1f), (PropKind.Boat, 2f), (PropKind.Bench, 1f), (PropKind.Pot, 1f) },
            Categories = new[] { Anglers, Animals, Hats, Sweets },
        },
        new Theme
        {
            Number = 2, Title = "Winter Village", Water = WaterKind.Ponds, Skyline = Skyline.Houses, Snowy = true, Targets = 22, Doors = 1, GroundMarks = "snow",
            Ground = SKColor.Parse("#EEF0EE"), Ground2 = SKColor.Parse("#DCE2E4"), PathColor = SKColor.Parse("#CFC6B8"), WaterColor = SKColor.Parse("#BCD6DE"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#B03A36", "#2F5A6E", "#5E7A46", "#E8B84A", "#6E4A7A", "#D9834A", "#E6E0D4", "#3E3632"),
                Hats = new[] { (Hat.Beanie, 4f), (Hat.FurHat, 3f), (Hat.None, 1f), (Hat.Bowler, 0.7f), (Hat.TopHat, 0.5f) },
                Tops = new[] { (Top.Coat, 4f), (Top.Sweater, 3f), (Top.Stripes, 1f), (Top.Plain, 1f) },
                Props = new[] { (Prop.None, 5f), (Prop.Lantern, 1f), (Prop.Bag, 1f), (Prop.Basket, 0.8f), (Prop.Shovel, 0.8f), (Prop.Bread, 0.5f), (Prop.Book, 0.4f) },
            },
            Accent = C("#B03A36", "#E8B84A", "#2F5A6E"), Cover = SKColor.Parse("#B03A36"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Pine, 5f), (PropKind.Snowman, 2f), (PropKind.Lamp, 1.5f), (PropKind.Fence, 1.5f), (PropKind.Bench, 0.7f), (PropKind.Stall, 1.5f), (PropKind.Bush, 1.5f), (PropKind.Well, 0.5f) },
            Categories = new[] { Lights, Animals, Hats },
        },
        new Theme
        {
            Number = 3, Title = "Desert Bazaar", Skyline = Skyline.Adobe, Targets = 26, Doors = 2, GroundMarks = "sand",
            Ground = SKColor.Parse("#E9CFA0"), Ground2 = SKColor.Parse("#DDBF8C"), PathColor = SKColor.Parse("#D2AE7A"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#C9573A", "#E8B84A", "#2F7A7A", "#8A3A5A", "#F1E6CC", "#3F5A8C", "#D98A4A"),
                Hats = new[] { (Hat.Turban, 3f), (Hat.Fez, 2f), (Hat.None, 2f), (Hat.StrawHat, 1f), (Hat.Bandana, 1f) },
                Tops = new[] { (Top.Robe, 3f), (Top.Vest, 2f), (Top.Plain, 1.5f), (Top.Dress, 1.5f), (Top.Stripes, 1f) },
                Props = new[] { (Prop.None, 5f), (Prop.Basket, 1.2f), (Prop.Bag, 1f), (Prop.Lantern, 0.8f), (Prop.Umbrella, 0.6f), (Prop.Bread, 0.5f) },
            },
            Accent = C("#C9573A", "#2F7A7A", "#E8B84A", "#8A3A5A"), Cover = SKColor.Parse("#C9573A"),
            Props = new[] { (PropKind.Stall, 4f), (PropKind.Tent, 2f), (PropKind.Palm, 3f), (PropKind.Pot, 2.5f), (PropKind.Cactus, 2f), (PropKind.Rock, 1.5f), (PropKind.Stack, 1f), (PropKind.Cart, 1f) },
            Categories = new[] { Lights, Jugglers, Oddities, Rainy },
        },
        new Theme
        {
            Number = 4, Title = "Forest Fair", Water = WaterKind.Ponds, Skyline = Skyline.None, Targets = 25, Doors = 3,
            Ground = SKColor.Parse("#A9BE7C"), Ground2 = SKColor.Parse("#97AE6C"), PathColor = SKColor.Parse("#CDB98E"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#5E7A46", "#A8583A", "#E8B84A", "#7A5A8C", "#C98E4A", "#3F6E5E", "#D9A0A0"),
                Hats = new[] { (Hat.None, 3f), (Hat.Feather, 2f), (Hat.FlowerBand, 2f), (Hat.Beret, 1f), (Hat.PartyCone, 1f), (Hat.StrawHat, 1f) },
                Props = new[] { (Prop.None, 4f), (Prop.Balloon, 1.5f), (Prop.Basket, 1f), (Prop.Flag, 0.8f), (Prop.IceCream, 0.8f), (Prop.Net, 0.6f), (Prop.FlowerPot, 0.5f) },
            },
            Accent = C("#C2413B", "#E8B84A", "#3F7FB0", "#7A5A8C"), Cover = SKColor.Parse("#5E7A46"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Tree, 6f), (PropKind.Bush, 3f), (PropKind.Tent, 2f), (PropKind.Bunting, 1.5f), (PropKind.Haystack, 1f), (PropKind.Rock, 1.5f), (PropKind.Flowers, 1.5f), (PropKind.Cart, 0.6f) },
            Categories = new[] { Animals, Balloons, Gardeners, Oddities, Jugglers },
        },
        new Theme
        {
            Number = 5, Title = "Castle Festival", Skyline = Skyline.Castle, Targets = 27, Doors = 2, GroundMarks = "cobbles",
            Ground = SKColor.Parse("#CFC3AA"), Ground2 = SKColor.Parse("#BFB298"), PathColor = SKColor.Parse("#B8A888"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#7A2E3A", "#2F4A7A", "#E8B84A", "#4A6B3A", "#A8A09A", "#6E3A6E", "#D9834A"),
                Hats = new[] { (Hat.None, 2f), (Hat.Helmet, 1.5f), (Hat.Feather, 1.5f), (Hat.Beret, 1f), (Hat.Crown, 0.3f), (Hat.WitchHat, 0.4f), (Hat.Viking, 0.5f) },
                Tops = new[] { (Top.Robe, 2f), (Top.Dress, 2f), (Top.Vest, 1.5f), (Top.Plain, 1f), (Top.Coat, 1f) },
                Props = new[] { (Prop.None, 4f), (Prop.Flag, 1.5f), (Prop.Torch, 0.8f), (Prop.Juggle, 0.6f), (Prop.Book, 0.6f), (Prop.Bread, 0.5f), (Prop.Cane, 0.5f) },
            },
            Accent = C("#7A2E3A", "#2F4A7A", "#E8B84A"), Cover = SKColor.Parse("#7A2E3A"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Banner, 3f), (PropKind.Stall, 2.5f), (PropKind.Tent, 2f), (PropKind.Barrel, 2f), (PropKind.Haystack, 1f), (PropKind.Well, 0.8f), (PropKind.Bunting, 1.5f), (PropKind.Cart, 1f), (PropKind.Tree, 1f) },
            Categories = new[] { Royals, Jugglers, Flags, Readers },
        },
        new Theme
        {
            Number = 6, Title = "Sunny Beach", Water = WaterKind.BottomSea, Skyline = Skyline.Cabins, Targets = 23, Doors = 2, GroundMarks = "sand",
            Ground = SKColor.Parse("#EFDDB0"), Ground2 = SKColor.Parse("#E4CE9C"), PathColor = SKColor.Parse("#D8C49A"), WaterColor = SKColor.Parse("#7FC0C8"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#E86A5A", "#3FA0B0", "#F0C84A", "#F4ECD8", "#6AA05A", "#E890A8", "#3F6E9C"),
                Hats = new[] { (Hat.None, 3f), (Hat.StrawHat, 3f), (Hat.Cap, 2f), (Hat.Bandana, 1f), (Hat.FlowerBand, 1f) },
                Tops = new[] { (Top.Stripes, 3f), (Top.Plain, 2f), (Top.Dots, 1.5f), (Top.Dress, 1f), (Top.Vest, 0.8f) },
                Props = new[] { (Prop.None, 4f), (Prop.IceCream, 1.5f), (Prop.Umbrella, 1f), (Prop.Balloon, 0.8f), (Prop.Shovel, 0.8f), (Prop.Fish, 0.6f), (Prop.Book, 0.6f), (Prop.Net, 0.5f) },
            },
            Accent = C("#E86A5A", "#3FA0B0", "#F0C84A", "#F4ECD8"), Cover = SKColor.Parse("#3FA0B0"),
            Props = new[] { (PropKind.House, 1.2f), (PropKind.Parasol, 5f), (PropKind.Palm, 2.5f), (PropKind.Rock, 1.5f), (PropKind.Boat, 1.5f), (PropKind.Bench, 0.8f), (PropKind.Stall, 1.2f), (PropKind.Barrel, 0.6f) },
            Categories = new[] { Sweets, Anglers, Animals },
        },
        new Theme
        {
            Number = 7, Title = "Rooftop City", Skyline = Skyline.Roofs, Targets = 28, Doors = 3, GroundMarks = "tiles",
            Ground = SKColor.Parse("#C9876A"), Ground2 = SKColor.Parse("#B8765A"), PathColor = SKColor.Parse("#A8A29A"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#3E4A5A", "#C2413B", "#E8B84A", "#6E8FA0", "#8A6FB0", "#E6D6B4", "#4A6B5A"),
                Hats = new[] { (Hat.None, 3f), (Hat.Bowler, 1.5f), (Hat.TopHat, 1f), (Hat.Cap, 1.5f), (Hat.Beret, 1.5f) },
                Props = new[] { (Prop.None, 4f), (Prop.Umbrella, 1.5f), (Prop.Book, 1f), (Prop.Bag, 1f), (Prop.Balloon, 0.6f), (Prop.Broom, 0.8f), (Prop.Sign, 0.5f) },
            },
            Accent = C("#C2413B", "#E8B84A", "#3E4A5A"), Cover = SKColor.Parse("#3E4A5A"),
            Props = new[] { (PropKind.Chimney, 5f), (PropKind.Pot, 2f), (PropKind.Crate, 1.5f), (PropKind.Bunting, 1.5f), (PropKind.Lamp, 1f), (PropKind.Bench, 0.8f), (PropKind.Flowers, 1f) },
            Categories = new[] { Rainy, Readers, Oddities, Hats, Balloons },
        },
        new Theme
        {
            Number = 8, Title = "Swamp Carnival", Water = WaterKind.Channels, Skyline = Skyline.Stilts, Targets = 26, Doors = 2,
            Ground = SKColor.Parse("#9BA878"), Ground2 = SKColor.Parse("#8A9868"), PathColor = SKColor.Parse("#B09A70"), WaterColor = SKColor.Parse("#6E8A78"),
            Wardrobe = new Wardrobe
            {
                Cloth = C("#6E3A6E", "#3F6E5E", "#E8B84A", "#A8583A", "#5A6E9C", "#C9A0D8", "#7A8A3A"),
                Hats = new[] { (Hat.None, 2f), (Hat.WitchHat, 1.5f), (Hat.PartyCone, 1.5f), (Hat.TopHat, 1f), (Hat.StrawHat, 1f), (Hat.Bandana, 1f) },
                Species = new[] { (Species.Human, 5f), (Species.Frog, 2f), (Species.Owl, 1f), (Species.Blob, 1f), (Species.Mushroom, 0.8f), (Species.Ghost, 0.6f), (Species.Cyclops, 0.6f), (Species.Sprout, 0.6f), (Species.Mouse, 0.6f), (Species.Fox, 0.5f) },
                Props = new[] { (Prop.None, 4f), (Prop.Lantern, 1.5f), (Prop.Balloon, 1f), (Prop.Juggle, 0.6f), (Prop.FishingRod, 0.6f), (Prop.Torch, 0.6f), (Prop.Flag, 0.5f) },
            },
            Accent = C("#6E3A6E", "#E8B84A", "#3F6E5E", "#C2413B"), Cover = SKColor.Parse("#6E3A6E"),
            Props = new[] { (PropKind.Reeds, 4f), (PropKind.Tent, 2.5f), (PropKind.Lamp, 1.5f), (PropKind.Bunting, 1.5f), (PropKind.Barrel, 1f), (PropKind.Tree, 1.5f), (PropKind.Boat, 1f), (PropKind.Rock, 1f) },
            Categories = new[] { Oddities, Lights, Jugglers, Anglers },
        },
    };
}
