namespace Peekhaven.Engine;

/// <summary>
/// Where the game keeps its files. Each folder comes from, in order: the setter (the command line uses it),
/// the game's own variable (prefix + DATA_DIR / CACHE_DIR / CONFIG_DIR), the XDG variable + the folder name,
/// the usual place under the home folder + the folder name (names from <see cref="EngineSettings"/>).
/// A folder is created the first time it is asked for.
/// </summary>
public static class AppFolders
{
    private static readonly Folder Data = new("DATA_DIR", "XDG_DATA_HOME", ".local/share");
    private static readonly Folder Cache = new("CACHE_DIR", "XDG_CACHE_HOME", ".cache");
    private static readonly Folder Config = new("CONFIG_DIR", "XDG_CONFIG_HOME", ".config");

    /// <summary>Saves, records and other files that must last.</summary>
    public static string persistentDataPath
    {
        get => Data.Get();
        set => Data.Set(value);
    }

    /// <summary>Files that may be thrown away (shared photos and the like).</summary>
    public static string temporaryCachePath
    {
        get => Cache.Get();
        set => Cache.Set(value);
    }

    /// <summary>Device settings: preferences, the local profile.</summary>
    public static string configPath
    {
        get => Config.Get();
        set => Config.Set(value);
    }

    /// <summary>Forgets the setters' overrides and looks at the environment (and the settings) again.</summary>
    public static void Reset()
    {
        Data.Set(null);
        Cache.Set(null);
        Config.Set(null);
    }

    private sealed class Folder
    {
        private readonly string _overrideVariable;
        private readonly string _xdgVariable;
        private readonly string _homeRelative;
        private readonly object _gate = new();
        private string? _override;
        private string? _resolved;
        private bool _warned;

        public Folder(string overrideVariable, string xdgVariable, string homeRelative)
        {
            _overrideVariable = overrideVariable;
            _xdgVariable = xdgVariable;
            _homeRelative = homeRelative;
        }

        public void Set(string? path)
        {
            lock (_gate)
            {
                _override = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
                _resolved = null;
                _warned = false;
            }
        }

        public string Get()
        {
            lock (_gate)
            {
                if (_resolved != null)
                {
                    return _resolved;
                }

                var path = _override ?? Resolve();
                try
                {
                    Directory.CreateDirectory(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Hand the path out anyway: writing there will fail and be reported by whoever writes.
                    if (!_warned)
                    {
                        _warned = true;
                        Log.Warning($"Could not create folder {path}: {e.Message}");
                    }

                    return path;
                }

                _resolved = path;
                return path;
            }
        }

        private string Resolve()
        {
            var settings = EngineSettings.current;
            var own = Environment.GetEnvironmentVariable(settings.Variable(_overrideVariable));
            if (!string.IsNullOrWhiteSpace(own))
            {
                return Path.GetFullPath(own);
            }

            // The XDG rules say relative values are to be ignored.
            var xdg = Environment.GetEnvironmentVariable(_xdgVariable);
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, settings.folderName);
            }

            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Path.GetTempPath();
            }

            return Path.Combine(home, _homeRelative, settings.folderName);
        }
    }
}
