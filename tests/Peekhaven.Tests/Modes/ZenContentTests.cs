/*
 * Loads the shipped zen level and checks its ten maps as data, without playing them: identifiers
 * and colours must be distinct, and the spots must be numerous enough and lie inside the art. The
 * art's extent is the union of the bounds of a map's background chunks.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Modes;

namespace Peekhaven.Tests.Modes;

/// <summary>The shipped zen level: ten maps of their own, each with room for every target.</summary>
public sealed class ZenContentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ZenContentTests()
    {
        EngineLoop.Reset();
        // Makes the assembly that holds ZenLevelBuilder known before the level that uses its types
        // is loaded.
        ComponentRegistry.RegisterAssembly(typeof(ZenLevelBuilder).Assembly);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void Ten_distinct_maps_each_with_spots_for_every_target_inside_its_art()
    {
        var builder = Resources.Load<ZenLevelBuilder>(ZenLevelBuilder.LevelPath)!;
        Assert.NotNull(builder.targetTemplate?.pivot);
        Assert.Equal(100, builder.numberOfTargets);
        Assert.Equal(10, builder.maps.Count);
        Assert.Equal(10, builder.maps.Select(m => m.backgroundColor).Distinct().Count());

        var identifiers = new HashSet<string>();
        foreach (var entry in builder.maps)
        {
            Assert.DoesNotContain("levels/", entry.mapTemplate.path);
            var map = Resources.Load<ZenMap>(entry.mapTemplate.path)!;
            // Add returns false for an identifier already met, so a duplicate fails here.
            Assert.True(identifiers.Add(map.identifier), map.identifier);
            Assert.NotEmpty(map.backgroundChunks);

            // Starting from the opposite extremes lets the first chunk set both corners; the check
            // above ensures there is one.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var chunk in map.backgroundChunks)
            {
                min = Vector2.Min(min, chunk.bounds.min);
                max = Vector2.Max(max, chunk.bounds.max);
            }

            Assert.True(entry.potentialSpawnPositions.Count >= builder.numberOfTargets, $"{map.identifier}: {entry.potentialSpawnPositions.Count} spots");
            // Spots keep 0.5 units from the sides and the bottom but 1.5 from the top: on a map
            // from -5 to 5 in Y they lie between -4.5 and 3.5.
            Assert.All(entry.potentialSpawnPositions, p => Assert.True(p.X > min.X + 0.5f && p.X < max.X - 0.5f && p.Y > min.Y + 0.5f && p.Y < max.Y - 1.5f, $"{map.identifier}: {p}"));
        }
    }
}
