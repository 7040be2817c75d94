namespace Peekhaven.Engine;

/// <summary>
/// Assets by resource path, cached per loader. Templates and data assets are built in; other kinds
/// (sprites, textures, materials, audio, skeletons, fonts) come from loaders registered by their owners.
/// A missing asset logs a warning and gives null; a malformed one throws ContentLoadException.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly Dictionary<(Type Loader, string Path), object> Cache = new();
    private static readonly Dictionary<(Type Loader, string Path), WeakReference> Released = new();
    private static readonly HashSet<(Type Loader, string Path)> Loading = new();

    static Resources()
    {
        Loaders[typeof(Template)] = TemplateReader.Load;
        Loaders[typeof(DataAsset)] = DataAssetReader.Load;
    }

    /// <summary>Registers how to load assets of type T (and, unless a closer loader exists, its subclasses).</summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (Loaders)
        {
            Loaders[typeof(T)] = path => load(path);
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads an asset of the given type; a scene object or component type loads a template's root.</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(SceneObject))
        {
            return Load<Template>(path)?.root;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            var root = Load<Template>(path)?.root;
            return root?.GetComponent(type);
        }

        var loaderType = FindLoader(type, out var loader);
        if (loader == null)
        {
            Log.Warning($"No loader for {type.Name} (asked for \"{path}\")");
            return null;
        }

        var key = (loaderType!, path);
        if (Cache.TryGetValue(key, out var cached))
        {
            return Check(cached, type, path);
        }

        if (Released.Remove(key, out var weak) && weak.Target is { } alive)
        {
            Cache[key] = alive;
            return Check(alive, type, path);
        }

        if (!Loading.Add(key))
        {
            throw new ContentLoadException($"\"{path}\" refers to itself while it loads");
        }

        object? asset;
        try
        {
            asset = loader(path);
        }
        finally
        {
            Loading.Remove(key);
        }

        if (asset == null)
        {
            Log.Warning($"Resource not found: \"{path}\" ({type.Name})");
            return null;
        }

        Cache[key] = asset;
        return Check(asset, type, path);
    }

    /// <summary>Loads in a later frame (on the frame thread, since some loaders need the graphics context).</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        request.SetWork(() =>
        {
            try
            {
                request.asset = Load(path, type);
            }
            catch (ContentLoadException e)
            {
                Log.Error(e.Message);
            }
        });
        return request;
    }

    /// <summary>
    /// Forgets cached assets nothing else holds, in a later frame. Assets still referenced stay cached,
    /// so loading them again gives the same instance.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        return new AsyncOperation(() =>
        {
            ReleaseCache();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            foreach (var (key, weak) in Released.ToArray())
            {
                if (weak.Target is { } alive)
                {
                    Cache[key] = alive;
                }

                Released.Remove(key);
            }
        });
    }

    /// <summary>True if a loader serves this type (or one of its base types): such objects are shared assets.</summary>
    public static bool HasLoaderFor(Type type) => FindLoader(type, out _) != null;

    /// <summary>True if the asset is in the cache right now.</summary>
    public static bool IsCached(string path, Type type)
    {
        var loaderType = FindLoader(type, out _);
        return loaderType != null && Cache.ContainsKey((loaderType, path));
    }

    // Separate so no local of this frame keeps an asset alive through the collection.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ReleaseCache()
    {
        foreach (var (key, asset) in Cache)
        {
            Released[key] = new WeakReference(asset);
        }

        Cache.Clear();
    }

    internal static void ClearCache()
    {
        Loading.Clear();
        Cache.Clear();
        Released.Clear();
    }

    private static Type? FindLoader(Type type, out Func<string, object?>? loader)
    {
        lock (Loaders)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                if (Loaders.TryGetValue(t, out loader))
                {
                    return t;
                }
            }

            loader = null;
            return null;
        }
    }

    private static object? Check(object asset, Type type, string path)
    {
        if (type.IsInstanceOfType(asset))
        {
            return asset;
        }

        Log.Warning($"Resource \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
        return null;
    }
}
