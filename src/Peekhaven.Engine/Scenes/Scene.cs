namespace Peekhaven.Engine;

/// <summary>A loaded (or formerly loaded) scene: its resource path and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    // Until activated, objects in the scene exist but get no Awake/OnEnable.
    internal bool _activated;

    internal Scene(string path)
    {
        this.path = path;
        var slash = path.LastIndexOf('/');
        name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>The resource path the scene was loaded from.</summary>
    public string path { get; }

    /// <summary>The last segment of the path.</summary>
    public string name { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    /// <summary>False for the placeholder returned when asking for a scene that is not loaded.</summary>
    public bool IsValid() => isLoaded || _activated || _roots.Count > 0;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Fills results (cleared first) without allocating.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => path;
}
