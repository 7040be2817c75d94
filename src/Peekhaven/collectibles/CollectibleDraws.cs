using Peekhaven.Engine;
using Peekhaven.Persistence;

namespace Peekhaven.Collectibles;

/// <summary>
/// Which card a player gets. A card is owned when its identifier is in the record; draws only ever pick among the
/// cards not owned, each with the same chance, so nobody gets a duplicate.
/// </summary>
public static class CollectibleDraws
{
    /// <summary>Days the daily cards rest after one is won: a card can come again on the fourth completion after it.</summary>
    public const int DailyCardRest = 3;

    /// <summary>The cards of <paramref name="cards"/> the record does not own, in catalogue order.</summary>
    public static List<CollectibleData> Unowned(IReadOnlyList<CollectibleData> cards, SaveData record)
    {
        var list = new List<CollectibleData>();
        foreach (var c in cards)
        {
            if (!record.IsCollectibleUnlocked(c.identifier))
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>Owned regular cards: owned identifiers that are not daily cards (the progress bar's count).</summary>
    public static int OwnedRegularCount(CollectiblesData data, SaveData record)
    {
        var n = 0;
        foreach (var id in record.collectiblesUnlocked)
        {
            if (data.DailyCollectibleDataForIdentifier(id) == null)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The unlock is open while the player can pay and some regular card is still missing.</summary>
    public static bool CanUnlock(CollectiblesData data, SaveData record)
        => record.gold >= data.collectiblePrice && HasUnowned(data.collectibles, record);

    /// <summary>Whether some card of <paramref name="cards"/> is not owned; allocates nothing (the home button asks every frame).</summary>
    public static bool HasUnowned(IReadOnlyList<CollectibleData> cards, SaveData record)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (!record.IsCollectibleUnlocked(cards[i].identifier))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The regular card an unlock reveals: the first missing one in the tutorial, otherwise one of the missing ones
    /// by a single draw of the shared generator. Null when every regular card is owned.
    /// </summary>
    public static CollectibleData? DrawRegular(CollectiblesData data, SaveData record, bool tutorial)
    {
        var unowned = Unowned(data.collectibles, record);
        if (unowned.Count == 0)
        {
            return null;
        }

        return tutorial ? unowned[0] : unowned[Rng.Range(0, unowned.Count)];
    }

    /// <summary>
    /// A completed daily challenge: with the rest counter at 0 and a daily card still missing, one of the missing
    /// daily cards is added to the record and the counter set to rest; otherwise the counter drops by one (not
    /// below 0). Returns the card won, or null.
    /// </summary>
    public static CollectibleData? AwardDaily(CollectiblesData data, SaveData record)
    {
        var unowned = Unowned(data.dailyCollectibles, record);
        if (unowned.Count == 0 || record.dailyCollectibleCounter != 0)
        {
            record.dailyCollectibleCounter = Math.Max(0, record.dailyCollectibleCounter - 1);
            return null;
        }

        var card = unowned[Rng.Range(0, unowned.Count)];
        record.collectiblesUnlocked.Add(card.identifier);
        record.dailyCollectibleCounter = DailyCardRest;
        return card;
    }
}
