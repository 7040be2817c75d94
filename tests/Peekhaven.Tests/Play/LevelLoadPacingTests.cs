/*
 * Steps the loading of a story level frame by frame and records how many scene objects each frame
 * added. CountObjects walks the scene from its roots, and its growth since the previous frame
 * becomes an entry in made. The entries are judged after the load, since the sizes of the map and
 * the notebook menu are known only then.
 */
using Peekhaven.Engine;
using Peekhaven.Notebooks;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Tests.Play;

/// <summary>A real story level with its notebook loads over several frames, no frame doing two big pieces.</summary>
public sealed class LevelLoadPacingTests : PlayTest
{
    private static int CountObjects()
    {
        var total = 0;
        foreach (var root in SceneManager.GetActiveScene().GetRootObjects())
        {
            total += Count(root.transform);
        }

        return total;
    }

    /// <summary>
    /// Counts t itself as well, so an object without children gives 1.
    /// </summary>
    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
        {
            n += Count(t.GetChild(i));
        }

        return n;
    }

    [Fact]
    public void The_map_and_the_notebook_are_copied_in_frames_of_their_own_and_parts_set_up_in_order()
    {
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path);
        Host.Step();
        Game = GameController.instance;
        var bar = Game.targetBarView!;
        var entry = Resources.Load<LevelsData>("levels/levels")!.LevelDataForIdentifier("level_07")!;

        var probeFrames = new List<int>();
        var barReadyForProbe = false;
        // Subscribed after the bar exists and before the load, so this handler sees whether the
        // bar has already filled its cells.
        Game.levelPrepared += _ =>
        {
            probeFrames.Add(Time.frameCount);
            barReadyForProbe = bar.cells.Count > 0;
        };
        Game.levelPrepared += _ => probeFrames.Add(Time.frameCount);

        var made = new List<int>();
        var before = CountObjects();
        var routine = Game.StartRoutine(Game.LoadLevel(entry));
        // The limit of 600 frames ends a load that hangs; the check on isRunning then reports it.
        for (var i = 0; i < 600 && routine.isRunning; i++)
        {
            Host.Step();
            var now = CountObjects();
            // A frame that removes more than it makes counts as zero, so clearing away objects
            // never shows as negative work.
            made.Add(Math.Max(0, now - before));
            before = now;
        }

        Assert.False(routine.isRunning);
        var mapObjects = Count(Game.level!.transform);
        var menu = ((LevelNotebook)Game.session.notebook).menu;
        Assert.NotNull(menu);
        var menuObjects = Count(menu.transform);

        // Copying the map and the notebook's menu in one frame is the stall this guards against.
        Assert.True(made.Max() < mapObjects + menuObjects, $"a frame made {made.Max()} objects; map {mapObjects}, menu {menuObjects}");
        Assert.True(made.Count(m => m > 0) >= 3, $"objects were made in too few frames: {string.Join(" ", made)}");

        // Each part sets up once, after the ones subscribed before it.
        Assert.True(barReadyForProbe, "the bar had not set up before a later subscriber ran");
        Assert.Equal(2, probeFrames.Count);
        Assert.NotNull(Game.currentTarget);
    }
}
