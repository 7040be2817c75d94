/*
 * Runs the leaderboard against the embedded store, with two save records of one machine acting as
 * two players. The constructor clears the command-line server address and adds the backend
 * manager, which the test confirms is the current, non-remote service. Each player signs up and
 * posts through the same helper, and the board is then read back from its rows.
 */
using Peekhaven.Engine;
using Peekhaven.Leaderboards;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>The leaderboard on the store inside the game: two local profiles of one machine meet on today's board.</summary>
public sealed class EmbeddedLeaderboardTests : LeaderboardTest
{
    public EmbeddedLeaderboardTests()
    {
        GameServicesSetting.commandLineUrl = null;
        Save.sceneObject.AddComponent<OnlineBackendManager>();
        Host.Step();
    }

    [Fact]
    public void Two_profiles_name_themselves_post_and_see_each_other_with_their_own_row_highlighted()
    {
        Assert.IsType<OnlineBackendManager>(GameServices.current.online);
        Assert.False(GameServices.current.online.isRemote);

        var first = SignUpAndPost(45.5f);
        Assert.Equal(1, Manager.playerCurrentPlace);
        Assert.True(File.Exists(GameServicesSetting.EmbeddedPath()));

        // Changing the record ID is what makes the next login a different player.
        Run(Save, Save.SetCurrentRecordID("profile-2"));
        var second = SignUpAndPost(50.25f);
        Assert.NotEqual(first, second);
        Assert.Equal(2, Manager.playerCurrentPlace);

        Manager.OnTopResultsButtonClick();
        Assert.True(StepUntil(() => !Manager.isLoadingLeaderboard && View.positions[1].shown));
        var rows = View.positions;
        // The shorter time ranks first, and 45.5 s is shown as 00:45.500 after the prefix.
        Assert.Equal((first, PlayFabManager.TimePrefix + "00:45.500"), (rows[0].usernameText!.text, rows[0].scoreText!.text));
        Assert.Equal((second, PlayFabManager.TimePrefix + "00:50.250"), (rows[1].usernameText!.text, rows[1].scoreText!.text));
        Assert.Equal(Manager.defaultNameColour, rows[0].usernameText!.color);
        Assert.Equal(Manager.highlightNameColour, rows[1].usernameText!.color);
        // Two posts, so a visible third row would mean a duplicate or leftover entry.
        Assert.False(rows[2].shown);
    }

    /// <summary>
    /// Logs in, confirms the generated name, posts the time and returns the name. States are
    /// cleared first so the wait cannot be met by the previous player's NameGenerated, and the post
    /// waits until loading has ended.
    /// </summary>
    private string SignUpAndPost(float seconds)
    {
        View.states.Clear();
        Manager.Login(null);
        Assert.True(StepUntil(() => View.state == LeaderboardMenuState.NameGenerated), "no name was generated");
        var name = Manager.DisplayName!;
        Assert.Equal(name, View.name);
        using var log = Log.Capture();
        Manager.OnConfirmNameButtonClick();
        Assert.True(StepUntil(() => log.Messages.Contains("Display name saved")));
        Assert.True(StepUntil(() => !Manager.isLoadingLeaderboard));

        Manager.PostScore(PlayFabManager.StatisticName, LevelProgression.DailyScore(seconds));
        Assert.True(StepUntil(() => !Manager.isLoadingLeaderboard));
        Assert.DoesNotContain(PlayFabManager.ErrorLine, log.Messages);
        return name;
    }

    public override void Dispose()
    {
        // The save object goes first, and one step runs before the base class tears down the rest.
        SceneObject.Destroy(Save.sceneObject);
        Host.Step();
        base.Dispose();
    }
}
