using System.Runtime.CompilerServices;
using Peekhaven.Engine;

namespace Peekhaven.TestSupport;

/// <summary>
/// Before any test runs: puts the test project's engine settings in force, then points the data, cache and
/// config folders at a throw-away folder, so a test that forgets to choose its own never writes into the
/// developer's real preferences or profiles.
/// </summary>
internal static partial class PrivateFolders
{
    [ModuleInitializer]
    internal static void Use()
    {
        ApplySettings();
        var settings = EngineSettings.current;
        var root = Directory.CreateTempSubdirectory(settings.folderName + "-tests-").FullName;
        Environment.SetEnvironmentVariable(settings.Variable("DATA_DIR"), Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable(settings.Variable("CACHE_DIR"), Path.Combine(root, "cache"));
        Environment.SetEnvironmentVariable(settings.Variable("CONFIG_DIR"), Path.Combine(root, "config"));
        AppFolders.Reset();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }

    // Each test project says which settings it runs under.
    static partial void ApplySettings();
}
