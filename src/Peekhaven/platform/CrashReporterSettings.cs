using System.Reflection;

namespace Peekhaven.Platform;

/// <summary>
/// The crash reporter's project key is a build setting (assembly metadata "CrashReporterProjectId"), or the
/// PEEKHAVEN_CRASH_PROJECT_ID environment variable; there is no key in the code.
/// </summary>
public static class CrashReporterSettings
{
    public static CrashReporterConfig FromBuild(string? userGuid)
    {
        var key = Environment.GetEnvironmentVariable("PEEKHAVEN_CRASH_PROJECT_ID");
        if (string.IsNullOrEmpty(key))
        {
            key = typeof(CrashReporterSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "CrashReporterProjectId")?.Value;
        }

        return new CrashReporterConfig { projectId = key ?? string.Empty, guid = userGuid ?? string.Empty };
    }
}
