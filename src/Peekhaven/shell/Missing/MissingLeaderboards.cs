/*
 * Drops scores with a warning and reports nobody as authorised, while Login still moves the player
 * on into the daily level.
 */
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

public sealed class MissingLeaderboards : MissingService, ILeaderboards
{
    public MissingLeaderboards() : base("leaderboards") { }

    public bool isLoadingLeaderboard => false;

    public int playerCurrentPlace => -1;

    public void PostScore(string leaderboardName, int score)
    {
        // The service notice appears once, but the warning below it is logged for every score that
        // is dropped.
        Missing();
        Log.Warning($"{leaderboardName} score {score} not posted: no leaderboard");
    }

    /// <summary>Without leaderboards the daily level simply starts.</summary>
    public void Login(LevelData? levelData)
    {
        Missing();
        // With no level, or before the transition controller is registered, the call ends here and
        // no level starts.
        if (levelData != null && TransitionController.instanceExists)
        {
            TransitionController.instance.TransitionToGame(levelData);
        }
    }

    public bool IsAuthorised() => false;
}
