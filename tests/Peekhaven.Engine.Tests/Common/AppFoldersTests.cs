/*
 * Checks how the data, cache and config folders are chosen from the home directory, the XDG
 * variables, the application's own variables and an explicit setter. The constructor saves and
 * clears the variables involved and points HOME into a unique temporary root, so the tests do not
 * touch the user's real folders. Dispose restores the settings and the environment, then removes
 * that root.
 */
using Peekhaven.TestSupport;

namespace Peekhaven.Engine.Tests.Common;

public class AppFoldersTests : IDisposable
{
    /// <summary>
    /// A variable that a test sets must be listed here, because only these are cleared beforehand
    /// and restored afterwards.
    /// </summary>
    private static readonly string[] Variables =
    {
        "ENGINE_TESTS_DATA_DIR", "ENGINE_TESTS_CACHE_DIR", "ENGINE_TESTS_CONFIG_DIR", "OTHER_DATA_DIR",
        "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME", "HOME",
    };

    /// <summary>
    /// A null value records that the variable was unset; writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "folders-" + Guid.NewGuid().ToString("N"));

    public AppFoldersTests()
    {
        foreach (var v in Variables)
        {
            _saved[v] = Environment.GetEnvironmentVariable(v);
            Environment.SetEnvironmentVariable(v, null);
        }

        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        // The reset comes after the environment is prepared, so that folders are worked out from
        // the new values.
        AppFolders.Reset();
    }

    public void Dispose()
    {
        // One test applies other settings, so the shared ones are put back before the folders are
        // reset.
        EngineSettings.Apply(PrivateFolders.Settings);
        foreach (var (k, v) in _saved)
        {
            Environment.SetEnvironmentVariable(k, v);
        }

        AppFolders.Reset();
        // A test that asks for no folder can leave the root uncreated, and deleting a missing
        // directory throws.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Defaults_live_under_home_and_are_created_on_first_use()
    {
        var home = Path.Combine(_root, "home");
        Assert.Equal(Path.Combine(home, ".local", "share", "engine-tests"), AppFolders.persistentDataPath);
        Assert.Equal(Path.Combine(home, ".cache", "engine-tests"), AppFolders.temporaryCachePath);
        Assert.Equal(Path.Combine(home, ".config", "engine-tests"), AppFolders.configPath);
        Assert.True(Directory.Exists(AppFolders.persistentDataPath));
        Assert.True(Directory.Exists(AppFolders.configPath));
    }

    [Fact]
    public void Xdg_variables_then_own_variables_then_the_setter_win()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        // A relative XDG path does not count, so the cache folder falls back to the one under
        // home.
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/ignored");
        AppFolders.Reset();
        Assert.Equal(Path.Combine(_root, "xdg", "engine-tests"), AppFolders.persistentDataPath);
        Assert.Equal(Path.Combine(_root, "home", ".cache", "engine-tests"), AppFolders.temporaryCachePath);

        Environment.SetEnvironmentVariable("ENGINE_TESTS_DATA_DIR", Path.Combine(_root, "own"));
        AppFolders.Reset();
        // The application's own variable is used as it stands, without the folder name that is
        // appended to an XDG base.
        Assert.Equal(Path.Combine(_root, "own"), AppFolders.persistentDataPath);

        AppFolders.persistentDataPath = Path.Combine(_root, "flag");
        Assert.Equal(Path.Combine(_root, "flag"), AppFolders.persistentDataPath);
        Assert.True(Directory.Exists(Path.Combine(_root, "flag")));

        // Assigning null drops the override, and the own variable decides again.
        AppFolders.persistentDataPath = null!;
        Assert.Equal(Path.Combine(_root, "own"), AppFolders.persistentDataPath);
    }

    [Fact]
    public void The_folder_name_and_the_variables_come_from_the_settings()
    {
        // Both variables are set, so the result shows that the prefix picks between them. Config
        // has no variable set and shows the folder name changing under home.
        Environment.SetEnvironmentVariable("ENGINE_TESTS_DATA_DIR", Path.Combine(_root, "own"));
        Environment.SetEnvironmentVariable("OTHER_DATA_DIR", Path.Combine(_root, "other-own"));
        EngineSettings.Apply(new EngineSettings { folderName = "other", environmentPrefix = "OTHER_" });

        Assert.Equal(Path.Combine(_root, "other-own"), AppFolders.persistentDataPath);
        Assert.Equal(Path.Combine(_root, "home", ".config", "other"), AppFolders.configPath);
    }

    [Fact]
    public void The_neutral_defaults_name_no_game()
    {
        var neutral = new EngineSettings();
        Assert.Equal("game", neutral.folderName);
        Assert.Equal("GAME_DATA_DIR", neutral.Variable("DATA_DIR"));
        Assert.Null(neutral.checkoutMarker);
        Assert.Equal(new[] { "Default" }, neutral.sortingLayers);
        // FirstOrDefault gives null for an empty sequence, so the neutral mixer starts with no
        // groups.
        Assert.Null(neutral.mixer.groups.FirstOrDefault());
    }
}
