namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Which slot a source uses and how to make a fresh record.</summary>
public class DataSourceParameters<TPlayerData>
{
    public DataSourceParameters(string slotId, Func<TPlayerData> defaultProvider)
    {
        SlotId = slotId;
        DefaultProvider = defaultProvider;
    }

    public string SlotId { get; }

    public Func<TPlayerData> DefaultProvider { get; }
}
