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

    /// <summary>Every save rewrites the slot whole, so records stay within a few megabytes.</summary>
    public const int DefaultMaxRecordBytes = 4 * 1024 * 1024;

    public IConflictResolver<TPlayerData> Resolver { get; }

    /// <summary>Slots above this are kept aside unread; records above it are not saved.</summary>
    public int MaxRecordBytes { get; init; } = DefaultMaxRecordBytes;

    /// <summary>When set, a slot that does not parse is handed here instead of failing the load.</summary>
    public IUnreadableSlotKeeper? UnreadableKeeper { get; init; }
}
