/*
 * Answers for collectible cards with null or false, so no card is priced, listed or awarded; the
 * first read or award logs once through the base class.
 */
using Peekhaven.Collectibles;
using Peekhaven.Persistence;

namespace Peekhaven.Shell.Missing;

public sealed class MissingCollectibles : MissingService, ICollectibles
{
    public MissingCollectibles() : base("collectible cards") { }

    public int? collectiblePrice
    {
        get
        {
            Missing();
            return null;
        }
    }

    public bool allCollectiblesUnlocked
    {
        get
        {
            Missing();
            return false;
        }
    }

    public CollectiblesData? collectiblesData
    {
        get
        {
            Missing();
            return null;
        }
    }

    /// <summary>
    /// Null means that no card was awarded; the save record is left as it was.
    /// </summary>
    public CollectibleData? AwardDailyCollectible(SaveData record)
    {
        Missing();
        return null;
    }
}
