/*
 * Checks the levels menu against the player's record: the state of each row, the selected row, the
 * progress bars, and what a tap starts. It also covers the fading title and the wheel scrolling.
 * Tests set Record before Open, because the rows are filled from it as the menu comes in.
 * Levels.levels leaves out hidden levels while Catalogue.levels holds them all, so using one index
 * for both relies on no hidden level coming earlier in the catalogue.
 */
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Shell;

namespace Peekhaven.Tests.Menus;

public class LevelsMenuTests : HomeMenuTest
{
    private LevelButton Row(int k) => Levels.levelButtons[k];

    /// <summary>
    /// An index into the full catalogue that tests also use as a row number. It is -1 if no level
    /// is marked as coming soon, and Row would then throw.
    /// </summary>
    private int SoonIndex => Array.FindIndex(Catalogue.levels, l => l.comingSoon);

    [Fact]
    public void A_fresh_record_opens_the_first_level_selected_and_locks_the_rest()
    {
        Open(MenuState.Levels, Levels);
        Assert.Equal(LevelButton.State.Unlocked, Row(0).state);
        Assert.True(Row(0).selected);
        Assert.Equal(Row(0).selectedButtonSprite, Row(0).button!.button!.image!.sprite);
        Assert.True(Row(0).button!.button!.IsInteractable());
        for (var k = 1; k < Levels.levels.Count; k++)
        {
            // Only one index can match, so the catalogue is expected to hold a single coming-soon
            // level; a second one would fail here as not Locked.
            var expected = k == SoonIndex ? LevelButton.State.ComingSoon : LevelButton.State.Locked;
            Assert.Equal(expected, Row(k).state);
            Assert.False(Row(k).selected);
            Assert.Equal(HomeButton.State.Disabled, Row(k).button!.state);
            Assert.False(Row(k).progressBar!.sceneObject.activeSelf);
        }

        Assert.True(Row(1).lockImage!.sceneObject.activeSelf);
        Assert.True(Row(SoonIndex).comingSoonContainer!.activeSelf);
        Assert.False(Row(SoonIndex).lockImage!.sceneObject.activeSelf);
    }

    [Fact]
    public void Coming_soon_never_unlocks_and_the_last_played_level_is_the_selected_one()
    {
        Assert.True(SoonIndex > 0);
        // With the unlock mark this high, only the coming-soon flag can be what holds that row
        // back.
        Record.highestUnlockedLevel = 99;
        Record.lastPlayedLevel = 2;
        Open(MenuState.Levels, Levels);
        Assert.Equal(LevelButton.State.ComingSoon, Row(SoonIndex).state);
        Assert.Equal(LevelButton.State.Unlocked, Row(SoonIndex - 1).state);
        Assert.True(Row(2).selected);
        Assert.False(Row(0).selected);
        Assert.Equal(Row(0).unlockedButtonSprite, Row(0).button!.button!.image!.sprite);
    }

    [Fact]
    public void A_completed_tutorial_shows_a_full_bar_without_a_level_entry()
    {
        CompleteTutorial();
        Record.highestUnlockedLevel = 1;
        Open(MenuState.Levels, Levels);
        var tutorial = Levels.levels[0];
        Assert.True(tutorial.tutorial);
        // With no stored entry to count from, the full bar must come from the tutorialCompleted
        // flag.
        Assert.Null(Record.LevelDataForIdentifier(tutorial.identifier));
        var bar = Row(0).progressBar!;
        Assert.Equal(tutorial.targetCount.ToString(), bar.foundText!.text);
        Assert.Equal(tutorial.targetCount.ToString(), bar.totalText!.text);
        Assert.True(bar.bar!.sceneObject.activeSelf);
        Assert.Equal(bar.container!.rect.width, bar.bar.rect.width, 1);

        // Level 1 open but untouched: no fill at all.
        Assert.Equal(LevelButton.State.Unlocked, Row(1).state);
        Assert.False(Row(1).progressBar!.bar!.sceneObject.activeSelf);
    }

    [Fact]
    public void Progress_of_a_played_level_comes_from_its_record_entry()
    {
        Record.highestUnlockedLevel = 2;
        var level = Catalogue.levels[1];
        // Integer division rounds down, so a target of 25 would store 12. The expected values
        // below use the same expression.
        Record.levelsData.Add(new LevelSaveData { identifier = level.identifier, unlockCount = level.targetCount / 2 });
        Open(MenuState.Levels, Levels);
        var bar = Row(1).progressBar!;
        Assert.Equal((level.targetCount / 2).ToString(), bar.foundText!.text);
        var w = bar.container!.rect.width;
        // The fill starts at minimumWidth, and the found share covers the remaining track: a track
        // of 200 with a minimum of 20 and half found gives 20 + 0.5 * 180 = 110. Without the cast
        // to float, the division would be an integer one and give 0.
        var expected = bar.minimumWidth + ((float)(level.targetCount / 2) / level.targetCount * (w - bar.minimumWidth));
        Assert.Equal(expected, bar.bar!.rect.width, 1);
    }

    /// <summary>
    /// A total of 0 would divide by zero, and 30 of 24 is a share of 1.25. Both must come out as
    /// exactly the full track with a finite width.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(30, 24)]
    public void A_bar_never_grows_past_its_track(int found, int total)
    {
        Open(MenuState.Levels, Levels);
        var bar = Row(1).progressBar!;
        bar.SetProgress(found, total);
        Assert.Equal(bar.container!.rect.width, bar.bar!.rect.width, 1);
        Assert.True(float.IsFinite(bar.bar.rect.width));
    }

    [Fact]
    public void Choosing_the_tutorial_keeps_the_last_played_level()
    {
        Record.lastPlayedLevel = 0;
        Open(MenuState.Levels, Levels);
        Tap(Row(0).button!);
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.True(Session.Loaded[0].tutorial);
        Assert.Equal(0, Record.lastPlayedLevel);
        // With no save running or queued, choosing the tutorial has left the stored record alone.
        Assert.False(Save.isSaving || Save.saveQueued);
    }

    [Fact]
    public void Choosing_a_story_level_stores_it_as_last_played_and_starts_it()
    {
        Record.highestUnlockedLevel = 3;
        Open(MenuState.Levels, Levels);
        Tap(Row(2).button!);
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        Assert.Equal(Catalogue.levels[2], Session.Loaded[0]);
        Assert.Equal(2, Record.lastPlayedLevel);
        // The save can outlast the start of the level, so it is given time to finish before the
        // scene is torn down.
        Assert.True(StepUntil(() => !Save.isSaving));
    }

    [Fact]
    public void Pressing_a_locked_level_shakes_it_and_starts_nothing()
    {
        Open(MenuState.Levels, Levels);
        Tap(Row(1).button!);
        Assert.True(Row(1).button!.isShaking);
        // Long enough for the shake to end and for a wrongly started transition to reach the
        // session.
        Host.RunFor(1f);
        Assert.Empty(Session.Loaded);
        Assert.Equal(0, Record.lastPlayedLevel);
    }

    /// <summary>
    /// Alpha falls in a straight line from 1 at offset 0 to 0 at offset 300, so 150 gives 0.5.
    /// Offsets outside that range are clamped: 450 stays at 0, and -40, a pull past the top, stays
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(150f, 0.5f)]
    [InlineData(300f, 0f)]
    [InlineData(450f, 0f)]
    [InlineData(-40f, 1f)]
    public void The_title_fades_as_the_list_scrolls_down(float contentY, float alpha)
    {
        Open(MenuState.Levels, Levels);
        var content = Levels.scrollView!.content!;
        content.anchoredPosition = content.anchoredPosition with { Y = contentY };
        // Called directly, with no frame in between in which the scroll view could move the
        // content off the exact offset.
        Levels.OnScroll();
        Assert.Equal(alpha, Levels.title!.color.a, 3);
    }

    [Fact]
    public void Scrolling_the_list_fades_the_title_through_the_scroll_view()
    {
        Open(MenuState.Levels, Levels);
        var content = Levels.scrollView!.content!;
        content.anchoredPosition = content.anchoredPosition with { Y = 150f };
        // Leftover velocity would carry the content away from 150 during the step. This time the
        // scroll view itself has to report the change to the title.
        Levels.scrollView.StopMovement();
        Host.Step();
        Assert.InRange(Levels.title!.color.a, 0.3f, 0.7f); // elastic pull may move it a little
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_wheel_notch_glides_the_list_about_one_row(float notches)
    {
        Open(MenuState.Levels, Levels);
        var scroll = Levels.scrollView!;
        var content = scroll.content!;
        // Lets the list come to rest, so that the starting offset is not taken in mid-movement.
        Host.RunFor(1f);
        var before = content.anchoredPosition.Y;
        var row = Scenes.LevelsMenuBuilder.RowHeight + Scenes.LevelsMenuBuilder.RowGap;

        // A negative Y delta scrolls down the list, which raises the content's anchored Y.
        scroll.OnScroll(new Engine.UI.PointerEventData(-1) { scrollDelta = new System.Numerics.Vector2(0, -notches) });
        Host.Step();
        // After one frame the list must have moved, but by no more than half the distance: for two
        // notches that is at most one row.
        Assert.InRange(content.anchoredPosition.Y - before, 0.5f, row * notches * 0.5f); // gliding, not jumped
        Host.RunFor(3f);

        // The last argument is a float and so a tolerance, a tenth of a row for either notch
        // count. The integer in other assertions here is a number of decimals.
        Assert.Equal(row * notches, content.anchoredPosition.Y - before, row * 0.1f);
    }

    [Fact]
    public void Preloading_twice_does_not_start_a_level_twice()
    {
        Levels.Preload();
        Levels.Preload();
        // Open preloads once more, so the buttons have been through three preloads by the time one
        // is tapped.
        Open(MenuState.Levels, Levels);
        Assert.Equal(Catalogue.levels.Count(l => !l.hidden), Levels.levels.Count);
        Tap(Row(0).button!);
        Assert.True(StepUntil(() => Session.Loaded.Count > 0));
        // Further frames give a second start the chance to show up before the single load is
        // asserted.
        Host.Step(5);
        Assert.Single(Session.Loaded);
    }

    [Fact]
    public void Back_returns_to_the_home_menu()
    {
        Open(MenuState.Levels, Levels);
        Tap(Levels.GetComponentsInChildren<HomeButton>().First(b => b.name == Scenes.LevelsMenuBuilder.BackButtonName));
        Assert.True(StepUntil(() => Stack.currentMenu == Home));
    }
}
