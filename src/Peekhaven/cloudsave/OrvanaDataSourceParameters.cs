using Tarnwick.TarnwickCode.Serialization;

namespace Tarnwick.Orvana.CloudSave;

public class OrvanaDataSourceParameters<TPlayerData> : DataSourceParameters<TPlayerData>
    where TPlayerData : PlayerDataBase
{
    public OrvanaDataSourceParameters(string slotId, Func<TPlayerData> defaultProvider, IConflictResolver<TPlayerData>? resolver)
        : base(slotId, defaultProvider)
    {
        Resolver = resolver ?? PlayerDateTimeStampResolver<TPlayerData>.DefaultResolver;
    }

    public IConflictResolver<TPlayerData> Resolver { get; }

    /// <summary>When set, a slot that does not parse is handed here instead of failing the load.</summary>
    public IUnreadableSlotKeeper? UnreadableKeeper { get; init; }
}
