/*
 * Plays the shipped zen level in the game scene with an in-memory record and recording fakes for
 * analytics and exits. StartZen loads the scene and the level and sets _game, so it has to come
 * before the other helpers. Skip and PutUnderLoupe then deal with single targets, ChangeMap runs
 * the map change to its end, and AssertFreshMap checks the state a newly shown map must have. The
 * engine, graphics and input states are static and are reset around the tests.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Modes;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Modes;

/// <summary>The shipped zen level in the real game scene: the rotation, the map change and what it reports.</summary>
public sealed class ZenModeTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SaveData _record;
    private readonly RecordingAnalytics _analytics = new();
    private readonly FakeExits _exits = new();
    private GameController _game = null!;

    public ZenModeTests()
    {
        EngineLoop.Reset();
        Graphics.Reset();
        Canvas.screenSizeOverride = null;
        InputState.Reset();
        _host = new HeadlessHost();
        _record = SaveManager.NewRecord();
        // The game then works on this very record, so the tests can read from _record what a visit
        // wrote.
        PlayRecord.UseInMemory(_record);
        GameServices.current.analytics = _analytics;
    }

    public void Dispose()
    {
        InputState.Reset();
        _host.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>
    /// Looked up through the current level at each use, so it is valid once StartZen has loaded
    /// one.
    /// </summary>
    private ZenLevelBuilder Builder => (ZenLevelBuilder)_game.level!.zenLevelBuilder!;

    /// <summary>
    /// The map shown is the one after the counter, modulo ten: 37 gives (37 + 1) % 10 = 8, and 0
    /// gives 1.
    /// </summary>
    private void StartZen(int counter)
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        _game = GameController.instance;
        _game.session.exits = _exits;
        // Set before LoadLevel starts, which picks the map from it. Both fields are static and
        // could hold values from an earlier test.
        GameController.zenModeMapIDToLoad = counter;
        GameController.zenModePiecesFoundThisRound = 0;
        var load = _game.StartRoutine(_game.LoadLevel(ZenLevelBuilder.Entry()));
        Assert.True(_host.RunUntil(() => !load.isRunning, 20f));
        _host.Step();
    }

    private void ChangeMap()
    {
        var change = _game.StartRoutine(_game.ZenModeChangeMapRoutine());
        Assert.True(_host.RunUntil(() => !change.isRunning, 20f));
    }

    /// <summary>
    /// The last two characters of the identifier are the index into builder.maps, so "zen_08" is
    /// compared with maps[8].
    /// </summary>
    private void AssertFreshMap(string identifier)
    {
        var builder = Builder;
        var level = _game.level!;
        Assert.Equal(identifier, builder.zenLevelIdentifier);
        Assert.Equal(identifier, builder.currentMap!.identifier);
        // A single child means the previous map was removed and not left under the new one.
        Assert.Equal(1, builder.mapContainer!.childCount);
        Assert.Equal(100, level.targets.Count);
        Assert.All(_game.levelState!.targetStates, s => Assert.Equal(TargetState.State.Unlocked, s.state));
        Assert.Same(level.targets[0], _game.currentTarget!.target);
        var loupe = _game.targetLoupe!;
        Assert.True(loupe.sceneObject.activeInHierarchy && loupe.canvasGroup!.alpha == 1f && loupe.transform.localScale.X == _game.zoom, "the loupe shows on the new map");

        // every target on one of this map's spots, the border and the camera in this map's colour
        var entry = builder.maps[int.Parse(identifier[^2..])];
        var spots = entry.potentialSpawnPositions.ToHashSet();
        // The positions are compared exactly, so a target must stand on a listed spot, not near
        // it.
        Assert.All(level.targets, t => Assert.Contains(new Vector2(t.transform.position.X, t.transform.position.Y), spots));
        Assert.Equal(entry.backgroundColor, level.backgroundColor);
        Assert.Equal(entry.backgroundColor, builder.levelBackground!.top!.color);
        Assert.Equal(entry.backgroundColor, _game.mapCamera!.camera!.backgroundColor);
        // The top strip must lie beyond half the height of this map, so it has been laid out again
        // for the new size.
        Assert.True(builder.levelBackground.top.transform.localPosition.Y > level.GetBackgroundSize().Y / 2);
    }

    [Fact]
    public void A_visit_started_at_37_shows_map_8_then_9_0_1_and_reports_each_change()
    {
        StartZen(37);
        AssertFreshMap("zen_08");
        Assert.Contains("ZenModeStarted(zen_08)", _analytics.events);
        Assert.False(_game.targetBar!.activeInHierarchy);
        Assert.True(_game.zenBottomUI!.activeInHierarchy);

        foreach (var (from, to) in new[] { ("zen_08", "zen_09"), ("zen_09", "zen_00"), ("zen_00", "zen_01") })
        {
            // One skip leaves 99 targets open; the map change is run directly and must still start
            // afresh.
            Skip();
            ChangeMap();
            AssertFreshMap(to);
            Assert.Equal($"ZenModeMapChange({from}, {to})", _analytics.events.Last(e => e.StartsWith("ZenModeMapChange")));
        }

        _game.Quit();
        // The count is 0 because skipped targets are not counted as found.
        Assert.Equal("ZenModeEnded(0, zen_01)", _analytics.events[^1]);
        Assert.Equal(new[] { "home" }, _exits.calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_target_skipped_or_found_asks_for_the_map_change_and_saves_nothing(bool skipLast)
    {
        StartZen(0);
        var gold = _record.gold;
        // 99 skips bring up the target at index 99, the last of the hundred.
        for (var i = 0; i < 99; i++)
        {
            Skip();
        }

        Assert.Empty(_exits.calls);
        var last = _game.currentTarget!;
        Assert.Same(_game.level!.targets[99], last.target);
        if (skipLast)
        {
            // Called directly because Skip waits for a next target, and after the last one none
            // comes up.
            _game.ZenModeSkipCharacter();
        }
        else
        {
            PutUnderLoupe(last.target.pivot!.position);
            // Waits first for the found sequence to begin and then for it to end; the second wait
            // alone could pass before it had started.
            Assert.True(_host.RunUntil(() => _game.isTargetFoundRunning, 5f));
            Assert.True(_host.RunUntil(() => !_game.isTargetFoundRunning, 10f));
            Assert.Equal(1, GameController.zenModePiecesFoundThisRound);
        }

        Assert.Equal(new[] { "zen map" }, _exits.calls);
        Assert.Equal(TargetState.State.Found, last.state);
        // A skipped target ends up as Found too, so the skip events tell the two cases apart: 99
        // from the loop, plus one when the last is skipped.
        Assert.Equal(skipLast ? 100 : 99, _analytics.events.Count(e => e == "ZenModeSkip()"));

        ChangeMap();
        AssertFreshMap("zen_02");
        Assert.Equal(gold, _record.gold);
        Assert.Equal(0, _record.powerUpCurrency);
        Assert.Null(_record.LevelDataForIdentifier("zen"));
        // Neither the zen level nor any of its maps, looked up by file name, may leave level data
        // in the record.
        Assert.All(Builder.maps, m => Assert.Null(_record.LevelDataForIdentifier(System.IO.Path.GetFileName(m.mapTemplate.path))));
    }

    // The skip button's press; the next target comes up after the loupe's shrink and pop-in.
    private void Skip()
    {
        var before = _game.currentTarget;
        _game.ZenModeSkipCharacter();
        // Both conditions matter: the target changes during the animation, but the next press has
        // to wait until the game's UI is enabled again.
        Assert.True(_host.RunUntil(() => _game.currentTarget != before && !_game.gameUIDisabled, 3f));
    }

    /// <summary>
    /// Moves the map under the loupe, which stays where it is. The content is placed by code and
    /// not dragged, so OnScroll is called by hand to let the game react to the new position.
    /// </summary>
    private void PutUnderLoupe(Vector3 mapPoint)
    {
        var loupe = _game.targetLoupe!.transform.localPosition;
        _game.content!.anchoredPosition = _game.view.ContentOffsetUnderLoupe(_game.view.MapPoint(mapPoint), new Vector2(loupe.X, loupe.Y));
        _game.OnScroll(Vector2.Zero);
    }
}
