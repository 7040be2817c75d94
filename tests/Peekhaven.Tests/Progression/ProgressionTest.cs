using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Progression;

/// <summary>The real game scene playing a code-built map that sits at a chosen place in a small catalogue.</summary>
public abstract class ProgressionTest : PlayTest
{
    private readonly RecordingAnalytics _analytics = new();

    protected ProgressionTest()
    {
        GameServices.current.analytics = _analytics;
        GameServices.current.leaderboards = Leaderboards;
    }

    protected List<string> Events => _analytics.events;

    /// <summary>The celebration screens every opened level reports to.</summary>
    protected FakeScreens Screens { get; } = new();

    protected FakeExits Exits { get; } = new();

    /// <summary>Whether levels open with the game scene's own celebration screens instead of <see cref="Screens"/>.</summary>
    protected virtual bool usesRealScreens => false;

    protected FakeLeaderboards Leaderboards { get; } = new();

    protected GameController Ctl { get; private set; } = null!;


    /// <summary>Entries "l0".."l{n-1}"; the map is always built from the test level.</summary>
    protected static LevelsData Catalogue(int count, params (int at, bool hidden, bool comingSoon)[] flags)
    {
        var levels = new LevelData[count];
        for (var i = 0; i < count; i++)
        {
            levels[i] = new LevelData { identifier = "l" + i, unlockedCharacterIndex = i, path = new AssetPath("tests/map") };
        }

        foreach (var (at, hidden, comingSoon) in flags)
        {
            levels[at].hidden = hidden;
            levels[at].comingSoon = comingSoon;
        }

        return new LevelsData { levels = levels };
    }

    /// <summary>Loads the game scene and plays catalogue entry <paramref name="identifier"/> on a map with <paramref name="targets"/> targets.</summary>
    protected void Open(LevelsData catalogue, string identifier, int targets = 3, int nextLevelUnlock = 2, Action<Level>? configure = null)
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Ctl = GameController.instance;
        Ctl.levelsData = catalogue;
        if (!usesRealScreens)
        {
            Ctl.session.screens = Screens;
        }

        Ctl.session.exits = Exits;
        var template = Template.Build("tests/map/" + identifier + "/" + Guid.NewGuid().ToString("N"), () =>
        {
            var level = BuildLevel(identifier, withDoors: false);
            for (var i = level.targets.Count; i < targets; i++)
            {
                var t = new SceneObject($"{i:00}_Extra");
                t.transform.SetParent(level.transform, false);
                t.transform.localPosition = new System.Numerics.Vector3(i % 5, i / 5, 0);
                var target = t.AddComponent<Target>()!;
                target.pivot = t.transform;
                level.targets.Add(target);
            }

            level.nextLevelUnlock = nextLevelUnlock;
            configure?.Invoke(level);
            return level.sceneObject;
        });
        var entry = catalogue.LevelDataForIdentifier(identifier) ?? new LevelData { identifier = identifier, path = new AssetPath("tests/map") };
        var routine = Ctl.StartRoutine(Ctl.LoadLevel(entry, template));
        Assert.True(Host.RunUntil(() => !routine.isRunning, 5f), "the level did not load");
        Host.Step();
    }

    /// <summary>Records one find the way the found sequence does, then runs the unlock check it runs.</summary>
    protected void QuickFind()
    {
        var state = Ctl.levelState!;
        var next = state.NextTarget(null)!;
        state.TargetFound(next, Ctl.levelDuration);
        Ctl.CheckNextLevelUnlocked();
    }
}
