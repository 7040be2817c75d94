namespace Peekhaven.Engine.Tests.Common;

public class AppFoldersTests : IDisposable
{
    private static readonly string[] Variables =
    {
        "PEEKHAVEN_DATA_DIR", "PEEKHAVEN_CACHE_DIR", "PEEKHAVEN_CONFIG_DIR", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "HOME",
    };

    private readonly Dictionary<string, string?> _saved = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-folders-" + Guid.NewGuid().ToString("N"));

    public AppFoldersTests()
    {
        foreach (var v in Variables)
        {
            _saved[v] = Environment.GetEnvironmentVariable(v);
            Environment.SetEnvironmentVariable(v, null);
        }

        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        AppFolders.Reset();
    }

    public void Dispose()
    {
        foreach (var (k, v) in _saved)
        {
            Environment.SetEnvironmentVariable(k, v);
        }

        AppFolders.Reset();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Defaults_live_under_home_and_are_created_on_first_use()
    {
        var home = Path.Combine(_root, "home");
        Assert.Equal(Path.Combine(home, ".local", "share", "peekhaven"), AppFolders.persistentDataPath);
        Assert.Equal(Path.Combine(home, ".cache", "peekhaven"), AppFolders.temporaryCachePath);
        Assert.Equal(Path.Combine(home, ".config", "peekhaven"), AppFolders.configPath);
        Assert.True(Directory.Exists(AppFolders.persistentDataPath));
        Assert.True(Directory.Exists(AppFolders.configPath));
    }

    [Fact]
    public void Xdg_variables_then_own_variables_then_the_setter_win()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/ignored");
        AppFolders.Reset();
        Assert.Equal(Path.Combine(_root, "xdg", "peekhaven"), AppFolders.persistentDataPath);
        Assert.Equal(Path.Combine(_root, "home", ".cache", "peekhaven"), AppFolders.temporaryCachePath);

        Environment.SetEnvironmentVariable("PEEKHAVEN_DATA_DIR", Path.Combine(_root, "own"));
        AppFolders.Reset();
        Assert.Equal(Path.Combine(_root, "own"), AppFolders.persistentDataPath);

        AppFolders.persistentDataPath = Path.Combine(_root, "flag");
        Assert.Equal(Path.Combine(_root, "flag"), AppFolders.persistentDataPath);
        Assert.True(Directory.Exists(Path.Combine(_root, "flag")));

        AppFolders.persistentDataPath = null!;
        Assert.Equal(Path.Combine(_root, "own"), AppFolders.persistentDataPath);
    }
}
