namespace Peekhaven.Persistence;

/// <summary>One record of the legacy records file.</summary>
public sealed class SaveContainer
{
    public string? recordID;
    public SaveData? data;

    /// <summary>The entry's JSON text exactly as read, so a rewrite gives it back untouched; null for one made in code.</summary>
    public string? rawJson;

    /// <summary>An entry the game can import: an id and a record that parsed.</summary>
    public bool importable => !string.IsNullOrEmpty(recordID) && data != null;
}
