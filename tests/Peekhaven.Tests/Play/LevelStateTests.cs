/*
 * Tests the progress kept for a level apart from the running game, along with level lookup and
 * target measures. Make builds a level of a given Kind; the LevelState constructor restores from
 * Record, so a test fills the record first, and TargetFound writes finds back to it where the kind
 * allows. No level is started here, so nothing waits for frames.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Persistence;
using Peekhaven.Play;

namespace Peekhaven.Tests.Play;

public sealed class LevelStateTests : PlayTest
{
    /// <summary>
    /// The two daily kinds differ in the seed alone.
    /// </summary>
    public enum Kind { Story, Tutorial, Zen, DailySameDay, DailyNewDay }

    private static Level Make(Kind kind)
    {
        var level = BuildLevel(withDoors: false);
        level.tutorial = kind == Kind.Tutorial;
        level.zen = kind == Kind.Zen;
        level.daily = kind is Kind.DailySameDay or Kind.DailyNewDay;
        // The restore test stores 20000 in the record, so 20000 means the saved day and 20001
        // another one.
        level.dailySeed = kind == Kind.DailyNewDay ? 20001 : 20000;
        return level;
    }

    /// <summary>
    /// Gives one letter per target in list order; any state other than Found reads U.
    /// </summary>
    private static string Flags(LevelState s) => string.Concat(s.targetStates.Select(t => t.state == TargetState.State.Found ? 'F' : 'U'));

    /// <summary>
    /// The columns are the kind, the saved flags and count, then the flags, count and duration
    /// expected after restoring. The saved duration is 30 throughout, so a 0 means that the entry
    /// was not used.
    /// </summary>
    [Theory]
    [InlineData(Kind.Story, new[] { true, false, true }, 2, "FUF", 2, 30f)]
    [InlineData(Kind.Story, new[] { false, true }, 1, "UFU", 1, 30f)] // a short saved array restores only what it has
    [InlineData(Kind.DailySameDay, new[] { true, true, false }, 2, "FFU", 2, 30f)]
    [InlineData(Kind.DailyNewDay, new[] { true, true, false }, 2, "UUU", 0, 0f)] // yesterday's daily entry is ignored
    [InlineData(Kind.Zen, new[] { true, true, true }, 3, "UUU", 0, 0f)]
    [InlineData(Kind.Tutorial, new[] { true, false, false }, 1, "UUU", 1, 30f)] // counts come back, flags do not
    public void Restores_saved_progress_by_the_rules_of_the_level_kind(Kind kind, bool[] saved, int unlockCount, string expected, int expectedCount, float expectedDuration)
    {
        Record.dailySeed = 20000;
        Record.levelsData.Add(new LevelSaveData { identifier = "test_level", unlockCount = unlockCount, targetsFound = saved, duration = 30f });

        var state = new LevelState(Make(kind));

        Assert.Equal(expected, Flags(state));
        Assert.Equal(expectedCount, state.currentUnlockCount);
        Assert.Equal(expectedDuration, state.duration);
        Assert.Equal(3, state.totalUnlockCount);
    }

    /// <summary>
    /// From 3 in FUFU nothing follows, so the search goes back past 2 and stops at 1. From 3 in
    /// UUUU the answer is 2 and not 0, as it does not wrap round to the start. In both columns -1
    /// stands for no target.
    /// </summary>
    [Theory]
    [InlineData("FUFU", 3, 1)]
    [InlineData("FUFU", 1, 3)]
    [InlineData("FUFU", -1, 1)]
    [InlineData("UUUU", 3, 2)]
    [InlineData("FFFU", 3, -1)] // the current target is not its own successor
    [InlineData("UFFU", 3, 0)]
    [InlineData("FFFF", 2, -1)]
    [InlineData("FFFF", -1, -1)]
    public void NextTarget_goes_forward_then_back_to_the_nearest_earlier_one(string states, int current, int expected)
    {
        var level = BuildLevel(withDoors: false);
        // The built level has three targets; a fourth leaves room to search on both sides of the
        // current one.
        var extra = new SceneObject("03_Target").AddComponent<Target>()!;
        extra.transform.SetParent(level.transform, false);
        level.targets.Add(extra);
        var state = new LevelState(level);
        for (var i = 0; i < states.Length; i++)
        {
            state.targetStates[i].state = states[i] == 'F' ? TargetState.State.Found : TargetState.State.Unlocked;
        }

        var next = state.NextTarget(current < 0 ? null : state.targetStates[current]);

        Assert.Equal(expected, next == null ? -1 : state.targetStates.IndexOf(next));
    }

    [Fact]
    public void A_find_in_a_story_level_pays_coins_and_writes_the_level_entry_created_on_first_find()
    {
        var level = BuildLevel(withDoors: false);
        level.targets[1].gold = 20;
        level.targets[1].category = ScriptableCategory();
        var state = new LevelState(level);
        Assert.Empty(Record.levelsData);

        state.TargetFound(state.targetStates[1], 12.5f);
        state.TargetFound(state.targetStates[0], 20f);

        // 20 set above for target 1 and 10 for target 0.
        Assert.Equal(30, Record.gold);
        Assert.Equal(5, Record.powerUpCurrency);
        var entry = Assert.Single(Record.levelsData);
        Assert.Equal(new[] { true, true, false }, entry.targetsFound);
        Assert.Equal(2, entry.unlockCount);
        // The time handed in is the level's total so far, so the later value replaces the earlier:
        // 20, not 32.5.
        Assert.Equal(20f, entry.duration);
        // Each of the two finds asks once for a save.
        Assert.Equal(2, PlayRecord.unsavedRequests);

        // Reporting the same find again pays nothing more.
        state.TargetFound(state.targetStates[0], 21f);
        Assert.Equal(30, Record.gold);
        Assert.Equal(2, state.currentUnlockCount);
    }

    [Theory]
    [InlineData(Kind.Zen)]
    [InlineData(Kind.Tutorial)]
    public void Zen_and_tutorial_finds_store_nothing(Kind kind)
    {
        var state = new LevelState(Make(kind));

        state.TargetFound(state.targetStates[0], 5f);
        state.SetDuration(9f);

        // The find still counts in memory; only the record stays untouched.
        Assert.Equal(1, state.currentUnlockCount);
        Assert.Empty(Record.levelsData);
        Assert.Equal(0, Record.gold);
        Assert.Equal(0, PlayRecord.unsavedRequests);
    }

    [Fact]
    public void A_daily_find_stamps_the_day_seed_instead_of_paying_flowers()
    {
        var level = Make(Kind.DailyNewDay);
        // With a category set, a power-up currency of 0 comes from the daily rule and not from a
        // missing category.
        level.targets[0].category = ScriptableCategory();
        var state = new LevelState(level);

        state.TargetFound(state.targetStates[0], 3f);

        // The seed moves from the level into the record, which is what lets a later load on the
        // same day accept the saved entry.
        Assert.Equal(20001, Record.dailySeed);
        Assert.Equal(0, Record.powerUpCurrency);
        Assert.Equal(10, Record.gold);
    }

    [Fact]
    public void Level_index_skips_hidden_entries_and_cover_colours_cycle()
    {
        var red = Color.FromHex("FF0000FF");
        var green = Color.FromHex("00FF00FF");
        var blue = Color.FromHex("0000FFFF");
        var data = new LevelsData
        {
            levels = new[]
            {
                new LevelData { identifier = "a" },
                new LevelData { identifier = "b" },
                new LevelData { identifier = "secret", hidden = true },
                new LevelData { identifier = "c" },
            },
            notebookCoverColors = new[] { red, green, blue },
        };

        // "c" is fourth in the array but gets 2, because the hidden entry takes no number. The
        // hidden level has no index, yet its data can still be looked up by identifier.
        Assert.Equal(2, data.LevelIndexForIdentifier("c"));
        Assert.Equal(-1, data.LevelIndexForIdentifier("secret"));
        Assert.Equal(-1, data.LevelIndexForIdentifier("missing"));
        Assert.Same(data.levels[2], data.LevelDataForIdentifier("secret"));
        Assert.Null(data.LevelDataForIdentifier("missing"));
        // Three colours repeat, so index 4 takes colour 1, green.
        Assert.Equal(green, data.NotebookCoverColorForLevelIndex(4));
        // Uses the index without hidden entries, 2, hence blue; the array position 3 would wrap to
        // red.
        Assert.Equal(blue, data.NotebookCoverColorForIdentifier("c"));
        // With no colours to cycle through, the answer is white.
        Assert.Equal(Color.white, new LevelsData().NotebookCoverColorForLevelIndex(1));
    }

    [Fact]
    public void ScaleThatFits_takes_the_tighter_of_the_box_and_the_cap()
    {
        var target = new SceneObject("T").AddComponent<Target>()!;
        var renderer = target.sceneObject.AddComponent<SpriteRenderer>()!;
        renderer.sprite = new Sprite(Texture.FromImage(new PixelImage(4, 20)), "t", 0, 0, 4, 20, pixelsPerUnit: 1f); // 4 × 20 map units
        target.renderer = renderer;

        // At 100 pixels a unit the sprite is 400 × 2000. The box allows 1000/400 = 2.5 across and
        // 1000/2000 = 0.5 down, and 0.5 is below the cap of 1.5.
        Assert.Equal(0.5f, target.ScaleThatFits(1.5f, new Vector2(1000, 1000)), 4);
        Assert.Equal(0.1f, target.ScaleThatFits(0.1f, new Vector2(1000, 1000)), 4);
        // Now the width is tighter: 100/400 = 0.25 against 0.5 for the height.
        Assert.Equal(0.25f, target.ScaleThatFits(1.5f, new Vector2(100, 1000)), 4);
    }

    [Fact]
    public void Target_size_is_the_origin_centred_box_around_every_pivot()
    {
        var level = BuildLevel(withDoors: false); // pivots (2, 1.5), (-6, -2.5), (8, 5.5)

        // The box is centred on the origin, so each side is twice the largest distance from it: 2
        // × 8 and 2 × 5.5. The span between the outermost pivots would be only 14 × 8.
        Assert.Equal(new Vector2(16f, 11f), level.GetTargetSize());
        Assert.Equal(new Vector2(40f, 30f), level.GetBackgroundSize());
    }

    private static TargetCategory ScriptableCategory() => new();
}
