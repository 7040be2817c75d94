/*
 * Describes one character as plain data: species, clothes, prop, colours, body sizes and setup
 * pose, from which the rig builds bones and draws parts. The setters stay open after construction,
 * so a look can be adjusted until it is built. The computed members derive from those fields: two
 * tell the rig which body parts to draw, and the trait members reduce a look to a few coarse
 * strings so that two looks can be compared by counting mismatches.
 */
using SkiaSharp;

namespace Peekhaven.ArtForge.Characters;

public enum Species { Human, Cat, Dog, Bear, Rabbit, Fox, Pig, Owl, Frog, Mouse, Blob, Mushroom, Ghost, Robot, Cyclops, Sprout }

public enum Hat { None, TopHat, Beret, Cap, StrawHat, Beanie, Crown, WitchHat, Bowler, FlowerBand, Helmet, Bandana, Feather, Chef, PartyCone, FurHat, Fez, Turban, Viking }

public enum Top { Plain, Stripes, Dots, Apron, Coat, Dress, Overalls, Vest, Sweater, Robe }

public enum Bottom { Trousers, Shorts, Skirt }

public enum Prop { None, Balloon, Umbrella, Book, FishingRod, Basket, Flag, Lantern, Broom, IceCream, Bread, Sign, Bag, Cane, FlowerPot, Fish, Net, Shovel, Torch, Juggle }

public enum Anim { Wave, Hop, Dance, Read, Fish, Juggle, Cheer, Sweep, Nod }

/// <summary>Everything that decides how one character looks and moves.</summary>
public sealed class Look
{
    /// <summary>
    /// Prefixes the region names and seeds the random wobble of each part, so changing it alters
    /// both the names and the drawn lines.
    /// </summary>
    public required string Id { get; init; }
    public Species Species { get; set; }
    public SKColor Skin { get; set; }
    public int HairStyle { get; set; }
    public SKColor HairColor { get; set; }
    public Hat Hat { get; set; }
    public SKColor HatColor { get; set; }
    public Top Top { get; set; }
    public SKColor TopColor { get; set; }
    public SKColor TopColor2 { get; set; }
    public Bottom Bottom { get; set; }
    public SKColor BottomColor { get; set; }
    public SKColor ShoeColor { get; set; }
    public Prop Prop { get; set; }
    public SKColor PropColor { get; set; }
    public Anim Anim { get; set; }
    public bool Glasses { get; set; }
    public bool Beard { get; set; }
    public bool Scarf { get; set; }
    public SKColor ScarfColor { get; set; }
    /// <summary>
    /// With the defaults the hip sits at 34, the head bone at 34 + 38 - 1 = 71, and a head of 2 *
    /// 16 ends near 103 before any hat.
    /// </summary>
    public float LegLen { get; set; } = 34;
    public float TorsoLen { get; set; } = 38;
    public float TorsoW { get; set; } = 30;
    public float HeadR { get; set; } = 16;
    public float ArmLen { get; set; } = 32;

    // setup pose of the still frame
    public float ArmFRot { get; set; }
    /// <summary>
    /// Degrees relative to the parent bone, so angles add up along the chain: the head's final tilt
    /// is Lean + HeadRot.
    /// </summary>
    public float ArmBRot { get; set; }
    public float HeadRot { get; set; }
    public float LegFRot { get; set; }
    public float LegBRot { get; set; }
    public float Lean { get; set; }

    public bool HasLegs => Species != Species.Ghost;
    public bool HasTail => Species is Species.Cat or Species.Dog or Species.Fox or Species.Mouse or Species.Pig or Species.Rabbit or Species.Bear;

    /// <summary>A coarse name of the main colour, so looks can be compared the way a player sees them.</summary>
    public static string ColorName(SKColor c)
    {
        // Hue runs 0 to 360, saturation and value 0 to 100. Dark and pale colours must be caught
        // first because their hue says little. For example #E8B84A has hue about 42, saturation 68
        // and value 91, so it passes both checks and lands in "yellow".
        c.ToHsv(out var h, out var s, out var v);
        if (v < 28) return "black";
        if (s < 18) return v > 78 ? "white" : "grey";
        // Red wraps around the end of the hue circle, so it needs both ends tested.
        if (h < 15 || h >= 340) return "red";
        if (h < 40) return v < 55 ? "brown" : "orange";
        if (h < 68) return "yellow";
        if (h < 160) return "green";
        if (h < 200) return "teal";
        if (h < 255) return "blue";
        if (h < 290) return "purple";
        return "pink";
    }

    /// <summary>The traits a player would use to tell two characters apart.</summary>
    public string[] Traits => new[] { Species.ToString(), Hat.ToString(), Prop.ToString(), ColorName(TopColor) + Top };

    /// <summary>
    /// Compares by position and gives 0 to 4. Top colour and top kind form one trait, so "redCoat"
    /// against "blueVest" counts once.
    /// </summary>
    public static int Differences(Look a, Look b) => a.Traits.Zip(b.Traits).Count(p => p.First != p.Second);
}
