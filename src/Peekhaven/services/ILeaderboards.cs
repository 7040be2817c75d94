using Peekhaven.Play;

namespace Peekhaven.Services;

/// <summary>The online leaderboards the daily challenge posts to, as the rest of the game sees them.</summary>
public interface ILeaderboards
{
    /// <summary>Posts a score (higher is better) to the named leaderboard.</summary>
    void PostScore(string leaderboardName, int score);

    /// <summary>Signs in; with a level, starts it once signed in (or once the player chose to go on without).</summary>
    void Login(LevelData? levelData);

    /// <summary>A leaderboard request is in flight; the daily completion screen waits for it.</summary>
    bool isLoadingLeaderboard { get; }

    /// <summary>The player's 1-based place after the last posted time; −1 while unknown.</summary>
    int playerCurrentPlace { get; }

    /// <summary>Signed in as the current profile, with a display name.</summary>
    bool IsAuthorised();
}
