using Peekhaven.Engine;
using Peekhaven.Persistence;
using Peekhaven.Shell;

namespace Peekhaven.Collectibles;

/// <summary>
/// The card service of the managers' scene: the price and catalogue for play and the menus, and the daily
/// card rule for the daily completion screen.
/// </summary>
public sealed class CollectiblesManager : Singleton<CollectiblesManager>, ICollectibles
{
    /// <summary>The catalogue; without one set here the application controller's is used.</summary>
    public CollectiblesData? data;

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.collectibles = this;
        }
    }

    public CollectiblesData? collectiblesData => data ?? (AppController.instanceExists ? AppController.instance.collectiblesData : null);

    public int? collectiblePrice => collectiblesData?.collectiblePrice;

    public bool allCollectiblesUnlocked
    {
        get
        {
            var catalogue = collectiblesData;
            return catalogue != null && !CollectibleDraws.HasUnowned(catalogue.collectibles, Play.PlayRecord.current);
        }
    }

    public CollectibleData? AwardDailyCollectible(SaveData record)
    {
        var catalogue = collectiblesData;
        if (catalogue == null)
        {
            Log.Warning("daily card: no card catalogue");
            return null;
        }

        return CollectibleDraws.AwardDaily(catalogue, record);
    }
}
