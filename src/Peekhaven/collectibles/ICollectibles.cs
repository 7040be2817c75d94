namespace Peekhaven.Collectibles;

/// <summary>What play needs of the collectible cards.</summary>
public interface ICollectibles
{
    /// <summary>The price of the next card, or null when the catalogue is not there.</summary>
    int? collectiblePrice { get; }

    bool allCollectiblesUnlocked { get; }
}
