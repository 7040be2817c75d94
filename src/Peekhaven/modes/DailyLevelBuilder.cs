/*
 * Builds the daily level as a coroutine spread over many frames. Build seeds the generator, gives
 * each holder a chunk, pools the standing positions those chunks bring, then draws targets and
 * decoys for them. Draws for characters are first collected as Placement records, and copies are
 * made only once the decoy templates have loaded. Each loading stage goes through Load, which must
 * finish before Build resumes, because the next step reads the loaded assets. The random draws
 * form one sequence, so adding, removing or reordering one changes what a given seed produces from
 * that point on.
 */
using System.Collections;
using System.Diagnostics;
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

    /// <summary>
    /// Must be set before Build runs, which dereferences it without a check.
    /// </summary>
    public Level? level;
    public int numberOfTargetsMin = 2;
    public int numberOfTargetsMax = 5;
    /// <summary>
    /// Array order matters: it fixes the order of the chunk draws and pairs each holder with its
    /// load request. Build accepts no null elements.
    /// </summary>
    public DailyLevelChunkHolder?[] chunkHolders = Array.Empty<DailyLevelChunkHolder?>();
    public List<ChunkTemplateEntry> chunkTemplates = new();
    public List<TargetTemplateEntry> targetTemplates = new();
    public List<StaticCharacterTemplateEntry> staticCharacterTemplates = new();

    /// <summary>Name IDs of today's targets, in spawn order.</summary>
    public List<string> targetNameIDs { get; } = new();

    /// <summary>Frame-thread time per frame for placing copies; the rest waits for the next frame.</summary>
    public double frameBudgetMilliseconds = 6.0;

    /// <summary>Wall time the last build spent waiting for its content to load.</summary>
    public double loadMilliseconds { get; private set; }

    /// <summary>
    /// The caller has to step this to its end. It yields between draws, so anything else drawing
    /// from Rng meanwhile would change the map.
    /// </summary>
    public IEnumerator Build(int randomSeed)
    {
        var level = this.level!;
        Rng.InitState(randomSeed);
        loadMilliseconds = 0;

        if (level.targetContainer != null)
        {
            DestroyChildren(level.targetContainer);
        }

        level.targets.Clear();

        chunkTemplates.Shuffle();
        // An entry whose kind has no list here is skipped below, while a holder of such a kind
        // makes the lookup throw.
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

        var chunkPaths = new List<string>(chunkHolders.Length);
        foreach (var holder in chunkHolders)
        {
            var list = byType[holder!.holdsLevelChunkType];
            // Drawn without replacement, so one entry fills at most one slot. Each kind needs at
            // least as many entries as holders: three Tall holders need three Tall entries, or the
            // third finds an empty list.
            var k = Rng.Range(0, list.Count);
            chunkPaths.Add(list[k].chunkTemplate.path);
            list.RemoveAt(k);
        }

        var chunkLoads = new List<ResourceRequest>(chunkPaths.Count);
        yield return Load(chunkPaths, chunkLoads);

        var characterPositions = new List<Transform>();
        var staticOnlyPositions = new List<Transform>();
        var backgroundPositions = new List<Transform>();
        var slice = Stopwatch.StartNew();
        for (var i = 0; i < chunkHolders.Length; i++)
        {
            // The check on i lets one chunk through before any wait, so each slice makes progress
            // even with a tiny budget.
            if (i > 0 && slice.Elapsed.TotalMilliseconds >= frameBudgetMilliseconds)
            {
                yield return null;
                slice.Restart();
            }

            var holder = chunkHolders[i]!;
            DestroyChildren(holder.transform);
            // Index i is valid for both lists because Load adds one request per path, in the order
            // the holders were drawn.
            var chunkTemplate = chunkLoads[i].GetAsset<Template>();
            if (chunkTemplate == null)
            {
                Log.Error($"daily map: no chunk template at \"{chunkLoads[i].path}\"");
                // The slot stays empty and adds no positions, so later draws choose from shorter
                // lists.
                continue;
            }

            var chunk = chunkTemplate.Instantiate<DailyLevelChunk>(holder.transform);
            if (chunk == null)
            {
                continue;
            }

            // The two background pictures move to level-wide containers, while the standing
            // positions stay in the chunk and are only referenced from the pooled lists.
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

        // The upper bound is exclusive, hence the added one: with 2 and 5 the call is Range(2, 6),
        // giving 2 to 5 targets.
        var n = Rng.Range(numberOfTargetsMin, numberOfTargetsMax + 1);
        var chosenTargets = new List<string>(n);
        for (var i = 0; i < n; i++)
        {
            // Removing each pick keeps a list entry from being chosen twice, so there must be at
            // least n target templates.
            var k = Rng.Range(0, targetPaths.Count);
            chosenTargets.Add(targetPaths[k]);
            targetPaths.RemoveAt(k);
        }

        var targetLoads = new List<ResourceRequest>(n);
        yield return Load(chosenTargets, targetLoads);

        // Every draw is made before anything is placed, so the decoys the map needs can load first.
        var placements = new List<Placement>();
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
            // A ten-character name keeps its last four characters; one of six or fewer yields an
            // empty ID.
            targetNameIDs.Add(name.Length > TargetNamePrefixLength ? name[TargetNamePrefixLength..] : string.Empty);
            var k = Rng.Range(0, characterPositions.Count);
            placements.Add(new Placement(load.path, characterPositions[k], level.staticCharacterContainer, false, true));
            // Taking the spot out of the pool keeps decoys off it. There must be a character
            // position for each loaded target.
            characterPositions.RemoveAt(k);
        }

        var decoyPaths = new List<string>();
        var decoyFlags = new List<bool>();
        foreach (var entry in staticCharacterTemplates)
        {
            // Leaves out decoys that share a name ID with a target, so today's targets have no
            // lookalike under the same ID.
            if (!targetNameIDs.Contains(entry.nameID))
            {
                decoyPaths.Add(entry.staticCharacterTemplate.path);
                decoyFlags.Add(entry.shouldNotFlip);
            }
        }

        // The three calls consume the same two lists, so their order is a priority. With 50 decoys
        // and 30, 15 and 10 positions, the background gets the last 5 and leaves 5 spots empty.
        DrawStaticCharacters(placements, level.staticCharacterContainer, characterPositions, decoyPaths, decoyFlags);
        DrawStaticCharacters(placements, level.staticCharacterContainer, staticOnlyPositions, decoyPaths, decoyFlags);
        DrawStaticCharacters(placements, level.backgroundStaticCharacterContainer, backgroundPositions, decoyPaths, decoyFlags);

        var decoyPathsDrawn = new List<string>(placements.Count);
        foreach (var p in placements)
        {
            if (!p.isTarget)
            {
                decoyPathsDrawn.Add(p.path);
            }
        }

        // The requests hold the templates until every copy is made.
        var decoyLoads = new List<ResourceRequest>(decoyPathsDrawn.Count);
        yield return Load(decoyPathsDrawn, decoyLoads);

        var spawned = 0;
        slice.Restart();
        foreach (var p in placements)
        {
            // Targets come first in the list and are placed without waiting. The count covers
            // decoys only: once 100 are done, the next waits a frame, and the test above zero
            // stops a wait before the first.
            if (!p.isTarget && spawned > 0 && (spawned % DecoysPerFrame == 0 || slice.Elapsed.TotalMilliseconds >= frameBudgetMilliseconds))
            {
                yield return null;
                slice.Restart();
            }

            var template = Resources.Load<Template>(p.path);
            if (p.isTarget)
            {
                // The template is taken as present because a target placement is recorded only
                // after its asset was found.
                var copy = SceneObject.Instantiate(template!.root, p.position.position, 0f, p.container);
                if (copy.GetComponent<Target>() is { } target)
                {
                    level.targets.Add(target);
                }

                continue;
            }

            if (template != null)
            {
                var copy = SceneObject.Instantiate(template.root, p.position.position, 0f, p.container);
                if (p.flip && copy.GetComponent<StaticCharacterSprite>()?.spriteRenderer is { } renderer)
                {
                    // Toggles instead of setting true, so a template that is already mirrored
                    // turns back.
                    renderer.flipX = !renderer.flipX;
                }
            }

            spawned++;
        }

        // Counts as a use after the loop; otherwise the list is last read while loading and
        // nothing would keep it reachable across the waits.
        GC.KeepAlive(decoyLoads);

        // Sorting touches every character: give it a frame of its own when this one is already well used.
        if (slice.Elapsed.TotalMilliseconds >= frameBudgetMilliseconds / 2)
        {
            yield return null;
        }

        SortChildren(level.targetContainer);
        // Targets stand in this container among the decoys, so both take their order from one
        // sequence.
        SortChildren(level.staticCharacterContainer);
        SortChildren(level.backgroundStaticCharacterContainer);
    }

    /// <summary>
    /// One drawn decision, kept as a path because a decoy's template is not yet loaded when it is
    /// drawn.
    /// </summary>
    private readonly record struct Placement(string path, Transform position, Transform? container, bool flip, bool isTarget);

    /// <summary>
    /// Empties paths and flags as it goes and stops when they run out, leaving the remaining
    /// positions unused. Both lists must match index for index.
    /// </summary>
    private static void DrawStaticCharacters(List<Placement> into, Transform? levelContainer, List<Transform> spawnPositions, List<string> paths, List<bool> flags)
    {
        foreach (var position in spawnPositions)
        {
            if (paths.Count == 0)
            {
                return;
            }

            var k = Rng.Range(0, paths.Count);
            var path = paths[k];
            paths.RemoveAt(k);
            var flip = false;
            // The flip draw happens only for decoys that may flip, so changing an entry's flag
            // also shifts the draws after it.
            if (!flags[k])
            {
                flip = Rng.Range(0, 2) == 0;
            }

            flags.RemoveAt(k);
            into.Add(new Placement(path, position, levelContainer, flip, false));
        }
    }

    /// <summary>Loads every distinct path off the frame thread and waits; requests come back in path order.</summary>
    private IEnumerator Load(List<string> paths, List<ResourceRequest> requests)
    {
        var started = Stopwatch.StartNew();
        var byPath = new Dictionary<string, ResourceRequest>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            // Repeated paths share a request: A, B, A starts two loads but adds three entries,
            // keeping indexes aligned with paths.
            if (!byPath.TryGetValue(path, out var request))
            {
                request = Resources.LoadAsync<Template>(path);
                byPath[path] = request;
            }

            requests.Add(request);
        }

        while (!AllDone(requests))
        {
            yield return null;
        }

        // Adds up over the three calls in a build, which is why Build resets it first.
        loadMilliseconds += started.Elapsed.TotalMilliseconds;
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

        // Must come before the loop, which writes each index as a sorting order: of three children
        // the highest gets 0 and the lowest 2.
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
        // Runs backwards so that removing a child cannot shift the ones still to be visited.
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
