namespace Peekhaven.Persistence;

/// <summary>The legacy records file's root object.</summary>
public sealed class SavesContainer
{
    public SaveContainer[] records = Array.Empty<SaveContainer>();
}
