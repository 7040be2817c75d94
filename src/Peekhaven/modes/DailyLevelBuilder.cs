using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Helpers;
using Peekhaven.Play;

namespace Peekhaven.Modes;

/// <summary>
/// Assembles the daily map from chunks, targets and decoys, every draw from the shared generator seeded
/// with the day number, so every player gets the same map on the same UTC day.
/// </summary>
public sealed class DailyLevelBuilder : Component
{
    /// <summary>Most decoys placed in one frame, so a crowded map builds without a long stall.</summary>
    public const int DecoysPerFrame = 100;

    /// <summary>Characters of a target template's name before its character's name ID.</summary>
    public const int TargetNamePrefixLength = 6;

    public Level? level;
    public int numberOfTargetsMin = 2;
    public int numberOfTargetsMax = 5;
    public DailyLevelChunkHolder?[] chunkHolders = Array.Empty<DailyLevelChunkHolder?>();
    public List<ChunkTemplateEntry> chunkTemplates = new();
    public List<TargetTemplateEntry> targetTemplates = new();
    public List<StaticCharacterTemplateEntry> staticCharacterTemplates = new();

    /// <summary>Name IDs of today's targets, in spawn order.</summary>
    public List<string> targetNameIDs { get; } = new();

    public IEnumerator Build(int randomSeed)
    {
        var level = this.level!;
        Rng.InitState(randomSeed);

        if (level.targetContainer != null)
        {
            DestroyChildren(level.targetContainer);
        }

        level.targets.Clear();

        chunkTemplates.Shuffle();
        var byType = new Dictionary<LevelChunkType, List<ChunkTemplateEntry>>
        {
            [LevelChunkType.Medium] = new(),
            [LevelChunkType.Tall] = new(),
            [LevelChunkType.Large] = new(),
            [LevelChunkType.Background] = new(),
        };
        foreach (var entry in chunkTemplates)
        {
            if (byType.TryGetValue(entry.chunkType, out var list))
            {
                list.Add(entry);
            }
        }

        var chunkLoads = new List<ResourceRequest>(chunkHolders.Length);
        foreach (var holder in chunkHolders)
        {
            var list = byType[holder!.holdsLevelChunkType];
            var k = Rng.Range(0, list.Count);
            chunkLoads.Add(Resources.LoadAsync<Template>(list[k].chunkTemplate.path));
            list.RemoveAt(k);
        }

        yield return WaitForRequests(chunkLoads);

        var characterPositions = new List<Transform>();
        var staticOnlyPositions = new List<Transform>();
        var backgroundPositions = new List<Transform>();
        for (var i = 0; i < chunkHolders.Length; i++)
        {
            var holder = chunkHolders[i]!;
            DestroyChildren(holder.transform);
            var chunkTemplate = chunkLoads[i].GetAsset<Template>();
            if (chunkTemplate == null)
            {
                Log.Error($"daily map: no chunk template at \"{chunkLoads[i].path}\"");
                continue;
            }

            var chunk = chunkTemplate.Instantiate<DailyLevelChunk>(holder.transform);
            if (chunk == null)
            {
                continue;
            }

            chunk.backgroundBackgroundSprite?.SetParent(level.backgroundBackgroundContainer);
            chunk.backgroundForegroundSprite?.SetParent(level.backgroundForegroundContainer);
            AddAll(characterPositions, chunk.characterPositions);
            AddAll(staticOnlyPositions, chunk.staticOnlyCharacterPositions);
            AddAll(backgroundPositions, chunk.backgroundStaticOnlyCharacterPositions);
        }

        var targetPaths = new List<string>(targetTemplates.Count);
        foreach (var t in targetTemplates)
        {
            targetPaths.Add(t.targetTemplate.path);
        }

        var n = Rng.Range(numberOfTargetsMin, numberOfTargetsMax + 1);
        var targetLoads = new List<ResourceRequest>(n);
        for (var i = 0; i < n; i++)
        {
            var k = Rng.Range(0, targetPaths.Count);
            targetLoads.Add(Resources.LoadAsync<Template>(targetPaths[k]));
            targetPaths.RemoveAt(k);
        }

        yield return WaitForRequests(targetLoads);

        targetNameIDs.Clear();
        foreach (var load in targetLoads)
        {
            var template = load.GetAsset<Template>();
            if (template == null)
            {
                Log.Error($"daily map: no target template at \"{load.path}\"");
                continue;
            }

            var name = template.name;
            targetNameIDs.Add(name.Length > TargetNamePrefixLength ? name[TargetNamePrefixLength..] : string.Empty);
            var k = Rng.Range(0, characterPositions.Count);
            var copy = SceneObject.Instantiate(template.root, characterPositions[k].position, 0f, level.staticCharacterContainer);
            characterPositions.RemoveAt(k);
            if (copy.GetComponent<Target>() is { } target)
            {
                level.targets.Add(target);
            }
        }

        var decoyPaths = new List<string>();
        var decoyFlags = new List<bool>();
        foreach (var entry in staticCharacterTemplates)
        {
            if (!targetNameIDs.Contains(entry.nameID))
            {
                decoyPaths.Add(entry.staticCharacterTemplate.path);
                decoyFlags.Add(entry.shouldNotFlip);
            }
        }

        yield return SpawnStaticCharacters(level.staticCharacterContainer, characterPositions, decoyPaths, decoyFlags);
        yield return SpawnStaticCharacters(level.staticCharacterContainer, staticOnlyPositions, decoyPaths, decoyFlags);
        yield return SpawnStaticCharacters(level.backgroundStaticCharacterContainer, backgroundPositions, decoyPaths, decoyFlags);

        SortChildren(level.targetContainer);
        SortChildren(level.staticCharacterContainer);
        SortChildren(level.backgroundStaticCharacterContainer);
    }

    private static IEnumerator SpawnStaticCharacters(Transform? levelContainer, List<Transform> spawnPositions, List<string> paths, List<bool> flags)
    {
        var spawned = 0;
        foreach (var position in spawnPositions)
        {
            if (paths.Count == 0)
            {
                yield break;
            }

            var k = Rng.Range(0, paths.Count);
            var template = Resources.Load<Template>(paths[k]);
            paths.RemoveAt(k);
            var flip = false;
            if (!flags[k])
            {
                flip = Rng.Range(0, 2) == 0;
            }

            flags.RemoveAt(k);
            if (template != null)
            {
                var copy = SceneObject.Instantiate(template.root, position.position, 0f, levelContainer);
                if (flip && copy.GetComponent<StaticCharacterSprite>()?.spriteRenderer is { } renderer)
                {
                    renderer.flipX = !renderer.flipX;
                }
            }

            spawned++;
            if (spawned % DecoysPerFrame == 0)
            {
                yield return null;
            }
        }
    }

    private static IEnumerator WaitForRequests(List<ResourceRequest> requests)
    {
        while (!AllDone(requests))
        {
            yield return null;
        }
    }

    private static bool AllDone(List<ResourceRequest> requests)
    {
        foreach (var r in requests)
        {
            if (!r.isDone)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lower characters draw in front: sibling index and sorting order follow height, highest first.</summary>
    private static void SortChildren(Transform? transform)
    {
        if (transform == null)
        {
            return;
        }

        transform.sceneObject.SortChildrenByYDescending();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (child.GetComponent<StaticCharacterSprite>() is { spriteRenderer: { } renderer })
            {
                renderer.sortingOrder = i;
            }
            else if (child.GetComponent<Target>() is { sortingGroup: { } group })
            {
                group.sortingOrder = i;
            }
        }
    }

    private static void DestroyChildren(Transform parent)
    {
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(parent.GetChild(i).sceneObject);
        }
    }

    private static void AddAll(List<Transform> into, Transform?[] from)
    {
        foreach (var t in from)
        {
            if (t != null)
            {
                into.Add(t);
            }
        }
    }
}
