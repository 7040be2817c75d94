namespace Peekhaven.Platform;

/// <summary>What the platform tells the crash reporter: the project key, the per-user guid and the A/B cells.</summary>
public sealed class CrashReporterConfig
{
    public string? projectId;
    public string? guid;
    public List<(int test, int cell)> abTests = new();
}
