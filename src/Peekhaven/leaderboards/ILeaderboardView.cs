namespace Peekhaven.Leaderboards;

/// <summary>The leaderboard menu as the leaderboard manager drives it; the menu scene's menu puts itself here while it exists.</summary>
public interface ILeaderboardView
{
    /// <summary>The rows, in board order; the manager fills as many as a reply has entries.</summary>
    IReadOnlyList<LeaderboardPosition> positions { get; }

    void ShowState(LeaderboardMenuState state);

    /// <summary>Puts a generated name into the name label.</summary>
    void SetName(string displayName);

    void SetYourResultsEnabled(bool enabled);

    /// <summary>Scrolls the row list so that row <paramref name="index"/> is in view.</summary>
    void ScrollToRow(int index);

    /// <summary>Brings the leaderboard menu on screen (a swap from the menu shown now).</summary>
    void Open();

    /// <summary>Goes back to the home menu.</summary>
    void ReturnHome();
}
