using Tarnwick.TarnwickCode.Serialization;

namespace Tarnwick.Orvana.CloudSave;

/// <summary>Keeps the copy with the later save time; a tie keeps the local copy.</summary>
public sealed class PlayerDateTimeStampResolver<TPlayerData> : IConflictResolver<TPlayerData>
    where TPlayerData : PlayerDataBase
{
    public static readonly PlayerDateTimeStampResolver<TPlayerData> DefaultResolver = new();

    public ConflictResolutionResult<TPlayerData> ResolveConflict(TPlayerData localData, TPlayerData remoteData) =>
        new(localData.SaveTime < remoteData.SaveTime ? ConflictResolution.Remote : ConflictResolution.Local);
}
