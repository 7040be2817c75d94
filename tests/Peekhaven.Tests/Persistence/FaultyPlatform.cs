/*
 * Wraps the desktop platform so save tests can make cloud reads fail or freeze the process in the
 * middle of a conflict. Listing, reading, saving and resolving slots go through Slot, which
 * watches for the first conflict, counts the writes after it and then stops answering. The
 * remaining calls pass straight to the wrapped platform. A test sets DieWritesAfterConflict or
 * fills ReadFailures beforehand and can look at Dead to see whether the freeze has happened.
 */
using Peekhaven.Desktop.Platform;
using Peekhaven.Platform;

namespace Peekhaven.Tests.Persistence;

/// <summary>
/// The real desktop platform with faults on cue: reads that answer a status instead of reading, and a
/// process that dies a given number of slot writes after a conflict was reported (every later call hangs).
/// </summary>
internal sealed class FaultyPlatform : SdkApi, ISlotRecovery
{
    private readonly OrvanaSdkDesktopImpl _inner;
    /// <summary>
    /// Has meaning only once _armed is set, when it is loaded from DieWritesAfterConflict.
    /// </summary>
    private int _writesLeft;
    private bool _armed;

    public FaultyPlatform(OrvanaSdkDesktopImpl inner) => _inner = inner;

    /// <summary>
    /// Each entry is used up by one read, in order; when the queue is empty, reads go to the real
    /// files again.
    /// </summary>
    public readonly Queue<CloudSaveStatus> ReadFailures = new();

    /// <summary>When set, this many slot writes still reach the files after the first conflict; then the process is gone.</summary>
    public int? DieWritesAfterConflict;

    /// <summary>
    /// Set by the first write beyond the allowance and never cleared, so a later run needs a new
    /// instance.
    /// </summary>
    public bool Dead { get; private set; }

    /// <summary>
    /// The status function answers Ok whatever the result, so listing slots can't start the
    /// countdown.
    /// </summary>
    public Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds() => Slot(false, _inner.GetSlotIds, _ => CloudSaveStatus.Ok);

    /// <summary>
    /// A queued status is answered without going through Slot, so it does not start the countdown
    /// even if it is a conflict.
    /// </summary>
    public Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId) =>
        ReadFailures.Count > 0
            ? Task.FromResult(new OrvanaCloudSave.ReadSlotResult { status = ReadFailures.Dequeue() })
            : Slot(false, () => _inner.ReadSlot(slotId), r => r.status);

    public Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo) =>
        Slot(true, () => _inner.SaveSlot(slotId, slotInfo), r => r.status);

    public Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution) =>
        Slot(true, () => _inner.ResolveConflict(slotId, resolution), r => r.status);

    public Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId) => _inner.DeleteSlot(slotId);

    public byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs) => _inner.SetAsideAndRestorePrevious(slotId, out keptAs);

    public IReadOnlyList<string> CopyAside(string slotId) => _inner.CopyAside(slotId);

    /// <summary>
    /// Runs a call unless the process counts as gone. With an allowance of 1, the first conflict
    /// loads the counter with 1, the next write passes and leaves 0, and the write after that sets
    /// Dead. With 0, the first write after the conflict already hangs.
    /// </summary>
    private async Task<T> Slot<T>(bool write, Func<Task<T>> call, Func<T, CloudSaveStatus> status)
    {
        // The order of the tests matters: the counter goes down only for writes, and only after a
        // conflict.
        if (write && _armed && _writesLeft-- <= 0)
        {
            Dead = true;
        }

        if (Dead)
        {
            // This task is never completed, so the caller waits as if the process had ended, and
            // the files stay as the last write left them.
            return await new TaskCompletionSource<T>().Task;
        }

        var result = await call();
        // The conflict itself is still returned to the caller. Checking _armed keeps a second
        // conflict from refilling the allowance.
        if (DieWritesAfterConflict != null && !_armed && status(result) == CloudSaveStatus.SlotConflict)
        {
            _armed = true;
            _writesLeft = DieWritesAfterConflict.Value;
        }

        return result;
    }

    public void CheckUserAuth() => _inner.CheckUserAuth();

    public void ShowOrvanaMenu(int location) => _inner.ShowOrvanaMenu(location);

    public void HideOrvanaMenu() => _inner.HideOrvanaMenu();

    public void ShowOrvanaAccessButton() => _inner.ShowOrvanaAccessButton();

    public void HideOrvanaAccessButton() => _inner.HideOrvanaAccessButton();

    public void SetLocale(Locale locale) => _inner.SetLocale(locale);

    public void SetupCrashReporter() => _inner.SetupCrashReporter();

    public CrashReporterConfig? GetCrashReporterConfig() => _inner.GetCrashReporterConfig();

    public void LogHandledException(Exception exception) => _inner.LogHandledException(exception);

    public void LeaveBreadcrumb(string message) => _inner.LeaveBreadcrumb(message);

    public void UpdateCrashReporterConfig() => _inner.UpdateCrashReporterConfig();

    public void OnPushToken(string token) => _inner.OnPushToken(token);

    public void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json) => _inner.OnMessagingEvent(eventType, json);

    public void OnDeeplinkReceived(string url, bool processedByGame) => _inner.OnDeeplinkReceived(url, processedByGame);

    public void SendCLEvent(string typeName, string eventDataJson) => _inner.SendCLEvent(typeName, eventDataJson);

    public PlayerIdentity? GetCurrentPlayer() => _inner.GetCurrentPlayer();

    public Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds) => _inner.GetPlayerIdentities(playerIds);
}
