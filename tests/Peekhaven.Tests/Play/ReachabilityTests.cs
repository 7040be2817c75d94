/*
 * Opens catalogue levels in the game scene at a chosen window size and measures how far the
 * elastic scroll view lets the map move and zoom. UseWindow has to come before Play, because Play
 * resets the engine and applies the stored size again before the scene loads. Play also replaces
 * Game, so Scroll and the inherited helpers act on the level opened last. The tests then place or
 * push the content, let frames run, and compare where it rests with the map's bounds.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Tests.Play;

/// <summary>
/// Every shipped map in the real game scene, wide and tall: each target can be held under the loupe at each
/// loupe point and at both ends of the zoom range, and the farthest view shows the whole map.
/// </summary>
public sealed class ReachabilityTests : PlayTest
{
    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 720, 1280 } };

    /// <summary>
    /// Looked up through Game on each use, since a test that plays several maps gets a new
    /// controller for each one.
    /// </summary>
    private ScrollView Scroll => Game.scrollView!;

    private (int width, int height) _window = (1280, 720);

    // Kept so each Play, which resets the engine (and with it the window size), opens the map in it.
    private void UseWindow(int width, int height)
    {
        _window = (width, height);
        ApplyWindow();
    }

    /// <summary>
    /// Needs the headless device: with any other graphics device the cast throws.
    /// </summary>
    private void ApplyWindow()
    {
        var device = (NullGraphicsDevice)Graphics.device;
        device.framebufferWidth = _window.width;
        device.framebufferHeight = _window.height;
    }

    /// <summary>
    /// Leaves out entries marked as coming soon, so no test tries to load a map for them.
    /// </summary>
    private IEnumerable<LevelData> Catalogue()
    {
        var catalogue = Resources.Load<LevelsData>("levels/levels")!;
        return catalogue.levels.Where(l => !l.comingSoon);
    }

    /// <summary>
    /// Can be called repeatedly within one test. The window size is set before the scene loads so
    /// that the layout is built for it, and the opening messages are tapped away so that play input
    /// is on when measuring starts.
    /// </summary>
    private void Play(LevelData entry)
    {
        EngineLoop.Reset();
        ApplyWindow();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Game = GameController.instance;
        var template = Resources.Load<Template>(entry.path.path)!;
        var routine = Game.StartRoutine(Game.LoadLevel(entry, template));
        Assert.True(Host.RunUntil(() => !routine.isRunning, 5f), "the level did not load");
        TapThroughMessages();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_target_of_every_map_can_be_held_under_the_loupe_at_every_point_and_zoom(int width, int height)
    {
        UseWindow(width, height);
        // Misses are collected instead of asserted one by one, so a single failing run names up to
        // 20 of them across maps, loupe points and zooms.
        var misses = new List<string>();
        var checkedCount = 0;
        foreach (var entry in Catalogue())
        {
            Play(entry);
            for (var spot = 0; spot < Game.targetPoints.Length; spot++)
            {
                Game.SetPiecePosition(spot);
                foreach (var zoom in new[] { Scroll.minZoom, Scroll.maxZoom })
                {
                    Scroll.SetZoom(zoom);
                    // Gives the view half a second to settle after the zoom jump, before any
                    // target is placed.
                    Host.RunFor(0.5f);
                    foreach (var target in Game.level!.targets)
                    {
                        // Put the pivot under the loupe and let the elastic view have its say.
                        PutUnderLoupe(PivotOf(target));
                        Scroll.StopMovement(); // held there, as a finger would
                        // If the target lay outside the allowed range, these frames would pull the
                        // content back and the distance below would grow.
                        Host.Step(2);
                        var off = Vector2.Distance(Game.view.MapPoint(target.pivot!.position), Game.Center());
                        checkedCount++;
                        if (off > 1f)
                        {
                            misses.Add($"{entry.identifier} {target.name} loupe {spot} zoom {zoom:0.###}: pulled {off:0} map px away");
                        }
                    }
                }
            }
        }

        // Keeps the test from passing on nothing, as it would with an empty catalogue or maps
        // without targets.
        Assert.True(checkedCount > 100);
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_farthest_view_shows_the_whole_map_filling_the_view_one_way(int width, int height)
    {
        UseWindow(width, height);
        foreach (var entry in Catalogue())
        {
            Play(entry);
            // Begins with a target under the loupe, so that the centring checked at the end has to
            // come from zooming out.
            PutUnderLoupe(PivotOf(Game.level!.targets[0]));
            Host.Step();
            Game.Zoom(Scroll.minZoom);
            Host.RunFor(1.5f);

            var view = Scroll.viewRect!.rect.size;
            var b = Game.mapBounds;
            var z = Game.zoom;
            var o = Game.content!.anchoredPosition;
            // Map edges in view coordinates, measured from the view's centre: an edge at -1000
            // with zoom 0.5 and offset 100 lands at -400.
            var lo = o + (b.mapMin * z);
            var hi = o + (b.mapMax * z);
            var half = view * 0.5f;
            Assert.True(lo.X >= -half.X - 1f && hi.X <= half.X + 1f && lo.Y >= -half.Y - 1f && hi.Y <= half.Y + 1f, $"{entry.identifier}: map {lo}..{hi} spills out of the view {view}");
            // Only the fuller side has to fill the view. A map shown at 1600 by 1080 in a 1920 by
            // 1080 view gives 0.83 and 1, which passes.
            var fills = MathF.Max((hi.X - lo.X) / view.X, (hi.Y - lo.Y) / view.Y);
            Assert.True(fills > 0.999f, $"{entry.identifier}: the whole map covers only {fills:P0} of the view on its fuller side");
            Assert.True(Vector2.Distance(o, b.CentredOffset(z)) < 1f, $"{entry.identifier}: not centred ({o})");
        }
    }

    [Fact]
    public void Pushed_past_an_edge_the_map_settles_where_the_outermost_target_meets_the_loupe()
    {
        UseWindow(1920, 1080);
        Play(Catalogue().Single(l => l.identifier == "level_01"));
        var b = Game.mapBounds;
        var loupe = Game.targetLoupe!.transform.localPosition;
        var margin = Game.boundsReachMargin;

        // Each way: how far past the loupe the map may be pulled is the outermost pivot in that direction.
        (Vector2 push, Func<Vector2, float> read, float expected)[] cases =
        {
            (new Vector2(20000, 0), c => -c.X, b.targetMin.X - margin),
            (new Vector2(-20000, 0), c => -c.X, b.targetMax.X + margin),
            (new Vector2(0, 20000), c => -c.Y, b.targetMin.Y - margin),
            (new Vector2(0, -20000), c => -c.Y, b.targetMax.Y + margin),
        };
        // Center uses the flipped signs of MapPoint, so the reads negate it to match the bounds.
        // Pushing the content right must settle with the loupe one margin to the left of the
        // leftmost target. Each case overwrites the offset, so none depends on the one before.
        foreach (var (push, read, expected) in cases)
        {
            Game.content!.anchoredPosition = push;
            Host.RunFor(1.5f);
            Assert.Equal(expected, read(Game.Center()), 0);
        }

        Assert.Equal(new Vector3(640, -250, 0), loupe);
    }

    [Fact]
    public void A_tall_window_comes_as_near_to_the_map_as_a_wide_one_of_the_same_short_side()
    {
        // Projects a step of one world unit and divides by the map pixels in it: 150 screen pixels
        // at 100 per unit gives 1.5.
        float NearestScreenPixelsPerMapPixel(int w, int h)
        {
            UseWindow(w, h);
            Play(Catalogue().First(l => !l.tutorial));
            Scroll.SetZoom(Scroll.maxZoom);
            Host.Step(2);
            var cam = Game.mapCamera!.camera!;
            var a = cam.WorldToScreenPoint(Vector3.Zero);
            var c = cam.WorldToScreenPoint(new Vector3(1f, 0, 0));
            return (c.X - a.X) / Game.pixelsPerUnit;
        }

        var wide = NearestScreenPixelsPerMapPixel(1280, 720);
        var tall = NearestScreenPixelsPerMapPixel(720, 1280);
        Assert.Equal(wide, tall, 2);
    }
}
