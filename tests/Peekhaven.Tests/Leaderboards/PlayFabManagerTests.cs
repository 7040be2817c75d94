/*
 * Checks how PlayFabManager formats rows, authorises the player, logs in, shows boards, finds a
 * place after posting and recovers from failures. Most tests prepare the backend, call the manager
 * as a button or the game would, let Settle apply the replies, and then assert on the manager, the
 * view, the log or the backend's calls. Setting Backend.gate holds requests open, so that the
 * loading flag can be seen while it is set.
 */
using Peekhaven.Engine;
using Peekhaven.Leaderboards;
using Peekhaven.Online;
using Peekhaven.Play;

namespace Peekhaven.Tests.Leaderboards;

/// <summary>
/// Board scores are int.MaxValue minus the time in milliseconds, so a faster run has the higher
/// score and sorts first. Login takes the level to start afterwards, and null when the player came
/// from the leaderboard menu.
/// </summary>
public sealed class PlayFabManagerTests : LeaderboardTest
{
    /// <summary>
    /// The cases sit on the edges: 59,999 ms is the last value below a minute, 83,500 ms is 1
    /// minute 23.5 seconds, and 6,000,000 ms is 100 minutes, the first value that needs a third
    /// minute digit and so shows 99.
    /// </summary>
    [Theory]
    [InlineData(60_000L, "01:00.000")]
    [InlineData(59_999L, "00:59.999")]
    [InlineData(83_500L, "01:23.500")]
    [InlineData(6_000_000L, "99:00.000")]
    [InlineData(0L, "00:00.000")]
    public void Times_show_minutes_seconds_and_milliseconds_after_the_fixed_width_tag(long milliseconds, string shown)
    {
        using var log = Log.Capture();
        Assert.Equal(PlayFabManager.TimePrefix + shown, PlayFabManager.ConvertScoreValueToTime(milliseconds));
        Assert.Contains("bestTimeValue: " + milliseconds, log.Messages);
    }

    /// <summary>
    /// RowTime takes a board score and not a time. A score of 0 therefore means int.MaxValue
    /// milliseconds, about 35,791 minutes, which must hit the same cap.
    /// </summary>
    [Fact]
    public void Six_thousand_seconds_caps_the_minutes_at_99()
    {
        Assert.StartsWith(PlayFabManager.TimePrefix + "99:", PlayFabManager.ConvertScoreValueToTime(6_000_000L));
        Assert.StartsWith(PlayFabManager.TimePrefix + "99:", PlayFabManager.RowTime(0));
    }

    /// <summary>
    /// The cut depends on the full length: 20 characters pass unchanged, while 21 become the first
    /// 16 plus three dots, 19 in all. Empty and null names both fall back to the placeholder.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijklmnopqrstu", "Abcdefghijklmnop...")] // 21 characters
    [InlineData("Abcdefghijklmnopqrst", "Abcdefghijklmnopqrst")] // 20 stay whole
    [InlineData("", PlayFabManager.PlaceholderName)]
    [InlineData(null, PlayFabManager.PlaceholderName)]
    public void Names_over_twenty_characters_show_sixteen_and_an_ellipsis(string? name, string shown)
        => Assert.Equal(shown, PlayFabManager.ShownName(name));

    /// <summary>
    /// Each stage repairs only the condition that failed before it, so the next check is reached. A
    /// fresh log capture per stage, compared as a whole, also proves that the checks after the
    /// failing one write nothing.
    /// </summary>
    [Fact]
    public void Authorisation_checks_the_id_then_the_profile_then_the_name_and_says_which_failed()
    {
        using (var log = Log.Capture())
        {
            Assert.False(Manager.isPlayFabAuthorised());
            Assert.Equal(new[] { "playfab unauthorised - null playfab id" }, log.Messages);
        }

        // A null name is set here as well, yet only the id mismatch is logged, which shows that
        // the profile check comes before the name check.
        Manager.customPlayfabID = "someone-else";
        Manager.DisplayName = null;
        using (var log = Log.Capture())
        {
            Assert.False(Manager.isPlayFabAuthorised());
            Assert.Equal(new[] { "playfab id - someone-else", "orvana id - " + ProfileId, "playfab unauthorised - does not matcg orvana id" }, log.Messages);
        }

        Manager.customPlayfabID = ProfileId;
        using (var log = Log.Capture())
        {
            Assert.False(Manager.isPlayFabAuthorised());
            Assert.Equal(new[] { "playfab unauthorised - null display name" }, log.Messages);
        }

        Manager.DisplayName = "Tall Heron";
        using (var log = Log.Capture())
        {
            Assert.True(Manager.isPlayFabAuthorised());
            Assert.Equal(new[] { "playfab authorised" }, log.Messages);
        }
    }

    /// <summary>
    /// The rival is added first and becomes P1, so the player is P2. The rival's 90,000 ms gives a
    /// higher score than the player's 120,000 ms and takes place 1 with 01:30.000.
    /// </summary>
    [Fact]
    public void A_named_account_logs_in_shows_the_board_and_enables_your_results_once_it_has_a_time()
    {
        Backend.Add("rival", "Rival Fox", int.MaxValue - 90_000);
        Backend.Add(ProfileId, "Tall Heron", int.MaxValue - 120_000);
        using var log = Log.Capture();
        Manager.Login(null);
        Settle();

        Assert.Contains("Login Success", log.Messages);
        // The session ticket grants access to the account, so it must not reach the log.
        Assert.DoesNotContain(log.Messages, m => m.Contains("ticket-", StringComparison.Ordinal));
        Assert.Equal(("Tall Heron", "P2"), (Manager.DisplayName, Manager.playfabID));
        Assert.Equal(LeaderboardMenuState.TopResults, View.state);
        Assert.False(Manager.isLoadingLeaderboard);
        var rows = View.positions;
        // Two entries fill two rows; the third must be hidden rather than left with old content.
        Assert.Equal(new[] { true, true, false }, rows.Take(3).Select(r => r.shown));
        Assert.Equal(("1", "Rival Fox", PlayFabManager.TimePrefix + "01:30.000"), (rows[0].defaultPositionText!.text, rows[0].usernameText!.text, rows[0].scoreText!.text));
        Assert.Equal(Manager.defaultNameColour, rows[0].usernameText!.color);
        // The second row is the player's own, matched by player id, and both its name and its
        // place take the highlight colour.
        Assert.Equal(Manager.highlightNameColour, rows[1].usernameText!.color);
        Assert.Equal(Manager.highlightNameColour, rows[1].defaultPositionText!.color);
        Assert.True(View.yourResultsEnabled);
        Assert.Contains("Statistic (Daily Mode): " + (int.MaxValue - 120_000), log.Messages);
        Assert.Contains("resultstatistics: 1", log.Messages);
    }

    /// <summary>
    /// SignIn adds an account without a statistic, so the board comes back empty. The placeholder's
    /// time is plain text without TimePrefix, and its row keeps the default colour even though it
    /// reads place 1.
    /// </summary>
    [Fact]
    public void An_empty_board_shows_one_placeholder_row_and_no_statistics_disable_your_results()
    {
        SignIn();
        var first = View.positions[0];
        Assert.True(first.shown);
        Assert.Equal(("1", "------", "00:00.000"), (first.defaultPositionText!.text, first.usernameText!.text, first.scoreText!.text));
        Assert.Equal(Manager.defaultNameColour, first.usernameText.color);
        Assert.All(View.positions.Skip(1), r => Assert.False(r.shown));
        Assert.False(View.yourResultsEnabled);
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void Places_from_100_use_the_low_place_label(int place, bool normal)
    {
        SignIn();
        // Entry positions count from 0, so place 99 is sent as position 98. The only account is
        // P1, which makes this the player's own row.
        Backend.aroundPlayerReply = () => new[] { new LeaderboardEntry(place - 1, "P1", "Tall Heron", 5) };
        Manager.GetLeaderboardAroundPlayer(PlayFabManager.StatisticName);
        Settle();
        var row = View.positions[0];
        Assert.Equal(normal, row.defaultPositionText!.sceneObject.activeSelf);
        Assert.Equal(!normal, row.lowPositionText!.sceneObject.activeSelf);
        // From 100 the text moves to the other label and gains a prefix: 99 shows as "99", 100 as
        // "NO. 100".
        Assert.Equal(normal ? place.ToString() : "NO. " + place, normal ? row.defaultPositionText.text : row.lowPositionText.text);
        Assert.Equal(0, View.scrolledTo);
    }

    [Fact]
    public void Around_player_results_scroll_to_the_players_row()
    {
        SignIn();
        // Positions run from 40 to 59 and the player is at 47, so the row index is 47 - 40 = 7
        // while the shown place is 48. Scrolling must use the index in the reply, not the place.
        Backend.aroundPlayerReply = () => Enumerable.Range(40, 20).Select(p => new LeaderboardEntry(p, p == 47 ? "P1" : "X" + p, "N" + p, 1000 - p)).ToList();
        Manager.OnYourResultsButtonClick();
        Settle();
        Assert.Equal(7, View.scrolledTo);
        Assert.Equal("48", View.positions[7].defaultPositionText!.text);
        Assert.Equal(Manager.highlightNameColour, View.positions[7].usernameText!.color);
    }

    /// <summary>
    /// The player's 45.25 seconds is slower than the rival's 30, so the expected place is 2. The
    /// place comes from a request around the player that follows the post, and one attempt is
    /// enough because the backend has stored the score by then.
    /// </summary>
    [Fact]
    public void A_posted_time_finds_the_players_place()
    {
        Backend.Add("rival", "Rival Fox", int.MaxValue - 30_000);
        SignIn();
        using var log = Log.Capture();
        var score = LevelProgression.DailyScore(45.25f);
        // Set only after signing in, since a gate would hold the login too. It keeps the post
        // pending so that the loading flag can be checked before the reply.
        Backend.gate = new TaskCompletionSource();
        Manager.PostScore(PlayFabManager.StatisticName, score);
        Settle();
        Assert.True(Manager.isLoadingLeaderboard);
        Backend.gate.SetResult();
        Settle();
        Assert.Equal(2, Manager.playerCurrentPlace);
        Assert.Equal(1, Manager.attemptsToGetCurrentPlace);
        Assert.False(Manager.isLoadingLeaderboard);
        Assert.Contains("Best Time Added: " + score + "!", log.Messages);
        Assert.Contains("Leaderboard update successfully", log.Messages);
        Assert.Equal(score, Backend.Of(ProfileId).statistics["Daily Mode"]);
    }

    /// <summary>
    /// A score of 0 on the player's own row counts as a board that has not caught up with the post,
    /// so the manager asks again. After six such replies it gives up, leaves the place at -1 and
    /// clears the loading flag.
    /// </summary>
    [Fact]
    public void Six_replies_still_at_zero_end_with_no_place_after_exactly_six_requests()
    {
        SignIn();
        Backend.aroundPlayerReply = () => new[] { new LeaderboardEntry(0, "P1", "Tall Heron", 0) };
        // Drops the calls made while signing in, so the count covers only what the post caused.
        Backend.calls.Clear();
        Manager.PostScore(PlayFabManager.StatisticName, 12345);
        // Each retry needs frames of its own, so this waits longer than the default four.
        Settle(20);
        Assert.Equal(6, Backend.calls.Count(c => c == "GetLeaderboardAroundPlayer"));
        Assert.Equal(6, Manager.attemptsToGetCurrentPlace);
        Assert.Equal(-1, Manager.playerCurrentPlace);
        Assert.False(Manager.isLoadingLeaderboard);
    }

    /// <summary>
    /// Unlike a zero score, a reply without the player's row is not asked for again: one attempt,
    /// then -1.
    /// </summary>
    [Fact]
    public void No_matching_row_leaves_the_place_unknown()
    {
        SignIn();
        Backend.aroundPlayerReply = () => new[] { new LeaderboardEntry(0, "someone", "Other", 77) };
        Manager.PostScore(PlayFabManager.StatisticName, 12345);
        Settle();
        Assert.Equal((-1, 1, false), (Manager.playerCurrentPlace, Manager.attemptsToGetCurrentPlace, Manager.isLoadingLeaderboard));
    }

    /// <summary>
    /// There is no SignIn here, so the player id is still null. The check has to stop the post
    /// before a request is made or the loading flag is set, as no reply would come to clear it.
    /// </summary>
    [Fact]
    public void An_unauthorised_post_sends_nothing()
    {
        Backend.calls.Clear();
        using var log = Log.Capture();
        Manager.PostScore(PlayFabManager.StatisticName, 12345);
        Settle();
        Assert.Empty(Backend.calls);
        Assert.False(Manager.isLoadingLeaderboard);
        Assert.Equal(new[] { "playfab unauthorised - null playfab id" }, log.Messages);
    }

    /// <summary>
    /// Covers a failure at each step: "post" fails when sending the score, "place" lets the score
    /// through and fails on the lookup after it, and "board" fails when fetching the top results.
    /// </summary>
    [Theory]
    [InlineData("post")]
    [InlineData("place")]
    [InlineData("board")]
    public void A_failed_request_clears_loading_and_logs_the_failure(string which)
    {
        SignIn();
        if (which == "place")
        {
            // Only the request around the player throws, so the statistic update before it still
            // succeeds.
            Backend.aroundPlayerReply = () => throw new GameServicesException(GameServicesErrorKind.ServerError, "board broke");
        }
        else
        {
            Backend.failAll = GameServicesErrorKind.Unreachable;
        }

        using var log = Log.Capture();
        // Holds the request so that the test sees loading go from true to false, and not merely
        // end as false.
        Backend.gate = new TaskCompletionSource();
        if (which == "board")
        {
            Manager.OnTopResultsButtonClick();
        }
        else
        {
            Manager.PostScore(PlayFabManager.StatisticName, 12345);
        }

        Settle();
        Assert.True(Manager.isLoadingLeaderboard);
        Backend.gate.SetResult();
        Settle();
        Assert.False(Manager.isLoadingLeaderboard);
        Assert.Contains(PlayFabManager.ErrorLine, log.Warnings);
        Assert.Equal(-1, Manager.playerCurrentPlace);

        // The buttons answer again once the failure is in.
        Backend.gate = null;
        // With the failure scripts removed, the next click can succeed, provided the loading flag
        // no longer blocks it.
        Backend.failAll = null;
        Backend.aroundPlayerReply = null;
        Manager.OnTopResultsButtonClick();
        Settle();
        Assert.Contains(Backend.calls, c => c == "GetLeaderboard");
        Assert.False(Manager.isLoadingLeaderboard);
    }

    /// <summary>
    /// The first click sets the loading flag and the next two are dropped, whichever button they
    /// come from. Calls are recorded before they wait at the gate, so a second request would show
    /// up here even while pending.
    /// </summary>
    [Fact]
    public void A_request_in_flight_keeps_the_result_buttons_from_asking_twice()
    {
        SignIn();
        Backend.gate = new TaskCompletionSource();
        Backend.calls.Clear();
        Manager.OnTopResultsButtonClick();
        Manager.OnYourResultsButtonClick();
        Manager.OnTopResultsButtonClick();
        Settle();
        Assert.Equal(new[] { "GetLeaderboard" }, Backend.calls);
        Assert.True(Manager.isLoadingLeaderboard);
        Backend.gate.SetResult();
        Assert.True(StepUntil(() => !Manager.isLoadingLeaderboard));
    }

    /// <summary>
    /// With a stored name there is nothing to ask the player, so login leads directly to the
    /// transition and the leaderboard menu is never opened.
    /// </summary>
    [Fact]
    public void Daily_start_with_a_named_account_goes_straight_into_the_level()
    {
        Backend.Add(ProfileId, "Tall Heron");
        using var log = Log.Capture();
        Manager.Login(Daily);
        Settle();
        Assert.Contains("currentLevelData.identifier:DailyChallenge", log.Messages);
        Assert.Contains("levelData.identifier:DailyChallenge", log.Messages);
        Assert.True(Transitions.isTransitioning);
        Assert.Equal(0, View.opened);
        Assert.False(Manager.generatingNameForDailyMode);
    }

    /// <summary>
    /// No account is added, so the login creates one without a name. That sends the daily start
    /// through the menu, and the level must wait until the name is confirmed.
    /// </summary>
    [Fact]
    public void Daily_start_without_a_name_opens_the_menu_generates_one_and_confirming_plays_and_stores_it()
    {
        Manager.Login(Daily);
        Settle();
        Assert.Equal(1, View.opened);
        Assert.True(Manager.generatingNameForDailyMode);
        Assert.Equal(new[] { LeaderboardMenuState.GeneratingName, LeaderboardMenuState.NameGenerated }, View.states);
        Assert.Equal("Quick Otter 1", View.name);
        // The manager already holds the generated name, but the backend account receives it only
        // on confirming, as the check on displayName below shows.
        Assert.Equal("Quick Otter 1", Manager.DisplayName);
        Assert.False(Transitions.isTransitioning);

        // Another name, then keep it.
        Manager.OnRetryNameButtonClick();
        Settle();
        // Each retry asks the backend for a new name, and the one confirmed is the last one shown.
        Assert.Equal("Quick Otter 2", View.name);
        using var log = Log.Capture();
        Manager.OnConfirmNameButtonClick();
        Settle();
        Assert.False(Manager.generatingNameForDailyMode);
        Assert.True(Transitions.isTransitioning);
        Assert.Equal("Quick Otter 2", Backend.Of(ProfileId).displayName);
        Assert.Contains("Display name saved", log.Messages);
        Assert.True(Manager.isPlayFabAuthorised());
    }

    /// <summary>
    /// The same nameless login, but with no level: the view is not told to open, and confirming
    /// leads to the top results instead of a transition.
    /// </summary>
    [Fact]
    public void Confirming_from_the_leaderboard_menu_shows_the_board()
    {
        Manager.Login(null);
        Settle();
        Assert.Equal(0, View.opened);
        Assert.False(Manager.generatingNameForDailyMode);
        Manager.OnConfirmNameButtonClick();
        Settle();
        Assert.Equal(LeaderboardMenuState.TopResults, View.state);
        Assert.False(Transitions.isTransitioning);
    }

    /// <summary>
    /// A daily start must stay playable without a connection. The failure opens the menu, shows
    /// ConnectionFailed and sets the flag that marks the offline choice.
    /// </summary>
    [Fact]
    public void A_failed_daily_login_offers_to_play_offline_and_continuing_starts_the_level()
    {
        Backend.failAll = GameServicesErrorKind.Unreachable;
        using var log = Log.Capture();
        Manager.Login(Daily);
        Settle();
        Assert.Contains(PlayFabManager.ErrorLine, log.Warnings);
        Assert.True(Manager.cantConnectToLeaderboardsForDailyMode);
        Assert.Equal(1, View.opened);
        Assert.Equal(LeaderboardMenuState.ConnectionFailed, View.state);

        // A retry that fails again still lets the player go on without the leaderboard.
        Manager.OnRetryLoginButtonClick();
        Settle();
        // The offline choice has to outlast the level data: currentLevelData is null after the
        // retry, yet the flag stays set and continuing still starts the transition.
        Assert.Null(Manager.currentLevelData);
        Assert.True(Manager.cantConnectToLeaderboardsForDailyMode);
        Assert.Equal(LeaderboardMenuState.ConnectionFailed, View.state);
        Manager.OnContinueWithoutLoginButtonClick();
        Assert.True(Transitions.isTransitioning);
    }

    /// <summary>
    /// Without a level to start there is nothing to play offline, so the same failure leaves the
    /// flag false and does not open the menu.
    /// </summary>
    [Fact]
    public void A_failed_login_from_the_menu_shows_the_failure_without_the_offline_choice()
    {
        Backend.failAll = GameServicesErrorKind.Unreachable;
        Manager.Login(null);
        Settle();
        Assert.False(Manager.cantConnectToLeaderboardsForDailyMode);
        Assert.Equal(0, View.opened);
        Assert.Equal(LeaderboardMenuState.ConnectionFailed, View.state);
    }

    [Fact]
    public void A_failed_name_shows_the_name_failure_and_continuing_without_a_name_still_plays()
    {
        // Only name generation fails; the login before it succeeds, so the flow ends in NameFailed
        // and not in ConnectionFailed.
        Backend.failOn.Add("GetDisplayName");
        Manager.Login(Daily);
        Settle();
        Assert.Equal(LeaderboardMenuState.NameFailed, View.state);
        Manager.OnContinueWithoutNameButtonClick();
        Assert.False(Manager.generatingNameForDailyMode);
        Assert.True(Transitions.isTransitioning);
    }

    /// <summary>
    /// Here the same button has no level to start, so it sends the player home once.
    /// </summary>
    [Fact]
    public void Continuing_without_a_name_from_the_menu_goes_home()
    {
        Manager.Login(null);
        Settle();
        Manager.OnContinueWithoutNameButtonClick();
        Assert.Equal(1, View.returnedHome);
        Assert.False(Transitions.isTransitioning);
    }
}
