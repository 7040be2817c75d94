namespace Peekhaven.Services;

/// <summary>The online leaderboards the daily challenge posts to.</summary>
public interface ILeaderboards
{
    /// <summary>Posts a score (higher is better) to the named leaderboard.</summary>
    void PostScore(string leaderboardName, int score);
}
