namespace Peekhaven.Engine;

/// <summary>
/// Finds the folder that resource paths are relative to: the CONTENT variable when set, otherwise the nearest
/// content folder above the program or the working directory (beside the checkout marker, when the settings name one).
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

    /// <summary>Looks again on the next use (new settings).</summary>
    internal static void Forget() => _path = null;

    private static string Locate()
    {
        var settings = EngineSettings.current;
        var content = settings.contentFolderName;
        var fromEnv = Environment.GetEnvironmentVariable(settings.Variable("CONTENT"));
        if (!string.IsNullOrEmpty(fromEnv))
        {
            return System.IO.Path.GetFullPath(fromEnv);
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var marked = settings.checkoutMarker == null || File.Exists(System.IO.Path.Combine(dir.FullName, settings.checkoutMarker));
                if (marked && Directory.Exists(System.IO.Path.Combine(dir.FullName, content)))
                {
                    return System.IO.Path.Combine(dir.FullName, content);
                }
            }
        }

        return System.IO.Path.Combine(AppContext.BaseDirectory, content);
    }
}
