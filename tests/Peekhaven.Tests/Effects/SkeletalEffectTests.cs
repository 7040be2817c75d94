/*
 * Tests pooled skeletal effects and the generator that spawns them in a rhythm over a grid.
 * MakeEffect builds a small template whose animation length the test picks, and MakeGenerator sets
 * up a generator over a 200 by 100 area with 0.1 seconds between spawns. A template must be
 * registered with the pool manager before it is spawned or a generator is started. Long effects of
 * 10 seconds turn the target's child count into a count of spawns, while short ones of 0.5 seconds
 * let the tests watch copies go home.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Presentation.Effects;
using Peekhaven.Tests.Pooling;

namespace Peekhaven.Tests.Effects;

public class SkeletalEffectTests : PoolTest
{
    /// <summary>
    /// Makes a switched-off template with one bone and a "play" animation that turns it by 90
    /// degrees over the given time. There are no slots, so the attachment loader can return null.
    /// </summary>
    private static SkeletalEffect MakeEffect(float seconds)
    {
        // The braces in this raw string are plain JSON, so the length is put in by replacing a
        // marker. The invariant culture matters: 0.5 must be written as "0.5", since a decimal
        // comma would break the JSON.
        var json = """
        { "skeleton": 1, "bones": [ { "name": "root" } ], "slots": [],
          "animations": { "play": { "duration": DURATION, "bones": { "root": { "rotate": [ { "time": 0, "value": 0 }, { "time": DURATION, "value": 90 } ] } } } } }
        """.Replace("DURATION", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var o = new SceneObject("Sparkle");
        o.SetActive(false);
        o.AddComponent<SkeletonAnimation>().skeletonData = SkeletonData.Parse(json, "sparkle", _ => null);
        return o.AddComponent<SkeletalEffect>();
    }

    [Fact]
    public void An_effect_plays_once_then_returns_to_its_pool()
    {
        var template = MakeEffect(0.5f);
        Manager.RegisterPool(template, 1);
        var effect = Manager.Spawn(template)!;

        effect.Play();
        Host.RunFor(0.3f);
        Assert.True(effect.isPlaying);
        Assert.True(Manager.IsSpawned(effect.sceneObject));

        Host.RunFor(0.3f);
        Assert.False(effect.isPlaying);
        Assert.False(effect.sceneObject.activeSelf);
        Assert.Equal(1, Manager.GetPool(template)!.idleCount);
    }

    [Fact]
    public void An_effect_switched_off_mid_play_returns_at_the_end_of_that_frame_and_only_once()
    {
        var template = MakeEffect(0.5f);
        Manager.RegisterPool(template, 1);
        var effect = Manager.Spawn(template)!;
        effect.Play();
        Host.RunFor(0.2f);

        using var log = Log.Capture();
        effect.sceneObject.SetActive(false);
        // Switching the object off does not return it at once: it counts as spawned until the
        // frame ends.
        Assert.True(Manager.IsSpawned(effect.sceneObject));
        Host.Step();

        Assert.False(Manager.IsSpawned(effect.sceneObject));
        Assert.Equal(1, Manager.GetPool(template)!.idleCount);
        // Runs well past the 0.5 second animation, so a second return at its natural end would
        // show as a warning or a wrong idle count.
        Host.RunFor(1f);
        Assert.Empty(log.Warnings);
        Assert.Equal(1, Manager.GetPool(template)!.idleCount);
    }

    /// <summary>
    /// Rows and cols count cells, not points: 1 row and 2 columns give 2 by 3, so 6 grid points.
    /// </summary>
    private SkeletalEffectGenerator MakeGenerator(SkeletalEffect template, int rows, int cols)
    {
        var area = new SceneObject("Area", rect: true).rectTransform!;
        area.sizeDelta = new Vector2(200, 100);
        var generator = new SceneObject("Generator").AddComponent<SkeletalEffectGenerator>();
        generator.target = new SceneObject("Target").transform;
        generator.rect = area;
        generator.rows = rows;
        generator.cols = cols;
        generator.delay = 0.1f;
        generator.effects = new[] { template };
        return generator;
    }

    [Fact]
    public void The_generator_uses_every_grid_point_once_per_cycle_in_one_repeating_order()
    {
        var template = MakeEffect(10f);
        // Twelve copies are enough for two cycles of the six points, and at 10 seconds each none
        // goes back to the pool during the test.
        Manager.RegisterPool(template, 12);
        var generator = MakeGenerator(template, rows: 1, cols: 2);
        // A fixed seed makes the shuffled order the same on each run.
        Rng.InitState(7);

        generator.StartGenerating();
        // The first copy comes at once and the other eleven need about 1.1 seconds, well inside
        // the 5 second limit.
        Host.RunUntil(() => generator.target!.childCount == 12, 5f);
        generator.StopGenerating();

        var spots = Enumerable.Range(0, 12)
            .Select(i => generator.target!.GetChild(i).localPosition)
            .Select(p => new Vector2(MathF.Round(p.X), MathF.Round(p.Y)))
            .ToArray();
        // The area is centred on zero, so its 200 by 100 size gives x at -100, 0 and 100, and y at
        // 50 and -50.
        var grid = new[] { new Vector2(-100, 50), new Vector2(0, 50), new Vector2(100, 50), new Vector2(-100, -50), new Vector2(0, -50), new Vector2(100, -50) };
        // The order within a cycle is random, so both sides are sorted here. The next check leaves
        // them unsorted, because the second cycle must repeat the first one's order.
        Assert.Equal(grid.OrderBy(p => p.X).ThenBy(p => p.Y), spots.Take(6).OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Equal(spots.Take(6), spots.Skip(6));
    }

    [Fact]
    public void Spawns_stay_within_the_random_offset_of_their_grid_point()
    {
        var template = MakeEffect(10f);
        Manager.RegisterPool(template, 20);
        var generator = MakeGenerator(template, rows: 1, cols: 1);
        generator.distance = 5f;

        generator.StartGenerating();
        Host.RunUntil(() => generator.target!.childCount == 16, 5f);

        for (var i = 0; i < 16; i++)
        {
            var p = generator.target!.GetChild(i).localPosition;
            // One cell has its four points at the corners, so the offset is the distance to the
            // nearer one. For x = 97 that is min(3, 197) = 3.
            var dx = MathF.Min(MathF.Abs(p.X - 100), MathF.Abs(p.X + 100));
            var dy = MathF.Min(MathF.Abs(p.Y - 50), MathF.Abs(p.Y + 50));
            Assert.InRange(dx, 0f, 5f);
            Assert.InRange(dy, 0f, 5f);
        }
    }

    [Fact]
    public void Stopping_the_generator_lets_running_effects_finish_and_return()
    {
        var template = MakeEffect(0.5f);
        Manager.RegisterPool(template, 10);
        var generator = MakeGenerator(template, rows: 2, cols: 2);

        generator.StartGenerating();
        Host.RunFor(0.35f);
        generator.StopGenerating();
        var playing = Manager.spawnedCount;
        // Spawns fall at about 0, 0.1, 0.2 and 0.3 seconds, so four are expected. The range allows
        // one either way for frame timing.
        Assert.InRange(playing, 3, 5);

        Host.RunFor(0.1f);
        // At 0.45 seconds the oldest copy has not reached its 0.5 second end, so stopping the
        // generator must have neither added nor removed a copy.
        Assert.Equal(playing, Manager.spawnedCount);
        Host.RunFor(0.6f);
        Assert.Equal(0, Manager.spawnedCount);
        Assert.Equal(10, Manager.GetPool(template)!.idleCount);
    }

    [Fact]
    public void The_generator_spawns_at_once_then_waits_and_starts_again_after_being_switched_off()
    {
        var template = MakeEffect(10f);
        Manager.RegisterPool(template, 20);
        var generator = MakeGenerator(template, rows: 1, cols: 1);

        generator.StartGenerating();
        // No frame has run yet, so this copy was spawned inside StartGenerating itself.
        Assert.Equal(1, generator.target!.childCount);
        Host.Step();
        Assert.Equal(1, generator.target.childCount);
        Host.RunFor(0.25f);
        var before = generator.target.childCount;
        Assert.InRange(before, 3, 4);

        generator.sceneObject.SetActive(false);
        Assert.False(generator.isGenerating);
        generator.sceneObject.SetActive(true);
        Host.RunFor(0.3f);
        // Switching the object back on does not resume the rhythm. It takes another
        // StartGenerating, which again spawns at once.
        Assert.Equal(before, generator.target.childCount);

        generator.StartGenerating();
        Assert.True(generator.isGenerating);
        Assert.Equal(before + 1, generator.target.childCount);
        Host.RunFor(0.25f);
        Assert.InRange(generator.target.childCount, before + 3, before + 4);
    }

    [Fact]
    public void Stopping_and_starting_in_one_frame_begins_a_fresh_rhythm()
    {
        var template = MakeEffect(10f);
        Manager.RegisterPool(template, 20);
        var generator = MakeGenerator(template, rows: 1, cols: 1);
        generator.StartGenerating();
        Host.RunFor(0.05f);

        // The restart comes halfway through a 0.1 second wait. Had the old wait survived, it would
        // spawn 0.05 seconds later, so the count is checked at 0.07, still 2, and at 0.12, when
        // the new wait has given the third.
        generator.StopGenerating();
        generator.StartGenerating();
        Assert.Equal(2, generator.target!.childCount);
        Host.RunFor(0.07f);
        Assert.Equal(2, generator.target.childCount);
        Host.RunFor(0.05f);
        Assert.Equal(3, generator.target.childCount);
    }

    [Fact]
    public void A_warm_rhythm_of_effects_allocates_nothing()
    {
        var template = MakeEffect(0.5f);
        Manager.RegisterPool(template, 10);
        var generator = MakeGenerator(template, rows: 2, cols: 2);
        // One round spawns for a second, stops, and runs another second so that the 0.5 second
        // copies are all home before the next round.
        void Celebrate()
        {
            generator.StartGenerating();
            Host.RunFor(1f);
            generator.StopGenerating();

            // One copy switched off mid-play goes home at the end of the frame.
            generator.target!.GetChild(0).sceneObject.SetActive(false);
            Host.RunFor(1f);
        }

        // Two rounds are run first, so that buffers and other things made on first use exist
        // before counting starts.
        Celebrate();
        Celebrate();
        // Counts bytes allocated by this thread only; the test then demands a difference of
        // exactly zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Celebrate();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, Manager.spawnedCount);
    }
}
