/*
 * Implements the platform interface in memory for tests. Reads, saves and conflict resolutions
 * each take the next status from their own queue, or Ok once it is empty, and add a line to Calls.
 * Stored saves land in Slots, from which later GetSlotIds and ReadSlot calls answer. A
 * SlotConflict status attaches the current Conflict to the reply. Tests script the queues first,
 * act, then read Calls, Slots and Saved.
 */
using Peekhaven.Platform;

namespace Peekhaven.Tests.CloudSave;

/// <summary>A platform whose slot replies are scripted per call; it records every call it gets.</summary>
internal sealed class ScriptedCloud : SdkApi
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, byte[]?> Slots = new();
    public readonly Queue<CloudSaveStatus> ReadStatuses = new();
    public readonly Queue<CloudSaveStatus> SaveStatuses = new();
    public readonly Queue<CloudSaveStatus> ResolveStatuses = new();
    /// <summary>
    /// Holds the bytes of stored saves in order, so two saves to one slot give two entries here
    /// while Slots keeps the last.
    /// </summary>
    public readonly List<byte[]?> Saved = new();
    public CloudSaveStatus SlotIdsStatus = CloudSaveStatus.Ok;
    /// <summary>
    /// Stays set after use, so repeated SlotConflict answers carry the same copies until a test
    /// assigns new ones.
    /// </summary>
    public OrvanaCloudSave.ConflictResolution? Conflict;

    /// <summary>A failed save still stores its bytes, as a device copy written before the server half failed.</summary>
    public bool StoreFailedSaves;

    /// <summary>While true, saves wait until the test calls <see cref="ReleaseSave"/>.</summary>
    public bool HoldSaves;
    /// <summary>
    /// Each entry completes one waiting save with the result that was fixed when the save was
    /// called.
    /// </summary>
    public readonly Queue<Action> HeldSaves = new();

    /// <summary>
    /// Releases the oldest held save; Dequeue throws InvalidOperationException when none is
    /// waiting.
    /// </summary>
    public void ReleaseSave() => HeldSaves.Dequeue()();

    public Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds()
    {
        Calls.Add("GetSlotIds");
        // The ids are copied at the time of the call, and they are filled in even when the status
        // is an error.
        return Task.FromResult(new OrvanaCloudSave.GetSlotIdsResult { status = SlotIdsStatus, slotIds = Slots.Keys.ToList() });
    }

    public Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId)
    {
        Calls.Add("ReadSlot " + slotId);
        var status = ReadStatuses.Count > 0 ? ReadStatuses.Dequeue() : CloudSaveStatus.Ok;
        // A slot that was never stored gives null data, yet the status is still Ok unless the test
        // queued another.
        Slots.TryGetValue(slotId, out var data);
        return Task.FromResult(new OrvanaCloudSave.ReadSlotResult
        {
            status = status,
            slotInfo = new OrvanaCloudSave.SlotInfo(data),
            conflictResolution = status == CloudSaveStatus.SlotConflict ? Conflict : null,
        });
    }

    /// <summary>Runs on every save call with the bytes sent, before the answer is made.</summary>
    public Action<byte[]?>? OnSave;

    /// <summary>
    /// The order matters: OnSave runs before the status is taken and the result built, so a
    /// callback can still change Conflict or the queue for this very answer.
    /// </summary>
    public Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo)
    {
        Calls.Add("SaveSlot " + slotId);
        OnSave?.Invoke(slotInfo.data);
        var status = SaveStatuses.Count > 0 ? SaveStatuses.Dequeue() : CloudSaveStatus.Ok;
        // A conflicting save is never stored. With StoreFailedSaves set, ErrorNetwork leaves the
        // new bytes in Slots although the caller is told the save failed.
        if (status == CloudSaveStatus.Ok || (StoreFailedSaves && status != CloudSaveStatus.SlotConflict))
        {
            Slots[slotId] = slotInfo.data;
            Saved.Add(slotInfo.data);
        }

        var result = new OrvanaCloudSave.SaveSlotResult
        {
            status = status,
            conflictResolution = status == CloudSaveStatus.SlotConflict ? Conflict : null,
        };
        // Holding delays only the reply; by now the bytes are stored and the status is taken.
        if (!HoldSaves)
        {
            return Task.FromResult(result);
        }

        // Without this option the code awaiting the save could run inside ReleaseSave, on the
        // test's own call stack.
        var pending = new TaskCompletionSource<OrvanaCloudSave.SaveSlotResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        HeldSaves.Enqueue(() => pending.SetResult(result));
        return pending.Task;
    }

    public Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution)
    {
        // The choice is visible only in this text, such as "ResolveConflict Slot0 KeepLocal";
        // Slots and Conflict stay as they were.
        Calls.Add("ResolveConflict " + slotId + " " + resolution);
        var status = ResolveStatuses.Count > 0 ? ResolveStatuses.Dequeue() : CloudSaveStatus.Ok;
        return Task.FromResult(new OrvanaCloudSave.ResolveConflictResult { status = status });
    }

    public Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId) =>
        Task.FromResult(new OrvanaCloudSave.DeleteSlotResult { status = CloudSaveStatus.Ok });

    /// <summary>
    /// These calls are counted apart from Calls, so tests that compare the whole call list are not
    /// disturbed by them.
    /// </summary>
    public int CheckUserAuthCalls;
    public int SetupCrashReporterCalls;
    public int UpdateCrashReporterConfigCalls;

    public void CheckUserAuth() => CheckUserAuthCalls++;

    public void ShowOrvanaMenu(int location)
    {
    }

    public void HideOrvanaMenu()
    {
    }

    public void ShowOrvanaAccessButton()
    {
    }

    public void HideOrvanaAccessButton()
    {
    }

    /// <summary>
    /// Keeps repeats and order, so a test can see each locale change sent.
    /// </summary>
    public List<Locale> Locales { get; } = new();

    public void SetLocale(Locale locale) => Locales.Add(locale);

    public void SetupCrashReporter() => SetupCrashReporterCalls++;

    public CrashReporterConfig? GetCrashReporterConfig() => null;

    public void LogHandledException(Exception exception)
    {
    }

    public void LeaveBreadcrumb(string message)
    {
    }

    public void UpdateCrashReporterConfig() => UpdateCrashReporterConfigCalls++;

    public void OnPushToken(string token)
    {
    }

    public void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json)
    {
    }

    public void OnDeeplinkReceived(string url, bool processedByGame)
    {
    }

    public void SendCLEvent(string typeName, string eventDataJson)
    {
    }

    public PlayerIdentity? GetCurrentPlayer() => null;

    public Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds) =>
        Task.FromResult(new GetPlayerIdentitiesResult { status = RequestStatus.ErrorUnknown });
}
