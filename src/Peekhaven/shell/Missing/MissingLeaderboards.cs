using Peekhaven.Engine;
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

public sealed class MissingLeaderboards : MissingService, ILeaderboards
{
    public MissingLeaderboards() : base("leaderboards") { }

    public void PostScore(string leaderboardName, int score)
    {
        Missing();
        Log.Warning($"{leaderboardName} score {score} not posted: no leaderboard");
    }
}
