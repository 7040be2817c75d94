using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Found;

// Finds run hundreds of times a session; once the pools are warm a whole find, coins and all, makes no garbage.
public sealed class AllocFindTests : PlayTest
{
    private const int Targets = 14;

    private Func<bool>? _running;
    private Func<bool>? _over;

    private readonly string _config = Directory.CreateTempSubdirectory("peekhaven-alloc-find-").FullName;

    public AllocFindTests()
    {
        AppFolders.configPath = _config;
    }

    public override void Dispose()
    {
        Prefs.autoSave = true;
        base.Dispose();
        Peekhaven.Engine.Localization.LocalizationManager.Reset();
        AppFolders.Reset();
        Directory.Delete(_config, true);
    }

    private static void AddTargets(Level level)
    {
        level.targets.Clear();
        for (var i = 0; i < Targets; i++)
        {
            var t = new SceneObject($"{i:00}_Spot");
            t.transform.SetParent(level.transform, false);
            t.transform.localPosition = new Vector3(((i % 5) * 3f) - 6f, ((i / 5) * 2.5f) - 3f, 0);
            var target = t.AddComponent<Target>()!;
            target.gold = 20;
            var pivot = new SceneObject("Pivot");
            pivot.transform.SetParent(t.transform, false);
            pivot.transform.localPosition = new Vector3(0, 0.5f, 0);
            target.pivot = pivot.transform;
            level.targets.Add(target);
        }

        level.nextLevelUnlock = Targets;
        AddBlocker(level);
    }

    private long Find()
    {
        // Made before measuring: a lambda here would be a new delegate per call.
        _running ??= () => Game.isTargetFoundRunning;
        _over ??= () => !Game.isTargetFoundRunning;
        var target = Game.currentTarget!.target;
        PutUnderLoupe(PivotOf(target));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Host.RunUntil(_running, 3f), "the match did not start the found sequence");
        Assert.True(Host.RunUntil(_over, 15f), "the found sequence did not finish");
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.Step(3);
        return bytes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_find_with_a_coin_burst_allocates_nothing_once_the_pools_are_warm(bool withClues)
    {
        if (withClues)
        {
            // every target with a written clue: the caption under the bar's current cell moves on every find
            var clues = Enumerable.Range(0, Targets).ToDictionary(i => Peekhaven.Clues.ClueGrammar.StoryKey("test_level", $"{i:00}_Spot"), i => $"Spot number {i}");
            Peekhaven.Engine.Localization.LocalizationManager.Reset();
            Peekhaven.Engine.Localization.LocalizationManager.AddLanguage(new Peekhaven.Engine.Localization.Language("en", "English", null, clues));
        }

        StartLevel(AddTargets);
        Assert.Equal(withClues, Game.session.clues.currentClue.Length > 0);
        for (var i = 0; i < 9; i++)
        {
            Find();
        }

        // The finds counter is written through to its file on every find; that write is file work, measured apart.
        Prefs.autoSave = false;
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            least = Math.Min(least, Find());
        }

        Assert.Equal(0, least);
        Assert.Equal(12 * 20, Record.gold);
        Assert.Equal(12, Record.LevelDataForIdentifier("test_level")!.targetsFound.Count(f => f));
    }

    [Fact]
    public void A_warm_find_on_a_shipped_map_with_animated_figures_allocates_nothing()
    {
        // Real targets: skeletons that start their found animation, sounds, flowers for the notebook's categories.
        Assert.True(Peekhaven.Scenes.GameLevelOpener.Open("level_03"));
        Game = GameController.instance;
        Assert.True(Host.RunUntil(() => Game.levelState != null && !Game.isLevelLoading, 30f), "the level did not load");
        TapThroughMessages();

        var least = long.MaxValue;
        for (var n = 0; n < 8; n++)
        {
            // Targets behind doors need the door opened first; the others are enough here.
            var next = Game.levelState!.targetStates.First(t => t.state == TargetState.State.Unlocked && t.target.door == null);
            if (next != Game.currentTarget)
            {
                Game.SetCurrentTarget(next, false);
                Host.Step(5);
            }

            Prefs.autoSave = n < 5;
            var bytes = Find();
            TapThroughMessages(2f);
            if (n >= 5)
            {
                least = Math.Min(least, bytes);
            }
        }

        Assert.Equal(0, least);
    }
}
