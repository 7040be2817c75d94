using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;

namespace Peekhaven.Collectibles;

/// <summary>A card's rarity under it, in the player's language and in parentheses.</summary>
public sealed class CollectibleCardRarityText : Component, ILocalizeTarget
{
    public Label? text;
    public Localize? localize;

    /// <summary>The term of each rarity; an unknown value has none.</summary>
    public static string? Term(CollectibleRarity rarity) => rarity switch
    {
        CollectibleRarity.NotRare => "Light/Rarity1",
        CollectibleRarity.Rare => "Light/Rarity2",
        CollectibleRarity.VeryRare => "Light/Rarity3",
        CollectibleRarity.SuperRare => "Light/Rarity4",
        CollectibleRarity.OneOfAKind => "Light/Rarity5",
        _ => null,
    };

    public void SetRarity(CollectibleRarity rarity)
    {
        if (Term(rarity) is { } term)
        {
            localize?.SetTerm(term);
        }
    }

    public void SetLocalizedText(string translation)
    {
        if (text != null)
        {
            text.text = "(" + translation + ")";
        }
    }
}
