using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// Loads scenes by resource path, from a registered C# builder or else a template at that path.
/// sceneLoaded is raised after the scene's objects exist but before any of them gets Awake/OnEnable,
/// so a handler can still switch roots off.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerator>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<Scene> Building = new();
    private static Scene? _active;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    public static event Action<Scene?, Scene>? activeSceneChanged;

    public static int sceneCount => Loaded.Count;

    internal static List<Scene> LoadedScenes => Loaded;

    /// <summary>Makes path loadable: build fills the new scene (objects made inside it land there).</summary>
    public static void RegisterBuilder(string path, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        RegisterBuilder(path, scene => InOneStep(build, scene));
    }

    /// <summary>
    /// Makes path loadable by a builder that yields between its parts: an async load builds one part per
    /// frame (the scene's objects stay asleep until the last), a load now runs every part at once.
    /// </summary>
    public static void RegisterBuilder(string path, Func<Scene, IEnumerator> buildInSteps)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(buildInSteps);
        Builders[path] = buildInSteps;
    }

    private static IEnumerator InOneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    public static bool HasBuilder(string path) => Builders.ContainsKey(path);

    public static Scene GetSceneAt(int index) => Loaded[index];

    public static Scene GetActiveScene() => _active != null && _active.isLoaded ? _active : (_active = FirstLoadedOrDefault());

    public static bool SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.isLoaded)
        {
            Log.Warning($"Cannot make scene \"{scene?.path}\" active: it is not loaded");
            return false;
        }

        var previous = _active;
        _active = scene;
        if (previous != scene)
        {
            activeSceneChanged?.Invoke(previous, scene);
        }

        return true;
    }

    /// <summary>The first loaded scene with that path, or an invalid unloaded placeholder.</summary>
    public static Scene GetSceneByPath(string path)
    {
        foreach (var s in Loaded)
        {
            if (s.path == path)
            {
                return s;
            }
        }

        return new Scene(path);
    }

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Loaded)
        {
            if (s.name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Loads now. Single unloads every other scene first; the loaded scene is then the active one.</summary>
    public static Scene LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CanLoad(path))
        {
            throw new InvalidOperationException($"Scene \"{path}\" has no builder and no template");
        }

        return LoadNow(path, mode);
    }

    /// <summary>Loads in a later frame (at least one frame from now); isDone once the scene is active.</summary>
    public static AsyncOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneBuild? build = null;
        return new AsyncOperation(() =>
        {
            if (build == null)
            {
                if (!CanLoad(path))
                {
                    Log.Error($"Scene \"{path}\" has no builder and no template");
                    return true;
                }

                build = StartBuild(path, mode);
            }

            return build.Step();
        });
    }

    /// <summary>Destroys the scene's objects in a later frame and removes it.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new AsyncOperation(() =>
        {
            if (!scene.isLoaded)
            {
                Log.Warning($"Scene \"{scene.path}\" is not loaded");
                return;
            }

            UnloadNow(scene);
        });
    }

    public static AsyncOperation UnloadSceneAsync(string path)
    {
        var scene = GetSceneByPath(path);
        return UnloadSceneAsync(scene);
    }

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal static Scene TargetSceneForNewObjects()
    {
        if (Building.Count > 0)
        {
            return Building[^1];
        }

        return _active != null && _active.isLoaded ? _active : (_active = FirstLoadedOrDefault());
    }

    internal static void Reset()
    {
        foreach (var scene in Loaded.ToArray())
        {
            DestroyRoots(scene);
            scene.isLoaded = false;
        }

        Loaded.Clear();
        Building.Clear();
        _active = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    private static bool CanLoad(string path) => Builders.ContainsKey(path) || File.Exists(ContentRoot.Resolve(path, ".json"));

    private static Scene LoadNow(string path, LoadSceneMode mode)
    {
        var build = StartBuild(path, mode);
        while (!build.Step())
        {
        }

        return build.scene;
    }

    private static SceneBuild StartBuild(string path, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in Loaded.ToArray())
            {
                UnloadNow(old);
            }
        }

        var scene = new Scene(path) { isLoaded = true };
        Loaded.Add(scene);
        Func<IEnumerator> steps = Builders.TryGetValue(path, out var build) ? () => build(scene) : () => FromTemplate(path);
        return new SceneBuild(scene, mode, steps);
    }

    private static IEnumerator FromTemplate(string path)
    {
        var template = Resources.Load<Template>(path)
            ?? throw new InvalidOperationException($"Scene \"{path}\" has no builder and no template");
        Instantiator.Instantiate(template.root, null);
        yield break;
    }

    /// <summary>A scene being built, one part per step; new root objects land in it only while a part runs.</summary>
    private sealed class SceneBuild
    {
        private readonly Func<IEnumerator> _start;
        private readonly LoadSceneMode _mode;
        private IEnumerator? _steps;

        public SceneBuild(Scene scene, LoadSceneMode mode, Func<IEnumerator> start)
        {
            this.scene = scene;
            _mode = mode;
            _start = start;
        }

        public Scene scene { get; }

        /// <summary>Builds the next part; true once the scene is whole and awake.</summary>
        public bool Step()
        {
            // Unloaded between two parts: the rest of it has nowhere to go.
            if (!scene.isLoaded)
            {
                return true;
            }

            bool more;
            Building.Add(scene);
            try
            {
                _steps ??= _start();
                more = _steps.MoveNext();
            }
            catch
            {
                // A scene that failed to build is not left half-loaded.
                Building.Remove(scene);
                DestroyRoots(scene);
                scene.isLoaded = false;
                Loaded.Remove(scene);
                throw;
            }

            Building.Remove(scene);
            if (more)
            {
                return false;
            }

            Finish(scene, _mode);
            return true;
        }
    }

    private static void Finish(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single || _active == null || !_active.isLoaded || IsEmptyDefault(_active))
        {
            SetActiveScene(scene);
        }

        try
        {
            sceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        scene._activated = true;
        foreach (var root in scene._roots.ToArray())
        {
            root.RefreshLive();
        }
    }

    private static void UnloadNow(Scene scene)
    {
        DestroyRoots(scene);
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            _active = Loaded.Count > 0 ? Loaded[0] : null;
        }

        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene._roots.ToArray())
        {
            World.DestroyNow(root);
        }

        scene._roots.Clear();
    }

    private static bool IsEmptyDefault(Scene scene) => scene.path.Length == 0 && scene._roots.Count == 0;

    private static Scene FirstLoadedOrDefault() => Loaded.Count > 0 ? Loaded[0] : CreateDefaultScene();

    // Objects made before any scene was loaded (tests, tools) live in an unnamed scene.
    private static Scene CreateDefaultScene()
    {
        var scene = new Scene(string.Empty) { isLoaded = true, _activated = true };
        Loaded.Add(scene);
        return scene;
    }
}
