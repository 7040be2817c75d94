namespace Peekhaven.Engine;

/// <summary>
/// Assets by resource path, cached per loader. Templates and data assets are built in; other kinds
/// (sprites, textures, materials, audio, skeletons, fonts) come from loaders registered by their owners.
/// A missing asset logs a warning and gives null; a malformed one throws ContentLoadException.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly HashSet<Type> OffThread = new();
    private static readonly Dictionary<Type, Action<object>> Finishers = new();
    private static readonly Dictionary<(Type Loader, string Path), object> Cache = new();
    private static readonly Dictionary<(Type Loader, string Path), WeakReference> Released = new();
    private static readonly HashSet<(Type Loader, string Path)> Loading = new();

    // Only the frame thread changes the cache, always under this lock; loading workers read it under the
    // lock too (a template built on a worker shares the assets already loaded). Frame-thread reads need none.
    private static readonly object CacheGate = new();

    // Loads workers have made and the frame thread has not adopted yet, so that templates loading side by
    // side share one instance of an asset they both name (a copy the cache did not take would send the
    // template back to the frame thread to be built again).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Loader, string Path), Lazy<object?>> WorkerLoads = new();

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

    /// <summary>
    /// Registers a loader that may run on a worker thread (it touches no scene and no GPU), so async loads
    /// read and decode off the frame thread; finish, if given, runs on the frame thread once it is done
    /// (a GPU upload, say).
    /// </summary>
    public static void RegisterThreadSafeLoader<T>(Func<string, T?> load, Action<T>? finish = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (Loaders)
        {
            Loaders[typeof(T)] = path => load(path);
            OffThread.Add(typeof(T));
            if (finish != null)
            {
                Finishers[typeof(T)] = asset => finish((T)asset);
            }
            else
            {
                Finishers.Remove(typeof(T));
            }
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

        if (Released.TryGetValue(key, out var weak) && weak.Target is { } alive)
        {
            lock (CacheGate)
            {
                Released.Remove(key);
                Cache[key] = alive;
            }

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

        lock (CacheGate)
        {
            Cache[key] = asset;
        }

        return Check(asset, type, path);
    }

    /// <summary>
    /// Loads over later frames: files are read and decoded on a worker where the loader allows it, and
    /// what must run on the frame thread is spread over frames (see <see cref="AsyncLoads.frameBudgetMilliseconds"/>).
    /// </summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var request = new ResourceRequest(path, type);
        var templateType = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) ? typeof(Template) : type;
        var loaderType = FindLoader(templateType, out var loader);
        if (loaderType == null || IsCached(path, templateType))
        {
            AsyncLoads.Enqueue(request, null);
            return request;
        }

        if (loaderType == typeof(Template))
        {
            AsyncLoads.Enqueue(request, () => TemplateReader.Read(path));
        }
        else if (IsOffThread(loaderType))
        {
            AsyncLoads.Enqueue(request, () => new Loaded(loaderType, path, LoadOnWorker(loaderType, loader!, path)));
        }
        else
        {
            AsyncLoads.Enqueue(request, null);
        }

        return request;
    }

    /// <summary>An asset a worker loaded, waiting to enter the cache on the frame thread.</summary>
    internal sealed record Loaded(Type LoaderType, string Path, object? Asset);

    /// <summary>Frame-thread end of an async load: worker results join the cache, then the asset loads from it.</summary>
    internal static void Finish(ResourceRequest request, object? prepared)
    {
        try
        {
            switch (prepared)
            {
                case Loaded loaded:
                    Adopt(loaded);
                    break;
                case TemplateReader.Prepared template:
                    foreach (var dependency in template.Dependencies)
                    {
                        Adopt(dependency);
                    }

                    AdoptTemplate(template);
                    break;
                case Exception e:
                    throw e is ContentLoadException ? e : new ContentLoadException($"\"{request.path}\": {e.Message}", e);
            }

            request.asset = Load(request.path, request.type);
        }
        catch (ContentLoadException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Loads on the worker what its thread-safe loaders can; failures are left for the frame thread to report.</summary>
    internal static Loaded? TryLoadOffThread(string path, Type type)
    {
        var loaderType = FindLoader(type, out var loader);
        if (loaderType == null || !IsOffThread(loaderType))
        {
            return null;
        }

        try
        {
            var asset = LoadOnWorker(loaderType, loader!, path);
            return asset == null ? null : new Loaded(loaderType, path, asset);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static object? LoadOnWorker(Type loaderType, Func<string, object?> loader, string path)
    {
        var key = (loaderType, path);
        if (!WorkerLoads.TryGetValue(key, out var load))
        {
            // Adopted since the caller looked? The cache takes an asset before its entry here goes.
            if (TryGetLoaded(path, loaderType) is { } adopted)
            {
                return adopted;
            }

            load = WorkerLoads.GetOrAdd(key, _ => new Lazy<object?>(() => loader(path), LazyThreadSafetyMode.ExecutionAndPublication));
        }

        try
        {
            return load.Value;
        }
        catch (Exception)
        {
            // Failures are not kept: the frame thread reports them, and a later load tries again.
            WorkerLoads.TryRemove(new KeyValuePair<(Type, string), Lazy<object?>>(key, load));
            throw;
        }
    }

    /// <summary>
    /// Takes in a template's assets one at a time until the frame's budget is spent; true once all are in.
    /// Taking in a picture uploads it, so a map's pictures go up over several frames rather than in one.
    /// </summary>
    internal static bool AdoptDependencies(object? prepared, System.Diagnostics.Stopwatch clock, double budgetMilliseconds, ref int progressed)
    {
        if (prepared is not TemplateReader.Prepared template)
        {
            return true;
        }

        var dependencies = template.Dependencies;
        while (template.Adopted < dependencies.Count)
        {
            if (progressed > 0 && clock.Elapsed.TotalMilliseconds >= budgetMilliseconds)
            {
                return false;
            }

            Adopt(dependencies[template.Adopted++]);
            progressed++;
        }

        return true;
    }

    private static void Adopt(Loaded loaded)
    {
        if (loaded.Asset == null)
        {
            return;
        }

        var key = (loaded.LoaderType, loaded.Path);
        if (Cache.ContainsKey(key) || (Released.TryGetValue(key, out var weak) && weak.Target != null))
        {
            WorkerLoads.TryRemove(key, out _);
            return;
        }

        lock (CacheGate)
        {
            Cache[key] = loaded.Asset;
        }

        // From here workers find it in the cache.
        WorkerLoads.TryRemove(key, out _);

        Action<object>? finish;
        lock (Loaders)
        {
            Finishers.TryGetValue(loaded.LoaderType, out finish);
        }

        finish?.Invoke(loaded.Asset);
    }

    private static void AdoptTemplate(TemplateReader.Prepared prepared)
    {
        var key = (typeof(Template), prepared.Path);
        if (prepared.Document == null || Cache.ContainsKey(key) || (Released.TryGetValue(key, out var weak) && weak.Target != null) || !Loading.Add(key))
        {
            prepared.Document?.Dispose();
            return;
        }

        try
        {
            // A prototype the worker built stands only if every asset it holds is the one the cache holds now.
            var built = prepared.Built != null && HoldsCachedAssets(prepared.Used) ? prepared.Built : null;
            if (built != null)
            {
                prepared.Document.Dispose();
            }

            var template = built ?? TemplateReader.Build(prepared);
            lock (CacheGate)
            {
                Cache[key] = template;
            }
        }
        finally
        {
            Loading.Remove(key);
        }
    }

    private static bool HoldsCachedAssets(List<(string Path, Type Type, object Asset)> used)
    {
        foreach (var (path, type, asset) in used)
        {
            if (!ReferenceEquals(Load(path, type), asset))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// For a loading worker: the asset Load would give right now if it is already in memory, else null.
    /// Never loads and never logs.
    /// </summary>
    internal static object? TryGetLoaded(string path, Type type)
    {
        var root = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);
        var loaderType = root ? typeof(Template) : FindLoader(type, out _);
        if (loaderType == null)
        {
            return null;
        }

        object? asset;
        lock (CacheGate)
        {
            if (!Cache.TryGetValue((loaderType, path), out asset)
                && !(Released.TryGetValue((loaderType, path), out var weak) && (asset = weak.Target) != null))
            {
                return null;
            }
        }

        if (root)
        {
            var prototype = ((Template)asset).root;
            return type == typeof(SceneObject) ? prototype : prototype.GetComponent(type);
        }

        return type.IsInstanceOfType(asset) ? asset : null;
    }

    private static bool IsOffThread(Type loaderType)
    {
        lock (Loaders)
        {
            return OffThread.Contains(loaderType);
        }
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
            lock (CacheGate)
            {
                foreach (var (key, weak) in Released.ToArray())
                {
                    if (weak.Target is { } alive)
                    {
                        Cache[key] = alive;
                    }

                    Released.Remove(key);
                }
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
        lock (CacheGate)
        {
            foreach (var (key, asset) in Cache)
            {
                Released[key] = new WeakReference(asset);
            }

            Cache.Clear();
        }

        WorkerLoads.Clear();
    }

    internal static void ClearCache()
    {
        AsyncLoads.Reset();
        Loading.Clear();
        WorkerLoads.Clear();
        lock (CacheGate)
        {
            Cache.Clear();
            Released.Clear();
        }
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
