/*
 * Turns weighted tables and a seeded Rand into a complete character look. Cast settles the species
 * first, because skin, hat, glasses, beard and body size depend on it, then fills in clothes,
 * colours, prop, animation and pose. Weighted makes the table draws, while Fur and AnimFor map a
 * species or prop to a colour or movement. The draws share one Rand, so adding, removing or
 * reordering one changes the traits drawn after it for the same seed.
 */
using SkiaSharp;
using Peekhaven.ArtForge.Draw;

namespace Peekhaven.ArtForge.Characters;

/// <summary>What the people of one place wear and carry; the casting draws looks from it.</summary>
public sealed class Wardrobe
{
    /// <summary>
    /// Must hold at least one colour: Cast picks from it several times, and Pick on an empty array
    /// indexes item 0 and throws.
    /// </summary>
    public required SKColor[] Cloth { get; init; }
    public (Hat Hat, float W)[] Hats { get; init; } = { (Hat.None, 4), (Hat.Cap, 1), (Hat.Beret, 1), (Hat.StrawHat, 1), (Hat.Beanie, 1), (Hat.Bowler, 1), (Hat.TopHat, 0.5f), (Hat.Bandana, 1), (Hat.FlowerBand, 0.6f) };
    public (Prop Prop, float W)[] Props { get; init; } = { (Prop.None, 5), (Prop.Bag, 1), (Prop.Basket, 1), (Prop.Book, 0.6f), (Prop.Balloon, 0.5f), (Prop.Cane, 0.5f), (Prop.Bread, 0.6f), (Prop.IceCream, 0.5f), (Prop.Umbrella, 0.4f) };
    /// <summary>
    /// Weights are relative and need no fixed sum: these total 16.1, so Human comes up about 62
    /// times in 100.
    /// </summary>
    public (Species Species, float W)[] Species { get; init; } = { (Characters.Species.Human, 10), (Characters.Species.Cat, 1), (Characters.Species.Dog, 1), (Characters.Species.Bear, 0.6f), (Characters.Species.Rabbit, 0.6f), (Characters.Species.Fox, 0.5f), (Characters.Species.Pig, 0.5f), (Characters.Species.Mouse, 0.5f), (Characters.Species.Owl, 0.3f), (Characters.Species.Frog, 0.3f), (Characters.Species.Blob, 0.2f), (Characters.Species.Mushroom, 0.15f), (Characters.Species.Ghost, 0.1f), (Characters.Species.Robot, 0.1f), (Characters.Species.Cyclops, 0.1f), (Characters.Species.Sprout, 0.15f) };
    public (Top Top, float W)[] Tops { get; init; } = { (Top.Plain, 3), (Top.Stripes, 1.2f), (Top.Dots, 0.8f), (Top.Apron, 0.8f), (Top.Coat, 1), (Top.Dress, 1.2f), (Top.Overalls, 0.7f), (Top.Vest, 0.8f), (Top.Sweater, 0.8f), (Top.Robe, 0.3f) };

    public static readonly SKColor[] Skins = new[] { "#F3D3B4", "#E8BC94", "#D49E74", "#B57B54", "#8C5A3C", "#6B4430", "#F6DCC6" }.Select(SKColor.Parse).ToArray();
    public static readonly SKColor[] Hair = new[] { "#2E241F", "#5A3B24", "#8A5A34", "#C98E4A", "#E3C27A", "#B0ACA4", "#EFE9DE", "#A3432F" }.Select(SKColor.Parse).ToArray();

    /// <summary>
    /// Species with a single colour take no draw from r, so how far the generator advances depends
    /// on the species. The var pattern always matches and only names the chosen string for parsing.
    /// </summary>
    public static SKColor Fur(Species s, Rand r) => s switch
    {
        Characters.Species.Cat => r.Pick(new[] { "#E8A65A", "#8E8A84", "#3E3632", "#F2E6D2", "#C98E4A" }),
        Characters.Species.Dog => r.Pick(new[] { "#C99A66", "#8A5A34", "#EFE3C4", "#6B4430" }),
        Characters.Species.Bear => r.Pick(new[] { "#8A5A34", "#6B4430", "#C9A67A" }),
        Characters.Species.Rabbit => r.Pick(new[] { "#F2E6D2", "#C9B49A", "#A9A29A" }),
        Characters.Species.Fox => "#DA7C3A",
        Characters.Species.Pig => "#F0B3A4",
        Characters.Species.Mouse => r.Pick(new[] { "#A9A29A", "#C9B49A" }),
        Characters.Species.Owl => r.Pick(new[] { "#A07A52", "#8E8A84" }),
        Characters.Species.Frog => r.Pick(new[] { "#8DB05E", "#6E9A4E" }),
        Characters.Species.Blob => r.Pick(new[] { "#B58FC9", "#7FC2B8", "#E89AA8", "#F0C968" }),
        Characters.Species.Mushroom => "#F1E6CC",
        Characters.Species.Ghost => "#F4F1EA",
        Characters.Species.Robot => "#B4BCC0",
        Characters.Species.Cyclops => r.Pick(new[] { "#9CC28A", "#C9A0D8", "#E8B07A" }),
        Characters.Species.Sprout => "#A9C98A",
        _ => "#F3D3B4",
    } is var hex ? SKColor.Parse(hex) : default;

    /// <summary>
    /// Subtracts weights from a random point in the total until it drops below zero. With weights
    /// 4, 1, 1 and x = 4.5, the first leaves 0.5 and the second -0.5, so the second item wins.
    /// </summary>
    public static T Weighted<T>(Rand r, (T Item, float W)[] items)
    {
        var total = items.Sum(i => i.W);
        var x = r.Range(0f, total);
        foreach (var (item, w) in items)
        {
            x -= w;
            if (x < 0)
            {
                return item;
            }
        }

        // Reached when float rounding leaves x at or just above zero after the last weight; an
        // empty table throws here.
        return items[^1].Item;
    }

    /// <summary>
    /// Props with their own action take no draw; for the rest, Wave is listed twice and so has a 2
    /// in 6 chance.
    /// </summary>
    private static Anim AnimFor(Prop p, Rand r) => p switch
    {
        Prop.Book => Anim.Read,
        Prop.FishingRod or Prop.Net => Anim.Fish,
        Prop.Juggle => Anim.Juggle,
        Prop.Broom or Prop.Shovel => Anim.Sweep,
        _ => r.Pick(new[] { Anim.Wave, Anim.Hop, Anim.Dance, Anim.Cheer, Anim.Nod, Anim.Wave }),
    };

    /// <summary>A random look from this wardrobe; forced traits win over the draw.</summary>
    public Look Cast(string id, Rand r, Species? species = null, Hat? hat = null, Prop? prop = null)
    {
        // A forced species, hat or prop skips its weighted draw, so later traits can differ from
        // an unforced cast with the same seed.
        var sp = species ?? Weighted(r, Species);
        var k = new Look { Id = id };
        k.Species = sp;
        k.Skin = sp == Characters.Species.Human ? r.Pick(Skins) : Fur(sp, r);
        k.HairStyle = r.Range(0, 7);
        k.HairColor = r.Pick(Hair);
        k.Hat = hat ?? Weighted(r, Hats);
        if (sp == Characters.Species.Mushroom)
        {
            // Clears even a hat the caller forced.
            k.Hat = Hat.None;
        }

        k.HatColor = r.Pick(Cloth);
        if (sp == Characters.Species.Mushroom)
        {
            k.HatColor = r.Pick(new[] { SKColor.Parse("#C2413B"), SKColor.Parse("#C98E4A"), SKColor.Parse("#8A6FB0") });
        }

        k.Top = Weighted(r, Tops);
        k.TopColor = r.Pick(Cloth);
        k.TopColor2 = Tone.Light(r.Pick(Cloth), 0.35f);
        // These tops replace the lightened second colour with a full-strength one, at the cost of
        // one more draw.
        if (k.Top is Top.Apron or Top.Overalls)
        {
            k.TopColor2 = r.Pick(Cloth);
        }

        k.Bottom = k.Top is Top.Dress or Top.Robe ? Bottom.Trousers : r.Pick(new[] { Bottom.Trousers, Bottom.Trousers, Bottom.Shorts, Bottom.Skirt });
        k.BottomColor = Tone.Dark(r.Pick(Cloth), 0.2f);
        k.ShoeColor = r.Pick(new[] { "#3E3632", "#5A3B24", "#7A5532", "#2E3A4A" }.Select(SKColor.Parse).ToArray());
        k.Prop = prop ?? Weighted(r, Props);
        k.PropColor = r.Pick(Cloth);
        k.Anim = AnimFor(k.Prop, r);
        k.Glasses = sp == Characters.Species.Human && r.Chance(0.15f);
        // For humans the chance is drawn before the top is checked, so a Dress drops the beard
        // without shifting later draws.
        k.Beard = sp == Characters.Species.Human && r.Chance(0.15f) && k.Top is not Top.Dress;
        k.Scarf = r.Chance(0.15f);
        k.ScarfColor = r.Pick(Cloth);
        var child = sp == Characters.Species.Human && r.Chance(0.18f);
        k.LegLen = child ? r.Range(22f, 26f) : r.Range(30f, 38f);
        k.TorsoLen = child ? r.Range(28f, 31f) : r.Range(34f, 41f);
        k.TorsoW = r.Range(26f, 36f) * (sp is Characters.Species.Bear or Characters.Species.Pig ? 1.15f : 1f);
        k.HeadR = child ? r.Range(14.5f, 16f) : r.Range(14.5f, 17.5f);
        // Arms follow the torso instead of a draw, which keeps children in proportion: a torso of
        // 40 gives arms of 34.
        k.ArmLen = k.TorsoLen * 0.85f;
        // the still frame's pose: relaxed, a little different for everyone
        k.ArmFRot = k.Prop is Prop.None ? r.Range(-10f, 40f) : r.Range(20f, 40f);
        k.ArmBRot = r.Range(-30f, 8f);
        k.HeadRot = r.Range(-8f, 8f);
        k.Lean = r.Range(-4f, 4f);
        k.LegFRot = r.Range(-4f, 10f);
        k.LegBRot = r.Range(-10f, 4f);
        return k;
    }
}
