using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Helpers;
using Peekhaven.Modes;
using Peekhaven.Play;

namespace Peekhaven.Tests.Modes;

/// <summary>Where the zen targets go on a map: the shuffled spots, kept apart with the spare spots.</summary>
public sealed class ZenPlacementTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ZenPlacementTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    private static ZenLevelBuilder Builder(int targets, List<Vector2> spots)
    {
        var root = new SceneObject("Zen");
        var level = root.AddComponent<Level>()!;
        level.zen = true;
        for (var i = 0; i < targets; i++)
        {
            var t = new SceneObject($"t{i}");
            t.transform.SetParent(root.transform, false);
            level.targets.Add(t.AddComponent<Target>()!);
        }

        var builder = root.AddComponent<ZenLevelBuilder>()!;
        builder.level = level;
        builder.numberOfTargets = targets;
        builder.maps.Add(new ZenModeMapEntry { potentialSpawnPositions = spots });
        return builder;
    }

    // The order the builder's shuffle will leave a list of this many spots in, for a seed.
    private static List<int> ShuffledOrder(int seed, int count)
    {
        Rng.InitState(seed);
        var order = Enumerable.Range(0, count).ToList();
        order.Shuffle();
        return order;
    }

    /// <summary>Spots written so that after the shuffle they stand in the order given.</summary>
    private static List<Vector2> SpotsShuffledInto(int seed, IReadOnlyList<Vector2> wanted)
    {
        var order = ShuffledOrder(seed, wanted.Count);
        var spots = new Vector2[wanted.Count];
        for (var k = 0; k < wanted.Count; k++)
        {
            spots[order[k]] = wanted[k];
        }

        return spots.ToList();
    }

    private static Vector2[] Placed(ZenLevelBuilder b) =>
        b.level!.targets.Select(t => new Vector2(t.transform.position.X, t.transform.position.Y)).ToArray();

    [Fact]
    public void Spots_far_apart_are_used_in_their_shuffled_order()
    {
        // a 6 × 4 grid 12 units apart: no spot is near the one before it, whatever the order
        var spots = Enumerable.Range(0, 24).Select(i => new Vector2(12f * (i % 6) + 15f, 12f * (i / 6) + 15f)).ToList();
        var unshuffled = spots.Take(20).ToArray();
        var expected = ShuffledOrder(7, spots.Count).Select(i => spots[i]).Take(20).ToArray();
        var b = Builder(20, spots);

        Rng.InitState(7);
        b.SetupRandomTargetsForLevel(0);

        Assert.Equal(expected, Placed(b));
        Assert.NotEqual(unshuffled, expected);
    }

    public static TheoryData<Vector2[], Vector2[]> SpareCases => new()
    {
        // P1 lies 3 from P0, P[N] 15 from it: target 1 takes P[N]; P2 is too near that, and the search goes on at P[N+1]
        { new Vector2[] { new(20, 0), new(23, 0), new(37, 0), new(35, 0), new(50, 0) }, new Vector2[] { new(20, 0), new(35, 0), new(50, 0) } },
        // no spare spot far enough: the last one examined (the last spot) is taken
        { new Vector2[] { new(20, 0), new(23, 0), new(40, 0), new(25, 0), new(26, 0) }, new Vector2[] { new(20, 0), new(26, 0), new(40, 0) } },
        // no spare spots at all: a near spot stays
        { new Vector2[] { new(20, 0), new(23, 0), new(40, 0) }, new Vector2[] { new(20, 0), new(23, 0), new(40, 0) } },
        // the first target is kept away from the map's centre too
        { new Vector2[] { new(4, 0), new(30, 0), new(45, 0), new(0, 18) }, new Vector2[] { new(0, 18), new(30, 0), new(45, 0) } },
    };

    [Theory]
    [MemberData(nameof(SpareCases))]
    public void A_spot_near_the_previous_target_gives_way_to_a_spare_one(Vector2[] shuffled, Vector2[] expected)
    {
        var b = Builder(3, SpotsShuffledInto(11, shuffled));

        Rng.InitState(11);
        b.SetupRandomTargetsForLevel(0);

        Assert.Equal(expected, Placed(b));
    }
}
