using Peekhaven.Collectibles;
using Peekhaven.Modes;
using Peekhaven.PowerUps;
using Peekhaven.Services;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Shell;

/// <summary>
/// The services the managers provide to every scene. Each starts as a stand-in that logs once that the
/// service is missing; a manager puts itself in its place when it is created.
/// </summary>
public sealed class ServiceSet
{
    public IAnalytics analytics { get; set; } = new MissingAnalytics();

    public IDailyClock dailyClock { get; set; } = new MissingDailyClock();

    public IPowerUps powerUps { get; set; } = new MissingPowerUps();

    public INotifications notifications { get; set; } = new MissingNotifications();

    public IReviews reviews { get; set; } = new MissingReviews();

    public ILeaderboards leaderboards { get; set; } = new MissingLeaderboards();

    public ICollectibles collectibles { get; set; } = new MissingCollectibles();

    public IOnlineBackend online { get; set; } = new MissingOnlineBackend();

    /// <summary>The player's comfort choices, read from the preferences when the set is made.</summary>
    public Comfort.ComfortSettings comfort { get; set; } = Comfort.ComfortSettings.Load();
}
