namespace Peekhaven.Persistence;

/// <summary>One record of the legacy records file.</summary>
public sealed class SaveContainer
{
    public string? recordID;
    public SaveData? data;
}
