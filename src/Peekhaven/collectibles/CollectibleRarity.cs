namespace Peekhaven.Collectibles;

/// <summary>How rare a card reads. Only its label and reveal sound change: every card is drawn with the same chance.</summary>
public enum CollectibleRarity
{
    NotRare = 0,
    Rare = 1,
    VeryRare = 2,
    SuperRare = 3,
    OneOfAKind = 4,
}
