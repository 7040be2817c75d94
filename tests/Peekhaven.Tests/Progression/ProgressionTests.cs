/*
 * Checks how finds unlock the next level and what happens when a story, daily, zen or tutorial
 * level ends. A test sets the saved Record and opens an entry of a small catalogue through Open,
 * then makes finds with QuickFind or calls LevelCompleted itself. The outcome shows up in the
 * record, the recorded events and the fake screens, exits and leaderboards. Whatever opening a
 * level should react to must be in the record before Open runs.
 */
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Progression;

public sealed class ProgressionTests : ProgressionTest
{
    private int _unlockScreens;

    /// <summary>
    /// Open hands this same Screens object to the session, so the counter can be attached before or
    /// after opening.
    /// </summary>
    private void CountUnlockScreens() => Screens.unlocked = () => _unlockScreens++;

    /// <summary>
    /// The threshold is 12 finds, so 14 passes it and 11 does not. A level older than the highest
    /// one unlocks nothing, nor does one with only hidden entries after it. Before a coming-soon
    /// entry the record still moves, from 4 to 5, but no screen is shown.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> UnlockCases => new()
    {
        // catalogue, playing index, highest before, finds, highest after, unlock screens
        { "plain", 3, 3, 14, 4, 1 },
        { "plain", 3, 5, 14, 5, 0 },
        { "next hidden", 3, 3, 14, 3, 0 },
        { "coming soon", 4, 4, 14, 5, 0 },
        { "plain", 3, 3, 11, 3, 0 },
        { "hidden first", 3, 3, 14, 4, 1 },
    };

    private static LevelsData CatalogueFor(string kind) => kind switch
    {
        "next hidden" => Catalogue(6, (4, true, false), (5, true, false)),
        "coming soon" => Catalogue(6, (5, false, true)),

        // Entry 0 hidden: "l4" is level index 3 and "l5" the one it opens.
        "hidden first" => Catalogue(8, (0, true, false)),
        _ => Catalogue(8),
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void The_unlock_comes_once_at_the_threshold_and_only_from_the_newest_level(string kind, int index, int highest, int finds,
        int highestAfter, int screens)
    {
        Record.highestUnlockedLevel = highest;
        var catalogue = CatalogueFor(kind);
        // The index counts visible entries only, so with entry 0 hidden, index 3 is "l4".
        var playing = GameController.VisibleEntry(catalogue, index)!.identifier;
        Open(catalogue, playing, targets: 14, nextLevelUnlock: 12);
        CountUnlockScreens();
        var unlockedAt = -1;
        for (var i = 1; i <= finds; i++)
        {
            // Comparing around each find keeps the number of the last one that moved the record. A
            // second unlock on find 13 or 14 would overwrite the 12 expected below.
            var before = Record.highestUnlockedLevel;
            QuickFind();
            if (Record.highestUnlockedLevel != before)
            {
                unlockedAt = i;
            }
        }

        Assert.Equal(highestAfter, Record.highestUnlockedLevel);
        Assert.Equal(screens, _unlockScreens);
        Assert.Equal(highestAfter > highest ? 12 : -1, unlockedAt);
        Assert.Equal(screens, Events.Count(e => e.StartsWith("LevelUnlocked(", StringComparison.Ordinal)));
        if (screens == 1)
        {
            Assert.Contains($"LevelUnlocked({GameController.VisibleEntry(catalogue, index + 1)!.identifier}, ", string.Join("|", Events));
        }
    }

    [Fact]
    public void At_the_coming_soon_edge_the_level_is_the_last_one_and_the_one_before_is_not()
    {
        // Entry 5 is only announced, so "l4" is the last level that can be played. The second Open
        // loads the scene again and replaces Ctl, so each check asks its own controller.
        var catalogue = Catalogue(6, (5, false, true));
        Open(catalogue, "l4");
        Assert.True(Ctl.CheckIfAtLastLevel());
        Open(catalogue, "l3");
        Assert.False(Ctl.CheckIfAtLastLevel());
    }

    [Fact]
    public void The_progress_marker_is_hidden_in_the_last_level()
    {
        Record.highestUnlockedLevel = 4;
        Open(Catalogue(6, (5, false, true)), "l4", targets: 6, nextLevelUnlock: 3);
        Ctl.UpdateProgressBar();
        Assert.True(Ctl.progressBarView!.atLastLevel!());
    }

    [Fact]
    public void A_level_saved_with_enough_finds_unlocks_when_it_is_opened()
    {
        Record.highestUnlockedLevel = 2;
        // The saved level already has two finds, which meets the threshold of 2. Opening it must
        // therefore raise the record from 2 to 3 without a new find.
        Record.levelsData.Add(new Peekhaven.Persistence.LevelSaveData { identifier = "l2", unlockCount = 2, targetsFound = new[] { true, true, false } });
        CountUnlockScreens();
        Open(Catalogue(5), "l2", targets: 3, nextLevelUnlock: 2);
        Assert.Equal(3, Record.highestUnlockedLevel);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Daily_and_zen_levels_never_unlock(bool daily, bool zen)
    {
        // This is the newest level and one find meets the threshold, so only the daily or zen flag
        // can hold the unlock back.
        Record.highestUnlockedLevel = 1;
        Open(Catalogue(4), "l1", targets: 3, nextLevelUnlock: 1, configure: l =>
        {
            l.daily = daily;
            l.zen = zen;
        });
        QuickFind();
        Assert.Equal(1, Record.highestUnlockedLevel);
    }

    /// <summary>
    /// Less time gives a higher score, starting from the largest int. Part milliseconds are cut
    /// off, not rounded: 0.0019 seconds is 1.9 ms and costs 1 point.
    /// </summary>
    [Theory]
    [InlineData(83.5f, 2147483647 - 83500)]
    [InlineData(0.0019f, 2147483647 - 1)]
    [InlineData(0f, 2147483647)]
    public void The_daily_score_is_the_base_less_whole_milliseconds(float seconds, int score)
        => Assert.Equal(score, GameController.DailyScore(seconds));

    [Fact]
    public void A_finished_daily_posts_its_time_and_shows_the_daily_screen()
    {
        var shown = 0;
        Open(Catalogue(2), "daily", configure: l => l.daily = true);
        var posted = Leaderboards.posted;
        Screens.daily = () => shown++;
        Screens.completed = () => Assert.Fail("not the story screen");
        Ctl.levelDuration = 83.5f;
        Host.Step();
        // The frame just stepped can add to the duration, so it is set again to make the posted
        // score exact.
        Ctl.levelDuration = 83.5f;
        Ctl.LevelCompleted();

        Assert.Equal(new[] { ("Daily Mode", 2147483647 - 83500) }, posted);
        Assert.Equal(1, shown);
        Assert.True(Ctl.dailyModeCompleted);
        Assert.Contains("DailyLevelCompleted(83.5)", Events);

        // The on-screen clock stays at the posted time while the player looks at the results.
        var clock = Ctl.sceneObject.scene!.GetRootObjects().Select(r => r.GetComponentInChildren<TimerClock>(true)).First(c => c != null)!;
        var onScreen = clock.timer!.text!.text;
        // Three more seconds pass with the level finished, so a clock still running would show a
        // later time. The 83.5 seconds read as 01:23, with the half second dropped.
        Host.RunFor(3f);
        Assert.Equal(onScreen, clock.timer.text.text);
        Assert.Equal("01:23", onScreen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_finished_story_level_reports_unless_it_is_the_tutorial(bool tutorial, bool reported)
    {
        var shown = 0;
        Open(Catalogue(3), "l1", configure: l => l.tutorial = tutorial);
        Screens.completed = () => shown++;
        // The tutorial shows the same completion screen as other story levels; only its analytics
        // event is left out.
        Ctl.LevelCompleted();
        Assert.Equal(1, shown);
        Assert.Equal(reported, Events.Any(e => e.StartsWith("LevelCompleted(l1, ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_finished_zen_map_rolls_on_to_another_map_and_shows_nothing()
    {
        Open(Catalogue(2), "zen", configure: l => l.zen = true);
        Screens.completed = () => Assert.Fail("no screen in zen");
        Screens.daily = () => Assert.Fail("no screen in zen");
        Ctl.LevelCompleted();
        // The request for another map is the only thing a finished zen map leaves behind: no
        // screen and no completion event.
        Assert.Equal(new[] { "zen map" }, Exits.calls);
        Assert.DoesNotContain(Events, e => e.Contains("Completed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_play_session_finishes_the_tutorial_in_the_record()
    {
        Open(Catalogue(2), "l0", configure: l => l.tutorial = true);
        // Set after the level has opened, so the price must be looked up when the tutorial
        // finishes.
        GameServices.current.collectibles = new FakeCollectibles { collectiblePrice = 250 };
        ((Peekhaven.Shell.IGameSession)Ctl).FinishTutorial(true);
        Assert.True(Record.tutorialCompleted);
        Assert.Equal(250, Record.gold);
    }

    [Fact]
    public void Finishing_the_tutorial_opens_level_one_with_a_card_price_once()
    {
        GameServices.current.collectibles = new FakeCollectibles { collectiblePrice = 250 };
        Record.gold = 40;
        // The counter is static and may already hold requests, so the checks compare with this
        // starting value.
        var saves = PlayRecord.unsavedRequests;
        GameController.FinishTutorial(Record, skipped: true);
        Assert.True(Record.tutorialCompleted);
        // Gold is set to the card price, not added to: the earlier 40 is gone and the result is
        // 250, not 290.
        Assert.Equal((1, 1, 250), (Record.lastPlayedLevel, Record.highestUnlockedLevel, Record.gold));
        Assert.Equal(saves + 1, PlayRecord.unsavedRequests);
        Assert.Equal(new[] { "TutorialCompleted(True)" }, Events);

        // Values that differ from the first result would expose a second run. The completed flag
        // must make the next call leave the record alone and send no event or save request.
        Record.gold = 999;
        Record.highestUnlockedLevel = 4;
        GameController.FinishTutorial(Record, skipped: false);
        Assert.Equal((4, 999), (Record.highestUnlockedLevel, Record.gold));
        Assert.Single(Events);
        Assert.Equal(saves + 1, PlayRecord.unsavedRequests);
    }
}
