/*
 * Supplies the input for daily builder tests. The Add methods write JSON templates through Write
 * and record an entry for each in the public lists; Level then builds a scene in code and hands
 * copies of those lists to a DailyLevelBuilder. Calls to Add must therefore come before Level,
 * since later ones don't reach a builder already made. Entries hold paths relative to the folder
 * given to the constructor, so that folder must be the content root when they are loaded.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Modes;
using Peekhaven.Play;

namespace Peekhaven.Tests.Daily;

/// <summary>
/// A small daily map on disk: chunk, target and decoy templates as content files in a temporary content
/// folder, and a level with its builder built in code over them.
/// </summary>
public sealed class DailyFixture
{
    /// <summary>
    /// Must equal the content root during a build; the fixture writes below it but does not set it.
    /// </summary>
    private readonly string _root;

    public DailyFixture(string root) => _root = root;

    public List<ChunkTemplateEntry> chunks { get; } = new();
    public List<TargetTemplateEntry> targets { get; } = new();
    public List<StaticCharacterTemplateEntry> decoys { get; } = new();

    /// <summary>A chunk whose positions sit on a grid, distinct across chunks so positions tell chunks apart.</summary>
    public void AddChunk(string name, LevelChunkType type, int characters, int staticOnly = 0, int background = 0)
    {
        var children = new JsonArray();
        var fields = new JsonObject();
        // Read before this chunk is added, so the first chunk gets 0 and each chunk its own band
        // 100 units wide.
        var id = chunks.Count;
        // Adds the position objects as children and a field that refers to them by name. Fifty fit
        // in a row: in chunk 2, index 53 lands at x = 200 + 3 and y = row + 1 + 0.07, as 53 × 7
        // mod 13 is 7.
        void Positions(string field, string prefix, int count, float row)
        {
            var refs = new JsonArray();
            for (var i = 0; i < count; i++)
            {
                var pname = $"{prefix}{i}";
                children.Add(new JsonObject
                {
                    ["name"] = pname,
                    ["transform"] = new JsonObject { ["position"] = new JsonArray(id * 100f + (i % 50), row + (i / 50) + ((i * 7) % 13) * 0.01f, 0) },
                });
                refs.Add(new JsonObject { ["$ref"] = pname, ["component"] = "Transform" });
            }

            fields[field] = refs;
        }

        // The rows start 20 apart, so up to 1000 positions of one kind (20 rows of 50) stay clear
        // of the next kind. The prefixes C, S and B keep the names distinct for the references.
        Positions("characterPositions", "C", characters, 0f);
        Positions("staticOnlyCharacterPositions", "S", staticOnly, 20f);
        Positions("backgroundStaticOnlyCharacterPositions", "B", background, 40f);
        children.Add(new JsonObject { ["name"] = "Back" });
        children.Add(new JsonObject { ["name"] = "Front" });
        fields["backgroundBackgroundSprite"] = new JsonObject { ["$ref"] = "Back", ["component"] = "Transform" };
        fields["backgroundForegroundSprite"] = new JsonObject { ["$ref"] = "Front", ["component"] = "Transform" };
        var path = Write("chunks/" + name, name, new JsonArray(new JsonObject { ["type"] = "DailyLevelChunk", ["fields"] = fields }), children);
        chunks.Add(new ChunkTemplateEntry { chunkType = type, chunkTemplate = new AssetPath(path) });
    }

    /// <summary>A target named with the 6-character prefix before its character's name ID.</summary>
    public void AddTarget(string nameID)
    {
        var name = "target" + nameID;
        // The template has no children, so the sorting group that the field refers to sits on the
        // root beside the target.
        var components = new JsonArray(
            new JsonObject { ["type"] = "SortingGroup" },
            new JsonObject { ["type"] = "Target", ["fields"] = new JsonObject { ["sortingGroup"] = new JsonObject { ["$ref"] = "", ["component"] = "SortingGroup" } } });
        var path = Write("targets/" + name, name, components, new JsonArray());
        targets.Add(new TargetTemplateEntry { targetTemplate = new AssetPath(path) });
    }

    /// <summary>
    /// The object is named with a decoy_ prefix, but the entry carries the bare name ID, so
    /// matching against targets has to use the entry.
    /// </summary>
    public void AddDecoy(string nameID, bool shouldNotFlip = false)
    {
        var components = new JsonArray(
            new JsonObject { ["type"] = "SpriteRenderer" },
            new JsonObject { ["type"] = "StaticCharacterSprite", ["fields"] = new JsonObject { ["spriteRenderer"] = new JsonObject { ["$ref"] = "", ["component"] = "SpriteRenderer" } } });
        var path = Write("decoys/" + nameID, "decoy_" + nameID, components, new JsonArray());
        decoys.Add(new StaticCharacterTemplateEntry { nameID = nameID, shouldNotFlip = shouldNotFlip, staticCharacterTemplate = new AssetPath(path) });
    }

    /// <summary>A fresh level with one holder per listed type, in map order; the entries are copied, as a fresh template copy would be.</summary>
    public DailyLevelBuilder Level(params LevelChunkType[] holders)
    {
        var root = new SceneObject("Daily");
        var level = root.AddComponent<Level>()!;
        level.daily = true;
        // Passing false to SetParent keeps the local transform, so each container sits at the
        // root's origin.
        Transform Container(string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            return o.transform;
        }

        level.backgroundBackgroundContainer = Container("Background Background");
        level.backgroundStaticCharacterContainer = Container("Background Characters");
        level.staticCharacterContainer = Container("Characters");
        level.targetContainer = Container("Targets");
        level.backgroundForegroundContainer = Container("Background Foreground");
        // The level starts with a target already in its list and container, and each holder below
        // with a placeholder child, so a build meets existing content.
        var placeholder = new SceneObject("Placeholder Target");
        placeholder.transform.SetParent(level.targetContainer, false);
        level.targets.Add(placeholder.AddComponent<Target>()!);

        var builder = root.AddComponent<DailyLevelBuilder>()!;
        builder.level = level;
        // Select keeps the argument order, so the index in the holder's name is its place on the
        // map.
        builder.chunkHolders = holders.Select((t, i) =>
        {
            var h = new SceneObject($"Holder {i}");
            h.transform.SetParent(root.transform, false);
            new SceneObject("Placeholder").transform.SetParent(h.transform, false);
            var holder = h.AddComponent<DailyLevelChunkHolder>()!;
            holder.holdsLevelChunkType = t;
            return (DailyLevelChunkHolder?)holder;
        }).ToArray();
        // Chunk entries are rebuilt one by one, so changes a builder makes to them reach neither
        // this fixture nor the next level. For targets and decoys just the list is new, which
        // keeps removals local.
        builder.chunkTemplates = chunks.Select(c => new ChunkTemplateEntry { chunkType = c.chunkType, chunkTemplate = c.chunkTemplate }).ToList();
        builder.targetTemplates = targets.ToList();
        builder.staticCharacterTemplates = decoys.ToList();
        return builder;
    }

    /// <summary>
    /// Writes one template and returns its path relative to the root, with forward slashes and
    /// without the .json ending, the form the entries store. The resource path contains a
    /// subfolder, so the directory is created first; an existing file is overwritten.
    /// </summary>
    private string Write(string resourcePath, string name, JsonArray components, JsonArray children)
    {
        var doc = new JsonObject
        {
            ["template"] = 1,
            ["root"] = new JsonObject { ["name"] = name, ["components"] = components, ["children"] = children },
        };
        var file = Path.Combine(_root, "daily-fixture", resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, doc.ToJsonString());
        return "daily-fixture/" + resourcePath;
    }
}
