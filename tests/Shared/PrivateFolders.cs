using System.Runtime.CompilerServices;

namespace Peekhaven.TestSupport;

/// <summary>
/// Points the game's data, cache and config folders at a throw-away folder before any test runs, so a test
/// that forgets to choose its own never writes into the developer's real preferences or profiles.
/// </summary>
internal static class PrivateFolders
{
    [ModuleInitializer]
    internal static void Use()
    {
        var root = Directory.CreateTempSubdirectory("peekhaven-tests-").FullName;
        Environment.SetEnvironmentVariable("PEEKHAVEN_DATA_DIR", Path.Combine(root, "data"));
        Environment.SetEnvironmentVariable("PEEKHAVEN_CACHE_DIR", Path.Combine(root, "cache"));
        Environment.SetEnvironmentVariable("PEEKHAVEN_CONFIG_DIR", Path.Combine(root, "config"));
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
}
