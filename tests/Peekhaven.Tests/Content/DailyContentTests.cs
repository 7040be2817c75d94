/*
 * Builds the daily level for 300 consecutive seeds and checks each result, then checks the variety
 * over the whole run. The constructor sets up the engine loop, a headless host and the component
 * registry, which must be ready before the template is loaded. Build then instantiates the
 * template and steps the host until the builder's routine ends. The test inspects the level,
 * remembers its pieces for comparison with the next day and destroys it before building again.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Tests.Content;

/// <summary>The shipped daily content, built for many days the way play builds it.</summary>
public sealed class DailyContentTests : IDisposable
{
    private const int FirstDay = 20500;
    private const int Days = 300;
    /// <summary>
    /// Sorting layers from back to front; the array index serves as depth. A layer name not listed
    /// gives -1 and so counts as behind all of these.
    /// </summary>
    private static readonly string[] LayerOrder = { "Background", "Default", "Characters", "Doors", "Foreground" };

    private readonly HeadlessHost _host;

    public DailyContentTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
        ComponentRegistry.RegisterAssembly(typeof(Level).Assembly);
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    /// <summary>
    /// Returns a finished level made from a fresh copy of the template, with the day number as the
    /// seed. The caller owns the copy and has to destroy it.
    /// </summary>
    private Level Build(Template template, int seed)
    {
        var copy = template.Instantiate();
        var level = copy.GetComponent<Level>()!;
        var builder = Assert.IsType<DailyLevelBuilder>(level.levelBuilder);
        var run = builder.StartRoutine(builder.Build(seed));
        for (var frames = 0; run.isRunning; frames++)
        {
            // The routine only advances when the host steps, so this cap turns a build that never
            // ends into a failure instead of a hang.
            Assert.True(frames < 600, $"day {seed}: build did not finish");
            _host.Step();
        }

        _host.Step();
        return level;
    }

    [Fact]
    public void Every_day_builds_a_readable_map_with_two_to_five_targets_and_no_target_twins()
    {
        using var log = Log.Capture();
        var template = Resources.Load<Template>(DailyChallengeBuilder.LevelPath)!;
        Assert.NotNull(template);
        // Starts empty, so the first day shares nothing and adds 0 to sharedTotal.
        var previous = new HashSet<string>();
        var chunkSets = new HashSet<string>();
        var counts = new HashSet<int>();
        var sharedTotal = 0;
        for (var day = FirstDay; day < FirstDay + Days; day++)
        {
            var level = Build(template, day);
            var builder = (DailyLevelBuilder)level.levelBuilder!;
            Assert.InRange(level.targets.Count, 2, 5);
            counts.Add(level.targets.Count);

            var map = MapContent.MapBox(level);
            var renderers = MapContent.All<SpriteRenderer>(level.sceneObject).Where(r => r.sprite != null && r.sceneObject.activeInHierarchy).ToList();
            // A renderer belongs to a decoy when its parent carries StaticCharacterSprite. The
            // parent's name is "decoy_" plus the character ID, so cutting the prefix leaves an ID
            // comparable with targetNameIDs.
            var decoyIDs = renderers.Select(r => r.sceneObject.transform.parent?.GetComponent<StaticCharacterSprite>()).Where(s => s != null)
                .Select(s => s!.sceneObject.name["decoy_".Length..]).ToList();
            Assert.True(decoyIDs.Count >= 120, $"day {day}: only {decoyIDs.Count} decoys");
            Assert.Empty(decoyIDs.Intersect(builder.targetNameIDs));

            foreach (var t in level.targets)
            {
                var box = MapContent.WorldBox(t.spriteRenderer!);
                Assert.True(box.min.X >= map.min.X && box.min.Y >= map.min.Y && box.max.X <= map.max.X && box.max.Y <= map.max.Y, $"day {day}: {t.name} sticks out of the map");
                var mine = Array.IndexOf(LayerOrder, t.sortingGroup!.sortingLayerName);
                var covering = renderers.Where(r =>
                {
                    var layer = Array.IndexOf(LayerOrder, r.sortingLayerName);
                    // A tie in sorting order counts as above, because a tie does not guarantee
                    // that the target is drawn last.
                    var above = layer > mine || (layer == mine && r.sortingOrder >= t.sortingGroup.sortingOrder);
                    return above && r.transform.parent != t.transform && MapContent.WorldBox(r).Overlaps(box);
                }).Select(r => $"{r.sceneObject.transform.parent?.name}/{r.sceneObject.name} at {r.transform.position} box {MapContent.WorldBox(r).min}-{MapContent.WorldBox(r).max} vs {t.transform.position} {box.min}-{box.max}").ToList();
                Assert.True(covering.Count == 0, $"day {day}: {t.name} is covered by {string.Join(", ", covering)}");
            }

            // Consecutive days share few pieces: the map looks different from yesterday's.
            var chunks = builder.chunkHolders.Select(h => h!.transform.GetChild(0).name).ToHashSet();
            // At least one piece must be new each day: with 6 distinct pieces, 5 shared ones pass
            // and 6 fail.
            var shared = chunks.Intersect(previous).Count();
            Assert.True(shared < chunks.Count, $"day {day} is built of yesterday's pieces");
            sharedTotal += shared;
            previous = chunks;
            // Names are sorted before joining, so the same pieces in other places count as the
            // same layout.
            chunkSets.Add(string.Join(",", chunks.Order()));

            SceneObject.Destroy(level.sceneObject);
            _host.Step();
        }

        // Set equality asks for more than the range check above: each count from 2 to 5 must turn
        // up at least once in the run.
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, counts);
        Assert.True(sharedTotal < Days * 2, $"consecutive days share {sharedTotal / (double)Days:0.0} pieces on average");
        // 300 * 9 / 10 is 270, so at least 271 different piece sets are needed.
        Assert.True(chunkSets.Count > Days * 9 / 10, $"only {chunkSets.Count} different layouts in {Days} days");
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
