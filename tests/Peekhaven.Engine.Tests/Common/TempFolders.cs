namespace Peekhaven.Engine.Tests.Common;

/// <summary>Points the app folders at a fresh temporary folder for one test and cleans up after.</summary>
public sealed class TempFolders : IDisposable
{
    public TempFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "peekhaven-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppFolders.configPath = Path.Combine(Root, "config");
        AppFolders.persistentDataPath = Path.Combine(Root, "data");
        AppFolders.temporaryCachePath = Path.Combine(Root, "cache");
        Prefs.Reload();
    }

    public string Root { get; }

    public void Dispose()
    {
        Prefs.autoSave = true;
        Prefs.Reload();
        AppFolders.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
