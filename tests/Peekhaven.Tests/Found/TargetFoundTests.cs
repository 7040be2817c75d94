/*
 * Runs the found sequence from the match under the loupe to the next target, and checks what it
 * records, pays, shows and cleans up. Most tests start a level with Configure, hold the current
 * target under the loupe, wait for isTargetFoundRunning to rise and fall, then compare the game,
 * the record and the target bar. Story, zen, tutorial replay and last find each take a different
 * course through that sequence. Fakes that write to the shared _calls list show the order in which
 * services are called. A few theories check the static rules of GameController without a level.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Pooling;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Found;

public sealed class TargetFoundTests : PlayTest
{
    private readonly List<string> _calls = new();

    private readonly string _config = Directory.CreateTempSubdirectory("peekhaven-found-").FullName;

    public TargetFoundTests()
    {

        // Finds count into the stored preferences; keep them out of the real config folder.
        AppFolders.configPath = _config;
    }

    public override void Dispose()
    {
        // The base class tears the game down first, while the config path still points at the
        // temporary folder. Only then is the path reset and the folder deleted.
        base.Dispose();
        AppFolders.Reset();
        Directory.Delete(_config, true);
    }

    private void Configure(Level level, int gold = 10)
    {
        foreach (var t in level.targets)
        {
            t.gold = gold;
        }

        // An unlock at two finds puts the first find one short of it, the second on it and the
        // third past it, which decides when the "close 1" notification is due.
        level.nextLevelUnlock = 2;
        AddBlocker(level);
    }

    private int CoinsInFlight()
    {
        var container = Game.coinRewards!.coinsContainer!;
        var n = 0;
        for (var i = 0; i < container.childCount; i++)
        {
            // Only active children count, so coins that sit switched off in the container are not
            // taken for flying ones.
            n += container.GetChild(i).sceneObject.activeSelf ? 1 : 0;
        }

        return n;
    }

    /// <summary>Holds the current target under the loupe until the match fires, then runs the sequence to its end.</summary>
    private float FindCurrent()
    {
        // Taken before the sequence runs, because currentTarget moves to the next target, or to
        // null after the last one, by its end.
        var target = Game.currentTarget!.target;
        target.door?.SetOpen(true);
        PutUnderLoupe(PivotOf(target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f), "the match did not start the found sequence");
        // The clock starts at the match, so the result is the length of the sequence in engine
        // time, without the wait under the loupe.
        var start = Time.time;
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f), "the found sequence did not finish");
        return Time.time - start;
    }

    [Fact]
    public void The_next_target_starts_with_an_empty_ring()
    {
        StartLevel(l => Configure(l));
        var progress = Game.targetLoupe!.progress!;
        FindCurrent();

        Assert.False(Game.targetNearby);
        Assert.Equal(0f, progress.fillAmount);

        // And it fills from nothing again once the next target comes under the loupe.
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        // Just 0.05 s past the match delay the ring should have barely begun. A fill carried over
        // from the previous find would land above 0.2.
        Host.RunFor(Game.targetMatchDelay + 0.05f);
        Assert.InRange(progress.fillAmount, 0.001f, 0.2f);
    }

    [Fact]
    public void Missing_services_each_say_so_once_and_play_goes_on()
    {
        using var log = Log.Capture();
        StartLevel(l => Configure(l));
        FindCurrent();
        FindCurrent();

        Assert.Equal(2, Game.targetFoundCount);
        // Two finds at 10 gold each leave 20 in the record.
        Assert.Equal(30, Record.gold + 10);
        foreach (var name in new[] { "analytics", "collectible cards", "notifications" })
        {
            // Two finds reach each missing service more than once, yet its message may appear a
            // single time.
            Assert.Single(log.Messages, m => m.StartsWith(name + ": not in this build", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_story_find_records_pays_marks_the_bar_and_moves_on()
    {
        StartLevel(l => Configure(l));
        var first = Game.currentTarget!;
        var bar = Game.targetBarView!;
        Assert.Equal(0, bar.selectedIndex);
        var sawLocked = false;
        var sawBlocker = false;
        var spawnedCoins = 0;
        var target = first.target;
        // Size and sibling index are noted before the find, because the show changes the target
        // and has to put both back.
        var scale = target.transform.localScale;
        var sibling = target.transform.GetSiblingIndex();
        target.door?.SetOpen(true);
        PutUnderLoupe(PivotOf(target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f));
        // The condition doubles as a probe on every check. The lock, the dark blocker and the
        // coins are gone when the sequence ends, so they are gathered with "or" and Max while it
        // runs.
        Host.RunUntil(() =>
        {
            sawLocked |= Game.gameUIDisabled;
            sawBlocker |= Game.blocker != null && Game.blocker.color.a > 0.9f;
            spawnedCoins = Math.Max(spawnedCoins, CoinsInFlight());
            return !Game.isTargetFoundRunning;
        }, 15f);

        Assert.True(sawLocked && sawBlocker);
        // A reward of 10 must put at least 10 coins in the air at the same moment.
        Assert.True(spawnedCoins >= 10, $"coins in flight: {spawnedCoins}");
        Assert.Equal(TargetState.State.Found, first.state);
        Assert.Equal(10, Record.gold);
        Assert.Equal(10, Game.currentGold);
        Assert.Equal(new[] { true, false, false }, Record.LevelDataForIdentifier("test_level")!.targetsFound);
        Assert.Equal(1, Record.LevelDataForIdentifier("test_level")!.unlockCount);

        // The map's target is back where it was, at its own size, in its own place.
        Assert.Equal(scale, target.transform.localScale);
        Assert.Same(Map.transform, target.transform.parent);
        Assert.Equal(sibling, target.transform.GetSiblingIndex());

        // Found cell at the end of the row, the next target selected, input back.
        Assert.True(bar.cells[0].rectTransform!.anchoredPosition.X > bar.cells[2].rectTransform!.anchoredPosition.X);
        Assert.Same(Map.targets[1], Game.currentTarget!.target);
        Assert.Equal(1, bar.selectedIndex);
        Assert.False(Game.gameUIDisabled);
        Assert.Equal(Game.zoom, Game.targetLoupe!.transform.localScale.X, 3);
        Assert.Equal("1", Game.progressBarView!.currentText!.text);
        // The finds counter starts from nothing in the temporary config folder, so one find makes
        // it exactly 1.
        Assert.Equal(1, Prefs.GetInt(GameController.targetsFoundKey));
        Assert.False(Game.effectGenerator!.isGenerating);
        Assert.False(Game.targetNearby);
    }

    [Fact]
    public void Zen_counts_the_find_without_show_coins_or_save()
    {
        // The counter is static and outlives a single game, so it is cleared here to keep other
        // tests' finds out of the count.
        GameController.zenModePiecesFoundThisRound = 0;
        StartLevel(l =>
        {
            Configure(l);
            l.zen = true;
        });
        var first = Game.currentTarget!;
        var spawned = 0;
        PutUnderLoupe(PivotOf(first.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f));
        var start = Time.time;
        Host.RunUntil(() =>
        {
            spawned = Math.Max(spawned, CoinsInFlight());
            return !Game.isTargetFoundRunning;
        }, 15f);
        var took = Time.time - start;

        Assert.Equal(TargetState.State.Found, first.state);
        Assert.Equal(1, GameController.zenModePiecesFoundThisRound);
        Assert.Equal(0, Record.gold);
        // Zen leaves no level data at all, not merely an entry without finds.
        Assert.Null(Record.LevelDataForIdentifier("test_level"));
        Assert.Equal(0, spawned);
        Assert.Null(Game.blocker);

        // Centre 0.1 s, fade 1.5 s, pop-in 0.3 s: no show, no coins and no bar animation.
        Assert.InRange(took, 1.85f, 2.3f);
        // The loupe fades during the find and must be fully opaque again for the next search.
        Assert.Equal(1f, Game.targetLoupe!.canvasGroup!.alpha);
        Assert.Same(Map.targets[1], Game.currentTarget!.target);
    }

    [Fact]
    public void Replaying_the_finished_tutorial_pays_nothing_and_holds_the_target_for_two_seconds()
    {
        // Set before the level starts, so that this counts as a replay and not as the first run,
        // which would be the paying one.
        Record.tutorialCompleted = true;

        // The find itself, without the tutorial's steps in front of it.
        StartLevel(l =>
        {
            Configure(l);
            l.tutorial = true;
        }, g => g.session.tutorials = new Peekhaven.Tests.Fakes.FakeTutorials());
        var spawned = 0;
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f));
        var start = Time.time;
        float? heldUntil = null;
        Host.RunUntil(() =>
        {
            spawned = Math.Max(spawned, CoinsInFlight());
            // The blocker is also below 0.99 while it fades in, so the first second is skipped.
            // After that the first dip marks the start of the fade-out, and the null check keeps
            // that moment. Expected is 0.1 + 0.3 + 2 = 2.4 s.
            if (heldUntil == null && Game.blocker != null && Game.blocker.color.a < 0.99f && Time.time - start > 1f)
            {
                heldUntil = Time.time - start;
            }

            return !Game.isTargetFoundRunning;
        }, 15f);

        Assert.Equal(0, Record.gold);
        Assert.Equal(0, spawned);
        // A replayed tutorial find must not even create the stored finds counter.
        Assert.False(Prefs.HasKey(GameController.targetsFoundKey));

        // Centring 0.1 s and the show 0.3 s, then two seconds on show before the blocker fades.
        Assert.NotNull(heldUntil);
        Assert.InRange(heldUntil!.Value, 2.35f, 2.5f);
    }

    [Fact]
    public void The_last_find_hides_the_loupe_gives_input_back_and_hands_over_the_completed_level()
    {
        StartLevel(l => Configure(l));
        Game.session.screens = new FakeScreens { completed = () => _calls.Add("completed") };
        GameServices.current.powerUps = new FakePowerUps { onStop = () => _calls.Add("stop") };
        GameServices.current.notifications = new FakeNotifications(_calls);
        FindCurrent();
        // After one of the two finds needed for the next level, one is missing, hence "close 1".
        // The second find reaches the unlock and the third is past it, so neither adds such a
        // call.
        Assert.Equal(new[] { "close 1", "stop" }, _calls);
        _calls.Clear();
        FindCurrent();
        FindCurrent();

        // The first "stop" belongs to the second find. The last find reports the completed level
        // before it stops the power-ups.
        Assert.Equal(new[] { "stop", "completed", "stop" }, _calls);
        Assert.False(Game.targetLoupe!.sceneObject.activeSelf);
        Assert.Null(Game.currentTarget);
        Assert.False(Game.gameUIDisabled);
        Assert.False(Game.progressBar!.activeSelf);
        Assert.Equal(30, Record.gold);
        Assert.Equal(3, Game.targetFoundCount);
    }

    [Fact]
    public void The_buy_card_hint_shows_after_the_coins_were_counted_and_is_hidden_again()
    {
        // The hint waits for these three tutorials, so they are marked as done to leave gold and
        // price as the deciding values.
        Record.categoryTutorialCompleted = Record.collectibleTutorialCompleted = Record.powerupStoreTutorialCompleted = true;
        // 95 + 10 = 105 passes the card price of 100, which makes the hint due on the first find.
        Record.gold = 95;
        GameServices.current.collectibles = new FakeCollectibles { collectiblePrice = 100 };
        GameServices.current.notifications = new FakeNotifications(_calls);
        StartLevel(l => Configure(l));
        Game.session.tutorials = new FakeTutorials(_calls);
        FindCurrent();
        Assert.Equal(new[] { "show Heavy/BuyCard", "remind", "hide 0" }, Hints());
        _calls.Clear();

        // 105 + 10 stays below 200: no hint.
        FindCurrent();
        Assert.Empty(Hints());

        // The first find also logs a "close 1" notification, since one more find unlocks the next
        // level. It is filtered out to leave only the hint's own calls.
        IEnumerable<string> Hints() => _calls.Where(c => !c.StartsWith("close ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gold is the balance before the reward, and the hint is due when the sum passes a multiple of
    /// the price: 95 to 105 passes 100, 195 to 205 passes 200, while 80 to 90 passes nothing. A
    /// price of 0 must give false.
    /// </summary>
    [Theory]
    [InlineData(95, 10, 100, true, false, true)]
    [InlineData(80, 10, 100, true, false, false)]
    [InlineData(195, 10, 100, true, false, true)]
    [InlineData(95, 10, 100, true, true, false)] // completes a category: that screen comes instead
    [InlineData(95, 10, 100, false, false, false)] // tutorials not done yet
    [InlineData(95, 10, 0, true, false, false)] // no cards to buy
    public void Buy_card_rule(int gold, int reward, int price, bool tutorialsDone, bool categoryCompleted, bool shown)
        => Assert.Equal(shown, GameController.ShouldShowCardNotification(tutorialsDone, false, false, false, categoryCompleted, gold, reward, price));

    /// <summary>
    /// Gold, reward and price are values that would show the hint, so each row proves that its one
    /// flag is enough to suppress it.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Buy_card_never_in_the_tutorial_zen_or_with_every_card_owned(bool tutorial, bool zen, bool allOwned)
        => Assert.False(GameController.ShouldShowCardNotification(true, tutorial, zen, allOwned, false, 95, 10, 100));

    /// <summary>
    /// Only the last two finds before the unlock are announced: with 20 needed, 18 gives 2 and 19
    /// gives 1. Three missing is still too far, and a count at or past the unlock gives 0, never a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(17, 20, 0)]
    [InlineData(18, 20, 2)]
    [InlineData(19, 20, 1)]
    [InlineData(20, 20, 0)]
    [InlineData(21, 20, 0)]
    public void Close_to_next_level_reminder(int found, int unlock, int expected)
        => Assert.Equal(expected, GameController.CloseToNextLevelCount(found, unlock));

    [Fact]
    public void A_finger_down_at_the_find_is_let_go_and_a_second_request_is_ignored()
    {
        StartLevel(l => Configure(l));
        Game.OnPointerDown(Pointer(-1, new Vector2(500, 500)));
        Assert.Equal(1, Game.pointerCount);
        PutUnderLoupe(PivotOf(Game.currentTarget!.target));
        Assert.True(Host.RunUntil(() => Game.isTargetFoundRunning, 3f));
        // The pointer is dropped as soon as the sequence starts, although no pointer-up was sent.
        Assert.Equal(0, Game.pointerCount);
        // Asks for a second find while the first still runs. Counting it would give 2 finds and 20
        // gold below.
        Game.TargetFound();
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f));
        Assert.Equal(1, Game.targetFoundCount);
        Assert.Equal(10, Record.gold);
    }

    [Fact]
    public void Match_sounds_cycle_through_their_list()
    {
        StartLevel(l => Configure(l));
        // The index check below divides by this length, so an empty list has to fail here first.
        Assert.NotEmpty(Game.levelMatchSounds);
        FindCurrent();
        FindCurrent();
        // Each find moves the index on by one and wraps at the end: two finds with two sounds lead
        // back to 0, with three sounds to 2.
        Assert.Equal(2 % Game.levelMatchSounds.Length, Game.levelMatchSoundIndex);
    }

    [Fact]
    public void Tapping_an_unfound_cell_switches_the_target_and_a_found_one_pans_to_it()
    {
        StartLevel(l => Configure(l));
        FindCurrent();
        var bar = Game.targetBarView!;
        // Target 1 is current after the first find, so tapping cell 2 is a real switch that skips
        // one target.
        bar.cells[2].button!.onClick.Invoke();
        Host.RunFor(0.8f);
        Assert.Same(Map.targets[2], Game.currentTarget!.target);
        Assert.Equal(2, bar.selectedIndex);
        Assert.False(bar.cells[2].button!.interactable);

        // The found cell stays tappable: the map pans to its target, the search stays where it is.
        Assert.True(bar.cells[0].button!.interactable);
        bar.cells[0].button!.onClick.Invoke();
        Host.RunFor(2f);
        Assert.Same(Map.targets[2], Game.currentTarget!.target);
        // The expected offset is worked out from the target's pivot through the same view, and the
        // pan may end up to 1 unit away from it.
        Assert.True(Vector2.Distance(Game.view.ContentOffsetCentred(Game.view.MapPoint(new Vector3(PivotOf(Map.targets[0]), 0f))), Game.content!.anchoredPosition) < 1f);
    }
}
