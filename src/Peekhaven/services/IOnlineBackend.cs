using Peekhaven.Online;

namespace Peekhaven.Services;

/// <summary>
/// The game-services backend this run talks to: the store inside the game by default, or our server when the
/// launch named one. The leaderboards and the analytics upload share it.
/// </summary>
public interface IOnlineBackend
{
    /// <summary>Never null; every failure comes back as a <see cref="GameServicesException"/>.</summary>
    IGameServicesBackend backend { get; }

    /// <summary>True when the backend is a server reached over the network.</summary>
    bool isRemote { get; }

    /// <summary>Where the backend lives, for the log: a file path or the server's address.</summary>
    string description { get; }
}
