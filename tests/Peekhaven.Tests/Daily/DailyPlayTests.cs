/*
 * Plays the daily level in the real game scene with a fixed clock and a fake leaderboard in place
 * of the live services. The constructor installs these and a temporary config folder, LoadDaily
 * brings up the scene and waits for the level routine, and the tests then read the map, the record
 * and the posted scores.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Daily;

/// <summary>The shipped daily map in the real game scene, from load to the daily completion screen.</summary>
public sealed class DailyPlayTests : PlayTest
{
    private readonly string _config = Directory.CreateTempSubdirectory("peekhaven-daily-").FullName;
    /// <summary>
    /// The clock stands still, so the seed read in an assertion is the one the map was built with.
    /// </summary>
    private readonly FakeDailyClock _clock = new() { now = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc) };
    private readonly FakeLeaderboards _boards = new();

    public DailyPlayTests()
    {
        AppFolders.configPath = _config;
        GameServices.current.dailyClock = _clock;
        GameServices.current.leaderboards = _boards;
    }

    /// <summary>
    /// The base class tears down while the config folder still exists; the global path is then
    /// reset before the folder is deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        AppFolders.Reset();
        Directory.Delete(_config, true);
    }

    private void LoadDaily()
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        // The controller instance is read only after the scene has loaded, since the level routine
        // runs on it.
        Game = GameController.instance;
        var routine = Game.StartRoutine(Game.LoadLevel(DailyChallengeBuilder.LevelData()));
        Assert.True(Host.RunUntil(() => !routine.isRunning, 10f), "the daily level did not load");
        Host.Step();
    }

    [Fact]
    public void The_daily_map_is_built_for_todays_seed()
    {
        LoadDaily();
        Assert.True(Map.daily);
        Assert.Equal(_clock.randomSeed, Map.dailySeed);
        Assert.InRange(Map.targets.Count, 2, 5);
        Assert.Same(Map.targets[0], Game.currentTarget?.target);

    }

    [Fact]
    public void Finding_every_target_posts_the_time_and_shows_the_daily_completion_screen()
    {
        var input = new ScriptedInput();
        Input.source = input;
        LoadDaily();
        var player = new AutoPlayer(Game, input) { timeScale = 3f };
        var routine = Game.StartRoutine(player.PlayLevel());
        Assert.True(Host.RunUntil(() => !routine.isRunning, 240f), "the autoplayer did not finish");

        Assert.Empty(player.failures);
        Assert.Equal(Map.targets.Count, player.found);
        Assert.True(Game.dailyModeCompleted);
        Assert.Equal(_clock.randomSeed, Record.dailySeed);
        Assert.Equal(Map.targets.Count, Record.LevelDataForIdentifier(DailyChallengeButton.DailyIdentifier)!.unlockCount);
        var (board, score) = Assert.Single(_boards.posted);
        Assert.Equal(GameController.DailyLeaderboardName, board);
        // Posted at the last find; the play clock may have run a few frames since.
        Assert.InRange(score, GameController.DailyScore(Game.levelDuration), GameController.DailyScore(Game.levelDuration) + 1000);
        // The score's lower bound uses the later clock reading, so more time must not score
        // higher. The menu is awaited separately because it may appear some frames after the last
        // find.
        var menus = GameMenuController.instance;
        Assert.True(Host.RunUntil(() => menus.menuController!.currentMenu == menus.dailyLevelCompletedMenu, 10f), "no daily completion screen");
    }
}
