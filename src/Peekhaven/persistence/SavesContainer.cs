namespace Peekhaven.Persistence;

/// <summary>The legacy records file's root object.</summary>
public sealed class SavesContainer
{
    public SaveContainer[] records = Array.Empty<SaveContainer>();

    /// <summary>
    /// The root's members as read, in file order, each with its JSON text; "records" stands in its place
    /// with null text. Empty for a container made in code.
    /// </summary>
    public List<KeyValuePair<string, string?>> members = new();
}
