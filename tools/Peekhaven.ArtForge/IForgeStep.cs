namespace Peekhaven.ArtForge;

/// <summary>
/// One deterministic generator step. Steps are found by reflection and run in <see cref="Order"/>;
/// each writes only below its own folders of content/ and must produce identical bytes on every run.
/// </summary>
public interface IForgeStep
{
    /// <summary>Short name used on the command line, e.g. "characters".</summary>
    string Name { get; }

    /// <summary>Lower runs first; steps that read another step's output run after it.</summary>
    int Order { get; }

    void Run(ForgeContext context);
}

public sealed class ForgeContext
{
    public ForgeContext(string contentDir, string? sheetsDir)
    {
        ContentDir = contentDir;
        SheetsDir = sheetsDir;
    }

    /// <summary>The content/ folder the game loads from.</summary>
    public string ContentDir { get; }

    /// <summary>Where contact sheets go (not committed), or null when they are not wanted.</summary>
    public string? SheetsDir { get; }

    public string PathOf(string relative) => Path.Combine(ContentDir, relative.Replace('/', Path.DirectorySeparatorChar));
}
