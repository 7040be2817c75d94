namespace Peekhaven.Play;

/// <summary>
/// Where progression hands over to the menus and services: the three celebration screens, the leaderboard
/// and the review service. Empty means that piece is not in this build; progression still records everything.
/// </summary>
public static class ProgressionHandOffs
{
    public static Action? showLevelUnlocked;
    public static Action? showLevelCompleted;
    public static Action? showDailyLevelCompleted;

    /// <summary>Posts a score to the named leaderboard.</summary>
    public static Action<string, int>? postLeaderboardScore;

    /// <summary>Asks the platform for an in-app review.</summary>
    public static Action? requestReview;

    public static void Clear()
    {
        showLevelUnlocked = null;
        showLevelCompleted = null;
        showDailyLevelCompleted = null;
        postLeaderboardScore = null;
        requestReview = null;
    }
}
