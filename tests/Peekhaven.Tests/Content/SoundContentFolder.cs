namespace Peekhaven.Tests.Content;

/// <summary>The repository's committed content/ folder, found from the test binaries (not from engine state, which tests may redirect).</summary>
public static class SoundContentFolder
{
    public static string Path { get; } = Locate();

    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Peekhaven.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Peekhaven.slnx above " + AppContext.BaseDirectory);
    }

    public static string Of(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));
}
