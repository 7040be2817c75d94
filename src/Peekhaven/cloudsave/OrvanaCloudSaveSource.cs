/*
 * Loads and saves one player record as JSON in a single cloud slot. LoadDataAsync wraps Load,
 * which lists the slots, creates a missing one from the default record and parses what it reads;
 * SaveDataAsync checks the size and asks the keeper before it writes. Either can meet a slot
 * conflict, which ResolveConflict settles by keeping one copy or through SaveMerged. Parameters
 * must be set before use. Bytes that cannot be read go to the optional UnreadableKeeper, so a
 * later save does not destroy them.
 */
using Peekhaven.Platform;
using Tarnwick.TarnwickCode.Serialization;

namespace Tarnwick.Orvana.CloudSave;

/// <summary>Stores one record as JSON bytes in one cloud slot and settles conflicts through the resolver.</summary>
public class OrvanaCloudSaveSource<TPlayerData> : EmptySource<OrvanaDataSourceParameters<TPlayerData>, TPlayerData>
    where TPlayerData : PlayerDataBase
{
    private static OrvanaCloudSaveSource<TPlayerData>? _source;

    /// <summary>
    /// Created on first use. Static fields of a generic class are separate for each type argument,
    /// so each record type has its own instance.
    /// </summary>
    public static OrvanaCloudSaveSource<TPlayerData> Source => _source ??= new OrvanaCloudSaveSource<TPlayerData>();

    private OrvanaDataSourceParameters<TPlayerData> Params =>
        Parameters ?? throw new InvalidOperationException("cloud source used before Initialize");

    /// <summary>
    /// Missing bytes raise InvalidDataException, which IsUnreadable accepts, so an empty slot is
    /// handled like a damaged one.
    /// </summary>
    public TPlayerData LoadFromBytes(byte[]? bytes) =>
        PlayerDataJson.FromBytes<TPlayerData>(bytes ?? throw new InvalidDataException("slot holds no data"));

    public byte[] GetBytes(TPlayerData record) => PlayerDataJson.ToBytes(record);

    public override async Task<SerializationResult<TPlayerData>> LoadDataAsync(string playerId)
    {
        var slotId = Params.SlotId;
        var keeper = Params.UnreadableKeeper;
        SerializationResult<TPlayerData> result;
        bool slotFound;
        try
        {
            (result, slotFound) = await Load(playerId, slotId);
        }
        catch (Exception error)
        {
            // After an exception nobody knows what the slot holds. Telling the keeper makes
            // ReadyToSave keep those bytes before the next save; the exception still reaches the
            // caller.
            keeper?.LoadFailed(slotId, error.Message);
            throw;
        }

        if (!result.WasSuccessful && slotFound)
        {
            // The game goes on with a fresh record; its first save must not write over bytes nobody has read.
            keeper?.LoadFailed(slotId, result.ErrorCode ?? "unknown error");
        }

        return result;
    }

    /// <summary>The outcome, and whether the slot may hold bytes (false once the platform said there are none).</summary>
    private async Task<(SerializationResult<TPlayerData>, bool)> Load(string playerId, string slotId)
    {
        var ids = await OrvanaCloudSave.GetSlotIds();
        if (ids.status != CloudSaveStatus.Ok)
        {
            // A failed listing says nothing about this slot, so the flag is true and LoadDataAsync
            // reports the failure to the keeper.
            return (SerializationResult<TPlayerData>.GetErrorResult(ids.status), true);
        }

        if (!ids.slotIds.Contains(slotId))
        {
            // The default record goes through the normal save, with its size and keeper checks.
            // DefaultProvider is called once for the saved record and again for the returned one.
            var first = await SaveDataAsync(playerId, Params.DefaultProvider());
            return (first.WasSuccessful
                ? SerializationResult<TPlayerData>.GetSuccessResult(Params.DefaultProvider())
                : first, false);
        }

        var read = await OrvanaCloudSave.ReadSlot(slotId);
        switch (read.status)
        {
            case CloudSaveStatus.Ok:
                // Bytes that do not parse have been kept aside by now.
                return (ParseOrKeepAside(slotId, read.slotInfo?.data), false);
            case CloudSaveStatus.SlotConflict:
                // If the conflict cannot be settled, its copies are still in place, so the flag is
                // true and the failure is reported.
                return (await ResolveConflict(read.conflictResolution ?? throw new InvalidDataException("conflict without copies")), true);
            // The slot was listed but is gone by the time it is read; it is created like one that
            // was never there.
            case CloudSaveStatus.ErrorUnknownSlotId:
                return (await SaveDataAsync(playerId, Params.DefaultProvider()), false);
            default:
                return (SerializationResult<TPlayerData>.GetErrorResult(read.status), true);
        }
    }

    public override async Task<SerializationResult<TPlayerData>> SaveDataAsync(string playerId, TPlayerData playerData)
    {
        var bytes = GetBytes(playerData);
        // Checked before the keeper and the slot are touched, so a refused record changes nothing.
        if (TooLarge(bytes.Length, "record"))
        {
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorSizeLimitExceeded);
        }

        var slotId = Params.SlotId;
        var keeper = Params.UnreadableKeeper;
        // Must come before SaveSlot: after a failed load the slot may hold bytes nobody has read,
        // and false means they are not kept yet. The save then ends with ErrorIO and writes
        // nothing.
        if (keeper != null && !await keeper.ReadyToSave(slotId))
        {
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorIO);
        }

        var saved = await OrvanaCloudSave.SaveSlot(slotId, new OrvanaCloudSave.SlotInfo(bytes));
        // After a conflict, the successful result can carry the remote or merged record instead of
        // playerData, so callers should go on with the record in the result.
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
        // Null here means unreadable and kept aside. With both copies unreadable neither is
        // chosen, and the conflict stays unsettled.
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
            return await SaveMerged(slotId, merged);
        }

        // Merge has returned above, so any decision other than Local keeps the remote copy.
        var keepLocal = decision.VersionToKeep == ConflictResolution.Local;
        var kept = await OrvanaCloudSave.ResolveConflict(slotId, keepLocal ? CloudSaveResolution.KeepLocal : CloudSaveResolution.KeepRemote);
        // The chosen copy cannot be null: a side that did not parse was ruled out when the
        // decision was made.
        return kept.status == CloudSaveStatus.Ok
            ? SerializationResult<TPlayerData>.GetSuccessResult(keepLocal ? local! : remote!)
            : SerializationResult<TPlayerData>.GetErrorResult(kept.status);
    }

    /// <summary>
    /// The merged record goes to the device first and only then to the server, so a crash in between leaves
    /// the conflict standing (device merged, server untouched) and the next start merges again. Keeping the
    /// device copy before it holds the merge would hand the server a copy without the server's progress.
    /// </summary>
    private async Task<SerializationResult<TPlayerData>> SaveMerged(string slotId, TPlayerData merged)
    {
        var bytes = GetBytes(merged);
        // An oversized merge is refused before any write, so both copies stay as they were.
        if (TooLarge(bytes.Length, "merged record"))
        {
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorSizeLimitExceeded);
        }

        var saved = await OrvanaCloudSave.SaveSlot(slotId, new OrvanaCloudSave.SlotInfo(bytes));
        if (saved.status == CloudSaveStatus.Ok)
        {
            return SerializationResult<TPlayerData>.GetSuccessResult(merged);
        }

        // The conflict is still open, so the save can report SlotConflict even though the device
        // took the merged bytes. Comparing contents proves which it was: only if the local copy
        // equals the merge may KeepLocal follow, since otherwise it would push a copy without the
        // merge.
        var deviceHoldsMerge = saved.status == CloudSaveStatus.SlotConflict
            && saved.conflictResolution?.local.data is { } local
            && local.AsSpan().SequenceEqual(bytes);
        if (!deviceHoldsMerge)
        {
            return SerializationResult<TPlayerData>.GetErrorResult(saved.status);
        }

        var resolved = await OrvanaCloudSave.ResolveConflict(slotId, CloudSaveResolution.KeepLocal);
        return resolved.status == CloudSaveStatus.Ok
            ? SerializationResult<TPlayerData>.GetSuccessResult(merged)
            : SerializationResult<TPlayerData>.GetErrorResult(resolved.status);
    }

    private bool TooLarge(int length, string what)
    {
        // The limit itself is allowed: a record of exactly MaxRecordBytes is saved, one byte more
        // is not. CheckSize draws the same line for loading.
        if (length <= Params.MaxRecordBytes)
        {
            return false;
        }

        Peekhaven.Engine.Log.Warning("save " + what + " of " + Params.SlotId + " is " + length + " bytes, over the limit of " + Params.MaxRecordBytes + "; not saved, the slot keeps its last copy");
        return true;
    }

    private SerializationResult<TPlayerData> ParseOrKeepAside(string slotId, byte[]? bytes)
    {
        if (Params.UnreadableKeeper == null && bytes != null && bytes.Length > Params.MaxRecordBytes)
        {
            // Nowhere to keep it: refuse the load and leave the slot alone.
            Peekhaven.Engine.Log.Warning(TooLargeMessage(slotId, bytes.Length));
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorSizeLimitExceeded);
        }

        // Without a keeper the catch below does not apply, so a parse error leaves this method and
        // reaches LoadDataAsync.
        try
        {
            CheckSize(slotId, bytes);
            return SerializationResult<TPlayerData>.GetSuccessResult(LoadFromBytes(bytes));
        }
        catch (Exception error) when (Params.UnreadableKeeper != null && IsUnreadable(error))
        {
            // The player's bytes go somewhere safe before anything can write over the slot.
            var previous = Params.UnreadableKeeper.KeepAside(slotId, bytes, error);
            // The previous copy passes the same size check and parse, and if it is readable the
            // load counts as a success with that older record.
            if (previous != null)
            {
                try
                {
                    CheckSize(slotId, previous);
                    return SerializationResult<TPlayerData>.GetSuccessResult(LoadFromBytes(previous));
                }
                catch (Exception again) when (IsUnreadable(again))
                {
                    OvLog.Log("previous copy of " + slotId + " is unreadable too");
                }
            }

            // Load returns this error with the flag false, so LoadFailed is not called for bytes
            // that KeepAside has already been given.
            return SerializationResult<TPlayerData>.GetErrorResult(CloudSaveStatus.ErrorValidation);
        }
    }

    private TPlayerData? ParseConflictCopy(string slotId, string which, byte[]? bytes)
    {
        try
        {
            CheckSize(slotId + " (" + which + ")", bytes);
            return LoadFromBytes(bytes);
        }
        catch (Exception error) when (Params.UnreadableKeeper != null && IsUnreadable(error))
        {
            Params.UnreadableKeeper.KeepConflictCopy(slotId, which, bytes, error);
            // Null tells ResolveConflict to take the other copy. Without a keeper the error is
            // thrown instead, and the conflict is not settled.
            return null;
        }
    }

    // Refused before parsing: a huge slot would be rewritten whole on every save.
    private void CheckSize(string slot, byte[]? bytes)
    {
        // Null passes this check; LoadFromBytes is what rejects it.
        if (bytes != null && bytes.Length > Params.MaxRecordBytes)
        {
            var message = TooLargeMessage(slot, bytes.Length);
            Peekhaven.Engine.Log.Warning(message);
            // This exception type counts as unreadable, so an oversized slot is kept aside just
            // like a damaged one.
            throw new InvalidDataException(message);
        }
    }

    private string TooLargeMessage(string slot, int length) =>
        "save slot " + slot + " holds " + length + " bytes, over the limit of " + Params.MaxRecordBytes + "; not loaded";

    /// <summary>
    /// Lists the errors that speak of the content itself. Any other exception passes the filters
    /// and goes up to the caller, so bytes are not treated as damaged for an unrelated failure.
    /// </summary>
    private static bool IsUnreadable(Exception error) =>
        error is System.Text.Json.JsonException or InvalidDataException or System.Text.DecoderFallbackException or NotSupportedException;
}
