namespace Tarnwick.Orvana.CloudSave;

/// <summary>Chooses between the device's copy (local) and the cloud's copy (remote) of a record.</summary>
public interface IConflictResolver<TPlayerData>
{
    ConflictResolutionResult<TPlayerData> ResolveConflict(TPlayerData localData, TPlayerData remoteData);
}
