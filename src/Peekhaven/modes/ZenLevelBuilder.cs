using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Helpers;
using Peekhaven.Play;

namespace Peekhaven.Modes;

/// <summary>
/// Fills the zen level with one map of the rotation at a time: loads the map's art, frames it and scatters
/// the level's target copies over the map's spots. The copies are made once and reused for every map.
/// </summary>
public sealed class ZenLevelBuilder : Component, IZenMaps
{
    /// <summary>Consecutive targets stand at least this far apart (map units), so one find never gives away the next.</summary>
    public const float MinimumSpacing = 10f;

    /// <summary>The zen level's template; the home menu starts it.</summary>
    public const string LevelPath = "zen/zen_level";

    public Level? level;
    public Transform? mapContainer;
    public Target? targetTemplate;
    public int numberOfTargets = 100;

    /// <summary>The rotation uses the first ten.</summary>
    public List<ZenModeMapEntry> maps = new();

    public Transform? mapsParent;
    public LevelBackground? levelBackground;
    public string zenLevelIdentifier = "Invalid";

    private ZenMap? _currentMap;

    string IZenMaps.zenLevelIdentifier => zenLevelIdentifier;

    public ZenMap? currentMap => _currentMap;

    /// <summary>The entry the home menu hands the transition: zen is outside the level catalogue.</summary>
    public static LevelData Entry() => new() { identifier = "zen", title = "Light/Zen", path = new AssetPath(LevelPath) };

    protected override void Awake()
    {
        if (level == null || targetTemplate == null)
        {
            Log.Warning("zen level builder: no level or no target template, the zen level has no targets");
            return;
        }

        var parent = level.staticCharacterContainer ?? level.transform;
        for (var i = 0; i < numberOfTargets; i++)
        {
            var copy = SceneObject.Instantiate(targetTemplate, parent);
            copy.sceneObject.name = $"{i:000}_{targetTemplate.sceneObject.name}";
            level.targets.Add(copy);
        }
    }

    IEnumerator IZenMaps.Build(Level level, int mapID) => Build(mapID);

    /// <summary>Swaps in map <paramref name="mapID"/>; the caller waits for the end (the previous map's art is freed by then).</summary>
    public IEnumerator Build(int mapID)
    {
        if (level == null || mapID < 0 || mapID >= maps.Count)
        {
            Log.Error($"zen level builder: no map {mapID} among {maps.Count}");
            yield break;
        }

        if (_currentMap != null)
        {
            SceneObject.Destroy(_currentMap.sceneObject);
            _currentMap = null;
        }

        var entry = maps[mapID];
        var request = Resources.LoadAsync<Template>(entry.mapTemplate.path);
        yield return request;
        var template = request.GetAsset<Template>();
        if (template == null)
        {
            Log.Error($"zen level builder: no map template at \"{entry.mapTemplate.path}\"");
            yield break;
        }

        var copy = SceneObject.Instantiate(template.root, transform.position, transform.rotation, mapContainer);
        _currentMap = copy.GetComponent<ZenMap>();
        if (_currentMap == null)
        {
            Log.Error($"zen level builder: the map \"{template.path}\" has no ZenMap on its root");
            SceneObject.Destroy(copy);
            yield break;
        }

        zenLevelIdentifier = _currentMap.identifier;
        level.background = _currentMap.mainBackground;
        level.backgroundChunks = _currentMap.backgroundChunks;
        level.backgroundColor = entry.backgroundColor;
        levelBackground?.UpdateBackground();
        SetupRandomTargetsForLevel(mapID);

        // Drop our own hold on the map's template so the unload can free the previous map's art with it.
        template = null;
        request = null;
        yield return Resources.UnloadUnusedAssets();
    }

    /// <summary>Shuffles the map's spots and moves the targets onto them, keeping consecutive targets apart.</summary>
    public void SetupRandomTargetsForLevel(int mapID)
    {
        if (level == null)
        {
            return;
        }

        var spots = maps[mapID].potentialSpawnPositions;
        if (spots.Count == 0)
        {
            Log.Warning($"zen level builder: map {mapID} has no spots for targets");
            return;
        }

        spots.Shuffle();
        var count = Math.Min(numberOfTargets, level.targets.Count);
        var previous = Vector2.Zero;
        var spare = Math.Min(numberOfTargets, spots.Count);
        for (var i = 0; i < count; i++)
        {
            var candidate = spots[i % spots.Count];
            if (Vector2.Distance(candidate, previous) < MinimumSpacing && spare < spots.Count)
            {
                var replaced = false;
                for (var j = spare; j < spots.Count; j++)
                {
                    if (Vector2.Distance(spots[j], previous) > MinimumSpacing)
                    {
                        candidate = spots[j];
                        spare = j + 1;
                        replaced = true;
                        break;
                    }
                }

                if (!replaced)
                {
                    candidate = spots[^1];
                }
            }

            level.targets[i].transform.position = new Vector3(candidate, 0f);
            previous = candidate;
        }
    }
}
