using Peekhaven.Platform;
using Tarnwick.TarnwickCode.Serialization;

namespace Tarnwick.Orvana.CloudSave;

/// <summary>Stores one record as JSON bytes in one cloud slot and settles conflicts through the resolver.</summary>
public class OrvanaCloudSaveSource<TPlayerData> : EmptySource<OrvanaDataSourceParameters<TPlayerData>, TPlayerData>
    where TPlayerData : PlayerDataBase
{
    private static OrvanaCloudSaveSource<TPlayerData>? _source;

    public static OrvanaCloudSaveSource<TPlayerData> Source => _source ??= new OrvanaCloudSaveSource<TPlayerData>();

    private OrvanaDataSourceParameters<TPlayerData> Params =>
        Parameters ?? throw new InvalidOperationException("cloud source used before Initialize");

    public TPlayerData LoadFromBytes(byte[]? bytes) =>
        PlayerDataJson.FromBytes<TPlayerData>(bytes ?? throw new InvalidDataException("slot holds no data"));

    public byte[] GetBytes(TPlayerData record) => PlayerDataJson.ToBytes(record);

    public override async Task<SerializationResult<TPlayerData>> LoadDataAsync(string playerId)
    {
        var slotId = Params.SlotId;
        var ids = await OrvanaCloudSave.GetSlotIds();
        if (ids.status != CloudSaveStatus.Ok)
        {
            return SerializationResult<TPlayerData>.GetErrorResult(ids.status);
        }

        if (!ids.slotIds.Contains(slotId))
        {
            var first = await SaveDataAsync(playerId, Params.DefaultProvider());
            return first.WasSuccessful
                ? SerializationResult<TPlayerData>.GetSuccessResult(Params.DefaultProvider())
                : first;
        }

        var read = await OrvanaCloudSave.ReadSlot(slotId);
        switch (read.status)
        {
            case CloudSaveStatus.Ok:
                return ParseOrKeepAside(slotId, read.slotInfo?.data);
            case CloudSaveStatus.SlotConflict:
                return await ResolveConflict(read.conflictResolution ?? throw new InvalidDataException("conflict without copies"));
            case CloudSaveStatus.ErrorUnknownSlotId:
                return await SaveDataAsync(playerId, Params.DefaultProvider());
            default:
                return SerializationResult<TPlayerData>.GetErrorResult(read.status);
        }
    }

    public override async Task<SerializationResult<TPlayerData>> SaveDataAsync(string playerId, TPlayerData playerData)
    {
        var saved = await OrvanaCloudSave.SaveSlot(Params.SlotId, new OrvanaCloudSave.SlotInfo(GetBytes(playerData)));
        return saved.status switch
        {
            CloudSaveStatus.Ok => SerializationResult<TPlayerData>.GetSuccessResult(playerData),
            CloudSaveStatus.SlotConflict => await ResolveConflict(saved.conflictResolution ?? throw new InvalidDataException("conflict without copies")),
            _ => SerializationResult<TPlayerData>.GetErrorResult(saved.status),
        };
    }

    public async Task<SerializationResult<TPlayerData>> ResolveConflict(OrvanaCloudSave.ConflictResolution conflictResolution)
    {
        var slotId = Params.SlotId;
        var local = ParseConflictCopy(slotId, "local", conflictResolution.local.data);
        var remote = ParseConflictCopy(slotId, "remote", conflictResolution.remote.data);
        if (local == null && remote == null)
        {
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorValidation);
        }

        // A copy that does not parse has been kept aside; the readable one wins without asking the resolver.
        var decision = local == null ? new ConflictResolutionResult<TPlayerData>(ConflictResolution.Remote)
            : remote == null ? new ConflictResolutionResult<TPlayerData>(ConflictResolution.Local)
            : Params.Resolver.ResolveConflict(local, remote);

        if (decision.VersionToKeep == ConflictResolution.Merge)
        {
            var merged = decision.MergedData ?? throw new InvalidOperationException("merge without a merged record");
            var resolved = await OrvanaCloudSave.ResolveConflict(slotId, CloudSaveResolution.KeepLocal);
            if (resolved.status != CloudSaveStatus.Ok)
            {
                return SerializationResult<TPlayerData>.GetErrorResult(resolved.status);
            }

            var saved = await OrvanaCloudSave.SaveSlot(slotId, new OrvanaCloudSave.SlotInfo(GetBytes(merged)));
            return saved.status == CloudSaveStatus.Ok
                ? SerializationResult<TPlayerData>.GetSuccessResult(merged)
                : SerializationResult<TPlayerData>.GetErrorResult(saved.status);
        }

        var keepLocal = decision.VersionToKeep == ConflictResolution.Local;
        var kept = await OrvanaCloudSave.ResolveConflict(slotId, keepLocal ? CloudSaveResolution.KeepLocal : CloudSaveResolution.KeepRemote);
        return kept.status == CloudSaveStatus.Ok
            ? SerializationResult<TPlayerData>.GetSuccessResult(keepLocal ? local! : remote!)
            : SerializationResult<TPlayerData>.GetErrorResult(kept.status);
    }

    private SerializationResult<TPlayerData> ParseOrKeepAside(string slotId, byte[]? bytes)
    {
        try
        {
            return SerializationResult<TPlayerData>.GetSuccessResult(LoadFromBytes(bytes));
        }
        catch (Exception error) when (Params.UnreadableKeeper != null && IsUnreadable(error))
        {
            // The player's bytes go somewhere safe before anything can write over the slot.
            var previous = Params.UnreadableKeeper.KeepAside(slotId, bytes, error);
            if (previous != null)
            {
                try
                {
                    return SerializationResult<TPlayerData>.GetSuccessResult(LoadFromBytes(previous));
                }
                catch (Exception again) when (IsUnreadable(again))
                {
                    OvLog.Log("previous copy of " + slotId + " is unreadable too");
                }
            }

            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorValidation);
        }
    }

    private TPlayerData? ParseConflictCopy(string slotId, string which, byte[]? bytes)
    {
        try
        {
            return LoadFromBytes(bytes);
        }
        catch (Exception error) when (Params.UnreadableKeeper != null && IsUnreadable(error))
        {
            Params.UnreadableKeeper.KeepConflictCopy(slotId, which, bytes, error);
            return null;
        }
    }

    private static bool IsUnreadable(Exception error) =>
        error is System.Text.Json.JsonException or InvalidDataException or System.Text.DecoderFallbackException or NotSupportedException;
}
