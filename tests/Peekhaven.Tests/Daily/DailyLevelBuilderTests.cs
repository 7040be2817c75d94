/*
 * Builds daily maps from registered content and checks what ends up in the scene tree. A test
 * registers chunks, targets and decoys on the fixture, then asks it for a level with given holder
 * types, runs the build with a seed, and reads the result from the builder and its level. Tests of
 * variety share TypicalContent and Holders, while those that count spawns register a single chunk,
 * so the expected numbers can be worked out by hand. Snapshot turns a level into text so that two
 * builds can be compared.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Modes;
using Peekhaven.Play;

namespace Peekhaven.Tests.Daily;

public class DailyLevelBuilderTests : DailyBuilderTest
{
    /// <summary>
    /// Order matters, because chunkHolders[i] is checked against Holders[i]. Medium appears twice,
    /// so a build must find two different medium chunks.
    /// </summary>
    private static readonly LevelChunkType[] Holders =
        { LevelChunkType.Large, LevelChunkType.Medium, LevelChunkType.Tall, LevelChunkType.Medium, LevelChunkType.Background };

    /// <summary>
    /// Offers more chunks of each type than Holders needs, four medium ones for two holders and
    /// three of each other type for one, so the seed has a real choice to make.
    /// </summary>
    private void TypicalContent()
    {
        foreach (var (type, count) in new[] { (LevelChunkType.Medium, 4), (LevelChunkType.Tall, 3), (LevelChunkType.Large, 3), (LevelChunkType.Background, 3) })
        {
            for (var i = 0; i < count; i++)
            {
                // The name starts with the type in lower case, such as medium_0; the holder test
                // relies on that prefix to tell which type a chunk has.
                Fixture.AddChunk($"{type}_{i}".ToLowerInvariant(), type, characters: 12, staticOnly: 4, background: 3);
            }
        }

        // These ids, char00 to char07, are also the ids of the first eight decoys below. Without
        // that overlap, the check that a target is never also a decoy could not fail.
        for (var i = 0; i < 8; i++)
        {
            Fixture.AddTarget($"char{i:00}");
        }

        for (var i = 0; i < 60; i++)
        {
            // Every fifth decoy, char00, char05, char10 and so on, must not flip; the seed test
            // recovers this rule from the number in the name.
            Fixture.AddDecoy($"char{i:00}", shouldNotFlip: i % 5 == 0);
        }
    }

    /// <summary>What a built map is made of, in a form two builds can be compared by.</summary>
    private static List<string> Snapshot(DailyLevelBuilder builder)
    {
        var level = builder.level!;
        var lines = new List<string>();
        foreach (var holder in builder.chunkHolders)
        {
            // Lines are added in holder, target and sibling order, so comparing two snapshots
            // compares the order as well as the content.
            lines.Add("chunk " + string.Join(",", Children(holder!.transform).Select(c => c.name)));
        }

        lines.AddRange(level.targets.Select(t => $"target {t.sceneObject.name} {t.transform.position}"));
        foreach (var (container, label) in new[] { (level.staticCharacterContainer!, "front"), (level.backgroundStaticCharacterContainer!, "back") })
        {
            foreach (var c in Children(container))
            {
                // A child with no StaticCharacterSprite, such as a target in the front container,
                // gives null here, which prints as nothing. Only a flipped character's line can
                // therefore end in " True".
                var flip = c.GetComponent<StaticCharacterSprite>()?.spriteRenderer?.flipX;
                lines.Add($"{label} {c.name} {c.transform.position} {flip}");
            }
        }

        return lines;
    }

    private static IEnumerable<SceneObject> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).sceneObject);

    [Fact]
    public void One_seed_builds_the_same_map_twice_and_another_seed_a_different_one()
    {
        TypicalContent();
        var first = Fixture.Level(Holders);
        RunBuild(first, 20454);
        var a = Snapshot(first);
        // The snapshot holds plain strings, so it stays valid after the level it describes is
        // destroyed.
        SceneObject.Destroy(first.sceneObject);

        var second = Fixture.Level(Holders);
        RunBuild(second, 20454);
        Assert.Equal(a, Snapshot(second));

        var third = Fixture.Level(Holders);
        // The seed differs by only one, so neighbouring seeds must already give different maps.
        RunBuild(third, 20455);
        Assert.NotEqual(a, Snapshot(third));

        // Flips really happen, and entries that must not flip never do.
        Assert.Contains(a, l => l.EndsWith(" True", StringComparison.Ordinal));
        // This is the level of the second build, since the first is destroyed. The equality
        // asserted above lets it stand for both.
        var builtFirst = second.level!;
        foreach (var decoy in builtFirst.staticCharacterContainer!.sceneObject.GetComponentsInChildren<StaticCharacterSprite>())
        {
            // "decoy_char05" becomes "char05", and the digits after the four letters parse to 5, a
            // multiple of five, so this decoy must be unflipped.
            var id = decoy.sceneObject.name["decoy_".Length..];
            if (int.Parse(id[4..]) % 5 == 0)
            {
                Assert.False(decoy.spriteRenderer!.flipX, id);
            }
        }
    }

    [Fact]
    public void The_map_uses_each_chunk_once_in_a_holder_of_its_type_and_replaces_placeholders()
    {
        TypicalContent();
        var builder = Fixture.Level(Holders);
        RunBuild(builder, 7);
        var used = new List<string>();
        for (var i = 0; i < Holders.Length; i++)
        {
            var children = Children(builder.chunkHolders[i]!.transform).ToList();
            var chunk = Assert.Single(children);
            Assert.StartsWith(Holders[i].ToString().ToLowerInvariant(), chunk.name);
            used.Add(chunk.name);
            // No child named "Back" may remain in the chunk; the counts below expect one child per
            // holder in each of the two background containers.
            Assert.Null(chunk.transform.Find("Back"));
        }

        Assert.Equal(used.Count, used.Distinct().Count());
        Assert.Equal(Holders.Length, builder.level!.backgroundBackgroundContainer!.childCount);
        Assert.Equal(Holders.Length, builder.level.backgroundForegroundContainer!.childCount);
        // The target container stays empty because targets are parented to the static character
        // container, where they can be sorted among the decoys.
        Assert.Equal(0, builder.level.targetContainer!.childCount);
    }

    [Fact]
    public void Default_target_counts_run_from_two_to_five_and_a_target_is_never_also_a_decoy()
    {
        TypicalContent();
        // Collects the counts seen over forty seeds. Comparing the whole set at the end catches
        // both a count outside two to five and a count that never comes up.
        var counts = new HashSet<int>();
        for (var seed = 20000; seed < 20040; seed++)
        {
            var builder = Fixture.Level(Holders);
            RunBuild(builder, seed);
            var level = builder.level!;
            counts.Add(level.targets.Count);
            Assert.Equal(builder.targetNameIDs.Count, level.targets.Count);
            // Searches the whole level, so front and background decoys are both covered, and
            // strips the prefix so the names can be compared with target ids.
            var decoyNames = level.sceneObject.GetComponentsInChildren<StaticCharacterSprite>().Select(d => d.sceneObject.name["decoy_".Length..]).ToList();
            Assert.Empty(decoyNames.Intersect(builder.targetNameIDs));
            Assert.Equal(decoyNames.Count, decoyNames.Distinct().Count());
            // Targets stand on character positions and draw among the decoys of the same container.
            Assert.All(level.targets, t => Assert.Same(level.staticCharacterContainer, t.transform.parent));
            SceneObject.Destroy(level.sceneObject);
            Host.Step();
        }

        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, counts);
    }

    [Fact]
    public void Decoys_spawn_at_most_a_hundred_a_frame()
    {
        // Two targets leave 250 of the 252 positions. With 300 decoys registered, positions run
        // out first and the last batch is a partial one.
        Fixture.AddChunk("medium_big", LevelChunkType.Medium, characters: 252);
        Fixture.AddTarget("aaaa");
        Fixture.AddTarget("bbbb");
        for (var i = 0; i < 300; i++)
        {
            Fixture.AddDecoy($"d{i:000}");
        }

        var builder = Fixture.Level(LevelChunkType.Medium);
        // Equal bounds fix the number of targets, so the expected counts do not depend on the
        // seed.
        builder.numberOfTargetsMin = builder.numberOfTargetsMax = 2;
        // Only the count cap splits frames here, however slow the machine is.
        builder.frameBudgetMilliseconds = double.MaxValue;
        var container = builder.level!.staticCharacterContainer!;
        // The routine is started and stepped by hand, because the number of children has to be
        // read after each frame.
        var handle = builder.StartRoutine(builder.Build(3));
        var perFrame = new List<int>();
        var last = 0;
        while (handle.isRunning)
        {
            Host.Step();
            var now = container.childCount;
            // Frames that add nothing are left out, so the list holds only spawning frames. The
            // first entry is 102 because both targets arrive in the same step as the first hundred
            // decoys.
            if (now != last)
            {
                perFrame.Add(now - last);
                last = now;
            }
        }

        // Two targets, then 250 decoys on the 250 positions left: 100, 100, 50.
        Assert.Equal(new[] { 102, 100, 50 }, perFrame);
    }

    [Fact]
    public void Spawning_stops_when_decoys_or_positions_run_out()
    {
        // The three kinds offer 30 positions for one target and 15 decoys, so here it is the
        // decoys that run out.
        Fixture.AddChunk("medium_a", LevelChunkType.Medium, characters: 10, staticOnly: 10, background: 10);
        Fixture.AddTarget("tttt");
        for (var i = 0; i < 15; i++)
        {
            Fixture.AddDecoy($"d{i:00}");
        }

        var builder = Fixture.Level(LevelChunkType.Medium);
        builder.numberOfTargetsMin = builder.numberOfTargetsMax = 1;
        RunBuild(builder, 1);
        var level = builder.level!;
        // 9 character positions and then 6 of the 10 static-only ones; none left for the background.
        Assert.Equal(1 + 15, level.staticCharacterContainer!.childCount);
        Assert.Equal(0, level.backgroundStaticCharacterContainer!.childCount);
    }

    [Fact]
    public void Lower_characters_sort_in_front_of_higher_ones()
    {
        TypicalContent();
        var builder = Fixture.Level(Holders);
        RunBuild(builder, 99);
        var container = builder.level!.staticCharacterContainer!;
        var orders = new List<(float Y, int Order)>();
        foreach (var child in Children(container))
        {
            // Decoys carry the order on their sprite renderer; targets have no
            // StaticCharacterSprite, so theirs is read from the sorting group.
            var order = child.GetComponent<StaticCharacterSprite>()?.spriteRenderer?.sortingOrder
                ?? child.GetComponent<Target>()!.sortingGroup!.sortingOrder;
            // The order must equal the sibling index, which makes the container's child order the
            // drawing order.
            Assert.Equal(child.transform.GetSiblingIndex(), order);
            orders.Add((child.transform.localPosition.Y, order));
        }

        // Compares every pair. A character at y -2 needs a higher order than one at y 1; equal
        // heights are skipped, so ties may fall either way.
        foreach (var a in orders)
        {
            foreach (var b in orders)
            {
                if (a.Y < b.Y)
                {
                    Assert.True(a.Order > b.Order, $"y {a.Y} order {a.Order} vs y {b.Y} order {b.Order}");
                }
            }
        }
    }
}
