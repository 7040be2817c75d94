using Peekhaven.Clues;
using Peekhaven.Collectibles;
using Peekhaven.Modes;
using Peekhaven.Notebooks;
using Peekhaven.PowerUps;
using Peekhaven.Reactions;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Play;

/// <summary>
/// The services one game scene plays with: the managers' (through <see cref="app"/>) and the scene's own
/// (tutorials, notebook, celebration screens, zen builder, exits). The game scene builds it; a part that the
/// scene does not have is a stand-in that logs once. Tests replace members of their own session.
/// </summary>
public sealed class PlaySession
{
    public PlaySession(ServiceSet app) => this.app = app;

    public ServiceSet app { get; set; }

    public ITutorials tutorials { get; set; } = new MissingTutorials();

    public INotebook notebook { get; set; } = new MissingNotebook();

    public IProgressionScreens screens { get; set; } = new MissingProgressionScreens();

    public IZenMaps zenMaps { get; set; } = new MissingZenMaps();

    public IPlayExits exits { get; set; } = new TransitionPlayExits();

    public IMapReactions reactions { get; set; } = new MissingReactions();

    public IClues clues { get; set; } = new MissingClues();

    public IAnalytics analytics => app.analytics;

    public IPowerUps powerUps => app.powerUps;

    public INotifications notifications => app.notifications;

    public IReviews reviews => app.reviews;

    public ILeaderboards leaderboards => app.leaderboards;

    public ICollectibles collectibles => app.collectibles;
}
