namespace Peekhaven.Engine;

/// <summary>
/// A loaded hierarchy kept as an inactive prototype outside every scene. Instantiate copies it;
/// the prototype itself never gets Awake.
/// </summary>
public sealed class Template
{
    public Template(string path, SceneObject root)
    {
        this.path = path;
        this.root = root;
    }

    public string path { get; }

    public SceneObject root { get; }

    public string name => root.name;

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(root, parent);

    /// <summary>Copies the template and returns the copy's component of type T (null if the root has none).</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : Component
    {
        var c = root.GetComponent<T>();
        return c == null ? null : SceneObject.Instantiate(c, parent);
    }

    /// <summary>Builds a prototype in code: objects made inside build stay outside every scene.</summary>
    public static Template Build(string path, Func<SceneObject> build)
    {
        World.DetachedDepth++;
        try
        {
            return new Template(path, build());
        }
        finally
        {
            World.DetachedDepth--;
        }
    }

    public override string ToString() => path;
}
