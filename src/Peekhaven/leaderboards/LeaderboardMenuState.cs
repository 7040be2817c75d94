namespace Peekhaven.Leaderboards;

/// <summary>What the leaderboard menu shows: connecting, the failure, the board, or the name steps.</summary>
public enum LeaderboardMenuState
{
    Connecting = 0,
    ConnectionFailed = 1,
    TopResults = 2,
    GeneratingName = 3,
    NameGenerated = 4,
    NameFailed = 5,
}
