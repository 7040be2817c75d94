/*
 * Rebuilds the whole zen content folder: the target character, the maps, the border pixel and the
 * level template that ties them together. Run builds the target first, because every map measures
 * its spots and casts its passers-by against it, then builds the maps in parallel and writes the
 * level from their results. Templates are JSON trees in which references name child objects and
 * assets name files, so a renamed object or file must be renamed in both places.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using SkiaSharp;
using Peekhaven.ArtForge.Characters;
using Peekhaven.ArtForge.Draw;
using Peekhaven.ArtForge.Maps;

namespace Peekhaven.ArtForge.Zen;

/// <summary>The zen level: its one target, ten calm maps with their spots and border colours, and the level that rotates them.</summary>
public sealed class ZenStep : IForgeStep
{
    /// <summary>
    /// Targets the level asks for on a map. It must not exceed the spots any map offers;
    /// ZenMapBuilder rejects maps with fewer than 100.
    /// </summary>
    public const int NumberOfTargets = 100;

    public string Name => "zen";
    public int Order => 25;

    public void Run(ForgeContext context)
    {
        var dir = context.PathOf("zen");
        // Starting from an empty folder keeps maps of removed places from lingering. Anything
        // placed there by hand is lost.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }

        Directory.CreateDirectory(dir);
        // One instance is shared by all the map builders, which run on several threads, so they
        // must only read it.
        var target = BuildTarget(context);
        var results = new ConcurrentDictionary<string, (ZenMapResult Result, SKBitmap Background)>();
        // Runs at most eight maps at once, or fewer on a machine with fewer processors. Results
        // are stored by id because maps finish in any order.
        Parallel.ForEach(ZenPlaces.All, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, place =>
        {
            var b = new ZenMapBuilder(place, target, context.ContentDir);
            // The tuple is evaluated from left to right, so Build has set the background by the
            // time it is read.
            results[place.Id] = (b.Build(), b.Background);
        });

        // Back to the order of the list, so the level file does not depend on which map finished
        // first.
        var ordered = ZenPlaces.All.Select(p => results[p.Id]).ToList();
        WriteEdge(context);
        WriteLevel(context, ordered.Select(o => o.Result).ToList());
        foreach (var (r, _) in ordered)
        {
            Console.WriteLine($"  {r.Place.Id} {r.Place.Title,-16} spots {r.Spots.Count,3} passers-by {r.Decoys,3} texture {r.TextureBytes / 1048576.0:0.0} MB");
        }

        if (context.SheetsDir != null)
        {
            Directory.CreateDirectory(context.SheetsDir);
            foreach (var (r, bg) in ordered)
            {
                // Preview sheets are a quarter of the background's width and height and show only
                // the painted ground, without props or characters.
                using var small = bg.Resize(new SKImageInfo(bg.Width / 4, bg.Height / 4), new SKSamplingOptions(SKFilterMode.Linear));
                Files.WritePng(Path.Combine(context.SheetsDir, r.Place.Id + ".png"), small);
            }
        }
    }

    /// <summary>
    /// A fixed seed with a set species, hat and prop keeps the target recognisable. ZenMapBuilder
    /// compares its passers-by with this look, so changing it can also change who appears on the
    /// maps.
    /// </summary>
    public static Look TargetLook() =>
        new Wardrobe { Cloth = new[] { SKColor.Parse("#E8B84A") } }.Cast("zen_target", new Rand("zen/target"), Species.Owl, Hat.StrawHat, Prop.Lantern);

    // One character for every zen target: bright, and unlike anyone who walks the zen maps.
    private static BuiltCharacter BuildTarget(ForgeContext context)
    {
        var c = Rig.Build(TargetLook());
        var atlas = Atlas.Pack(context.ContentDir, "zen/target_atlas", c.Pics);
        // The template below loads this file as "zen/target_character", without its extension.
        Files.WriteJson(context.PathOf("zen/target_character.skeleton.json"), c.Skeleton(atlas.ResourcePath));
        // Half way up the torso, in units of 100 pixels: legs of 40 and a torso of 60 give 0.7.
        var pivotY = (c.Look.LegLen + c.Look.TorsoLen * 0.5f) / 100f;
        // References match the children by name: Pivot, Still and Skeleton, while an empty name
        // means the root itself. Still starts inactive, so the animated skeleton is what shows at
        // first.
        var root = new JsonObject
        {
            ["name"] = "ZenTarget",
            ["transform"] = Tpl.Transform(0, 0, 1),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SortingGroup", ["fields"] = new JsonObject { ["sortingLayerName"] = "Characters", ["sortingOrder"] = 0 } },
                new JsonObject
                {
                    ["type"] = "Target",
                    ["fields"] = new JsonObject
                    {
                        ["size"] = "Normal", ["shape"] = "Circle", ["gold"] = 0,
                        ["pivot"] = Tpl.Ref("Pivot"),
                        ["sortingGroup"] = Tpl.Ref("", "SortingGroup"),
                        ["spriteRenderer"] = Tpl.Ref("Still", "SpriteRenderer"),
                        ["animator"] = Tpl.Ref("Skeleton", "SkeletonAnimation"),
                        ["renderer"] = Tpl.Ref("Skeleton", "SkeletonAnimation"),
                    },
                }),
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Skeleton",
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "SkeletonAnimation",
                        ["fields"] = new JsonObject
                        {
                            ["skeletonData"] = Tpl.Asset("zen/target_character"), ["animationName"] = "play", ["loop"] = true,
                            ["sortingLayerName"] = "Characters", ["sortingOrder"] = 0,
                        },
                    }),
                },
                new JsonObject
                {
                    ["name"] = "Still", ["active"] = false, ["transform"] = Tpl.Transform(0, Rig.StillCentreY, 1),
                    ["components"] = new JsonArray(Tpl.Sprite($"{atlas.ResourcePath}#{c.StillRegion}", "Characters", 0)),
                },
                new JsonObject { ["name"] = "Pivot", ["transform"] = Tpl.Transform(0, pivotY, 1) }),
        };
        Files.WriteJson(context.PathOf("zen/target.json"), new JsonObject { ["template"] = 1, ["root"] = root });
        // The maps receive the same built character that was just written, so spots are measured
        // for what the game will show.
        return c;
    }

    // The border strips are one white pixel each, tinted and stretched by the level.
    private static void WriteEdge(ForgeContext context)
    {
        using var b = new SKBitmap(1, 1);
        b.SetPixel(0, 0, SKColors.White);
        Files.WritePng(context.PathOf("zen/edge.png"), b);
    }

    /// <summary>
    /// Needs at least one map, since the first one supplies the level's own background colour.
    /// </summary>
    private static void WriteLevel(ForgeContext context, List<ZenMapResult> maps)
    {
        var entries = new JsonArray();
        foreach (var m in maps)
        {
            // The id appears twice in the path because a map's folder and its file share the name.
            // The spots chosen by ZenMapBuilder become the spawn positions.
            entries.Add(new JsonObject
            {
                ["mapTemplate"] = $"zen/{m.Place.Id}/{m.Place.Id}",
                ["backgroundColor"] = Files.Hex(m.Place.Border),
                ["potentialSpawnPositions"] = new JsonArray(m.Spots.Select(s => (JsonNode?)Files.Vec(s.X, s.Y)).ToArray()),
            });
        }

        // The strips start alike at 0, 0, and LevelBackground receives them by reference. Order -1
        // puts them behind the map chunks, which use 0 on the same layer.
        JsonObject Strip(string name) => Tpl.Obj(name, 0, 0, 1, new JsonArray(Tpl.Sprite("zen/edge", "Background", -1)));
        // The target list stays empty here; the builder component below carries the template, the
        // count and the positions instead.
        var level = new JsonObject
        {
            ["identifier"] = "zen",
            ["zen"] = true,
            ["targets"] = new JsonArray(),
            ["backgroundBackgroundContainer"] = Tpl.Ref("Map"),
            ["staticCharacterContainer"] = Tpl.Ref("Targets"),
            ["targetContainer"] = Tpl.Ref("Targets"),
            ["targetBlockerContainer"] = Tpl.Ref("Blocker"),
            ["targetBlocker"] = Tpl.Asset("ui/effects#blocker"),
            ["aboveBlocker"] = Tpl.Ref("AboveBlocker"),
            ["backgroundColor"] = Files.Hex(maps[0].Place.Border),
            ["backgroundMaterial"] = Tpl.Asset(Tpl.MapMaterial),
            ["zenLevelBuilder"] = Tpl.Ref("", "ZenLevelBuilder"),
        };
        var builder = new JsonObject
        {
            ["level"] = Tpl.Ref("", "Level"),
            ["mapContainer"] = Tpl.Ref("Map"),
            ["targetTemplate"] = Tpl.Asset("zen/target"),
            ["numberOfTargets"] = NumberOfTargets,
            ["maps"] = entries,
            ["mapsParent"] = Tpl.Ref("Map"),
            ["levelBackground"] = Tpl.Ref("Border", "LevelBackground"),
        };
        // These references are paths from the root, so the strips must stay children of Border. An
        // edge of 60 pixels at 100 per unit is 0.6 units.
        var border = new JsonObject
        {
            ["level"] = Tpl.Ref("", "Level"),
            ["top"] = Tpl.Ref("Border/Top", "SpriteRenderer"),
            ["right"] = Tpl.Ref("Border/Right", "SpriteRenderer"),
            ["bottom"] = Tpl.Ref("Border/Bottom", "SpriteRenderer"),
            ["left"] = Tpl.Ref("Border/Left", "SpriteRenderer"),
            ["edgePixelSize"] = 60,
            ["pixelsPerUnit"] = 100,
        };
        // The Map, Targets, Border, Blocker and AboveBlocker names must match the references
        // above. The groups are written empty, and only Border has children.
        var root = new JsonObject
        {
            ["name"] = "Level_zen",
            ["transform"] = Tpl.Transform(0, 0, 1),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Level", ["fields"] = level },
                new JsonObject { ["type"] = "ZenLevelBuilder", ["fields"] = builder }),
            ["children"] = new JsonArray(
                Tpl.Group("Map", new JsonArray()),
                Tpl.Group("Targets", new JsonArray()),
                new JsonObject
                {
                    ["name"] = "Border",
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "LevelBackground", ["fields"] = border }),
                    ["children"] = new JsonArray(Strip("Top"), Strip("Right"), Strip("Bottom"), Strip("Left")),
                },
                Tpl.Group("Blocker", new JsonArray()),
                Tpl.Group("AboveBlocker", new JsonArray())),
        };
        Files.WriteJson(context.PathOf("zen/zen_level.json"), new JsonObject { ["template"] = 1, ["root"] = root });
    }
}
