namespace Peekhaven.Engine;

/// <summary>
/// Finds the content/ folder that resource paths are relative to: PEEKHAVEN_CONTENT when set,
/// otherwise the nearest content/ folder next to Peekhaven.slnx above the program or the working directory.
/// </summary>
public static class ContentRoot
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= Locate();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Full file path of a resource path such as "levels/level_01" plus an extension such as ".json".</summary>
    public static string Resolve(string resourcePath, string extension = "")
        => System.IO.Path.Combine(Path, resourcePath.TrimStart('/').Replace('/', System.IO.Path.DirectorySeparatorChar) + extension);

    private static string Locate()
    {
        var fromEnv = Environment.GetEnvironmentVariable("PEEKHAVEN_CONTENT");
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return System.IO.Path.GetFullPath(fromEnv);
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Peekhaven.slnx")) && Directory.Exists(System.IO.Path.Combine(dir.FullName, "content")))
                {
                    return System.IO.Path.Combine(dir.FullName, "content");
                }
            }
        }

        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }
}
