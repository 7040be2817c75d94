using Peekhaven.Engine;

namespace Peekhaven.Collectibles;

/// <summary>The card catalogue: the price of a card, the regular cards bought with coins and the daily cards won in the daily challenge.</summary>
public sealed class CollectiblesData : DataAsset
{
    public const string ResourcePath = "cards/collectibles";

    public int collectiblePrice;
    public CollectibleData[] collectibles = Array.Empty<CollectibleData>();
    public CollectibleData[] dailyCollectibles = Array.Empty<CollectibleData>();

    public CollectibleData? CollectibleDataForIdentifier(string identifier) => Find(collectibles, identifier);

    public CollectibleData? DailyCollectibleDataForIdentifier(string identifier) => Find(dailyCollectibles, identifier);

    /// <summary>A regular or a daily card by identifier.</summary>
    public CollectibleData? AnyForIdentifier(string identifier) => Find(collectibles, identifier) ?? Find(dailyCollectibles, identifier);

    private static CollectibleData? Find(CollectibleData[] cards, string identifier)
    {
        foreach (var c in cards)
        {
            if (string.Equals(c.identifier, identifier, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }
}
