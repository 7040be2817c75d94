using Peekhaven.Persistence;

namespace Peekhaven.Collectibles;

/// <summary>What play and the menus need of the collectible cards.</summary>
public interface ICollectibles
{
    /// <summary>The price of the next card, or null when the catalogue is not there.</summary>
    int? collectiblePrice { get; }

    bool allCollectiblesUnlocked { get; }

    /// <summary>The card catalogue, or null when it is not there.</summary>
    CollectiblesData? collectiblesData { get; }

    /// <summary>The daily card rule for one completed daily challenge on <paramref name="record"/>: the card won, or null.</summary>
    CollectibleData? AwardDailyCollectible(SaveData record);
}
