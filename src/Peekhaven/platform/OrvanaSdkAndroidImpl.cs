/*
 * Carries platform operations over to a Java object that is created, initialised and given an
 * event callback the first time the Sdk property is read. Calls that need the current activity go
 * through CallWithActivity, which puts it first in the argument list. Cloud save and identity
 * requests return a task, and a callback object handed to Java completes it when the reply comes.
 * No timeout is applied here, so a task stays pending until its callback is invoked.
 */
using Peekhaven.Platform.Java;

namespace Peekhaven.Platform;

/// <summary>Every operation is a call on the platform's Java entry object, made and initialised on first use.</summary>
public sealed class OrvanaSdkAndroidImpl : OrvanaSdkImpl
{
    public const string EntryClass = "com.orvana.gamesdk.OrvanaGameSdk";
    /// <summary>
    /// Guards the creation of _sdk; once it exists, calls on the Java object run outside this lock.
    /// </summary>
    private readonly object _gate = new();
    private IJavaObject? _sdk;

    private IJavaObject Sdk
    {
        get
        {
            // Callers may be on different threads, and the lock keeps two of them from each
            // creating and initialising an entry object.
            lock (_gate)
            {
                if (_sdk == null)
                {
                    var sdk = JavaBridge.Create(EntryClass);
                    // The application context outlives any single activity, so it suits an object
                    // kept for the whole run; the UI calls pass the activity instead.
                    var context = JavaBridge.Activity.Call("getApplicationContext");
                    OvLog.Log("SdkBridge calling init");
                    sdk.Call("init", context);
                    sdk.Call("registerOrvanaCallback", new OrvanaPluginCallback());
                    OvLog.Log("SdkBridge init called");
                    // Assigned last: if init or the registration throws, the field stays null and
                    // the next access starts again with a new object, so no other thread is handed
                    // a half-initialised one.
                    _sdk = sdk;
                }

                return _sdk;
            }
        }
    }

    public override void CheckUserAuth() => CallWithActivity(nameof(CheckUserAuth), "checkUserAuth");

    public override void ShowOrvanaMenu(int location) => CallWithActivity(nameof(ShowOrvanaMenu), "showOrvanaMenu", location);

    public override void HideOrvanaMenu() => CallWithActivity(nameof(HideOrvanaMenu), "hideOrvanaMenu");

    public override void ShowOrvanaAccessButton() => CallWithActivity(nameof(ShowOrvanaAccessButton), "showOrvanaAccessButton");

    public override void HideOrvanaAccessButton() => CallWithActivity(nameof(HideOrvanaAccessButton), "hideOrvanaAccessButton");

    public override void SetLocale(Locale locale)
    {
        OvLog.Log("OrvanaSdkAndroidImpl " + nameof(SetLocale));
        Sdk.Call("setLocale", locale.language, locale.country, locale.variant);
    }

    public override CrashReporterConfig? GetCrashReporterConfig()
    {
        // Any reply that is not a Java object, null included, counts as no configuration; the
        // crash reporter set-up in the base class then falls back to empty values.
        if (Sdk.Call("getCrashReporterConfig") is not IJavaObject config)
        {
            return null;
        }

        var result = new CrashReporterConfig
        {
            projectId = JavaBridge.AsText(config.Call("getProjectId")),
            guid = JavaBridge.AsText(config.Call("getGuid")),
        };
        // Test and cell numbers are fetched by index, in pairs: a count of 2 reads entries 0 and
        // 1, and a count of 0 leaves abTests as it was created.
        var count = JavaBridge.AsInt(config.Call("getAbTestCount"));
        for (var i = 0; i < count; i++)
        {
            result.abTests.Add((JavaBridge.AsInt(config.Call("getAbTestNumber", i)), JavaBridge.AsInt(config.Call("getAbCellNumber", i))));
        }

        return result;
    }

    /// <summary>
    /// A null text becomes an empty string, because the base class uses the value directly as a
    /// crash report attribute.
    /// </summary>
    public override string GetNativeSdkVersion() => JavaBridge.AsText(Sdk.Call("getOvgSdkVersion")) ?? string.Empty;

    public override string GetBridgeSdkVersion() => JavaBridge.AsText(Sdk.Call("getBridgeSdkVersion")) ?? string.Empty;

    public override void OnPushToken(string token)
    {
        // The token itself never reaches the log.
        OvLog.Log("OrvanaSdkAndroidImpl OnPushToken");
        Sdk.Call("onPushToken", token);
    }

    public override void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json)
    {
        OvLog.Log("Android OnMessagingEvent: " + eventType + " intVal=" + (int)eventType);
        // The enum crosses as its integer value, so renumbering MessagingEventType changes what
        // the Java side receives.
        Sdk.Call("onMessagingEvent", (int)eventType, json);
    }

    public override void OnDeeplinkReceived(string url, bool processedByGame)
    {
        OvLog.Log("Android OnDeeplinkReceived:" + url + " processedByGame:" + (processedByGame ? "True" : "False"));
        Sdk.Call("onDeeplinkReceived", url, processedByGame);
    }

    public override void SendCLEvent(string typeName, string eventDataJson)
    {
        OvLog.Log("OrvanaSdkAndroidImpl SendInGameEvent");
        Sdk.Call("sendCLEvent", typeName, eventDataJson);
    }

    public override Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds()
    {
        // The task source is made before the Java call, so a callback that arrives while the call
        // is still running can already complete it.
        var pending = Pending<OrvanaCloudSave.GetSlotIdsResult>();
        OvLog.Log("GetSlotIds:");
        // With TrySetResult a repeated callback is ignored, where SetResult would throw on the
        // thread that delivered it.
        Sdk.Call("getSlotIds", new SlotIdsCallback(result => pending.TrySetResult(result)));
        return pending.Task;
    }

    public override Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId)
    {
        var pending = Pending<OrvanaCloudSave.ReadSlotResult>();
        OvLog.Log("ReadSlot id: " + slotId);
        // slotInfo is filled whatever the status, so callers must look at status before relying on
        // the data. The second handler faults the task, and awaiting it then rethrows the
        // exception.
        Sdk.Call("readSlot", slotId, new CloudSaveCallback(
            (status, data, remote) => pending.TrySetResult(new OrvanaCloudSave.ReadSlotResult
            {
                status = status,
                slotInfo = new OrvanaCloudSave.SlotInfo(data),
                conflictResolution = ConflictOf(status, data, remote),
            }),
            e => pending.TrySetException(e)));
        return pending.Task;
    }

    public override Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo)
    {
        var pending = Pending<OrvanaCloudSave.SaveSlotResult>();
        // The slot's bytes cross the bridge as text. The method is not async, so an exception from
        // reading or encoding them reaches the caller directly and not through the task.
        var base64 = CloudSaveCallback.Encode(slotInfo.GetDataBytes());
        OvLog.Log("SaveSlot id: " + slotId);
        OvLog.Log("  base64String :" + base64);
        Sdk.Call("saveSlot", slotId, base64, new CloudSaveCallback(
            (status, data, remote) => pending.TrySetResult(new OrvanaCloudSave.SaveSlotResult { status = status, conflictResolution = ConflictOf(status, data, remote) }),
            e => pending.TrySetException(e)));
        return pending.Task;
    }

    public override Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId)
    {
        var pending = Pending<OrvanaCloudSave.DeleteSlotResult>();
        OvLog.Log("DeleteSlot id: " + slotId);
        // A delete can meet a conflict too; the result then carries both versions, as for a read
        // or a save.
        Sdk.Call("deleteSlot", slotId, new CloudSaveCallback(
            (status, data, remote) => pending.TrySetResult(new OrvanaCloudSave.DeleteSlotResult { status = status, conflictResolution = ConflictOf(status, data, remote) }),
            e => pending.TrySetException(e)));
        return pending.Task;
    }

    public override Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution)
    {
        var pending = Pending<OrvanaCloudSave.ResolveConflictResult>();
        OvLog.Log("ResolveConflict id: " + slotId + ", resolution: " + resolution);
        // The resolution crosses as its integer value. Only the status of the reply is used, so
        // even a SlotConflict status comes back from here without the two versions.
        Sdk.Call("resolveConflict", slotId, (int)resolution, new CloudSaveCallback(
            (status, _, _) => pending.TrySetResult(new OrvanaCloudSave.ResolveConflictResult { status = status }),
            e => pending.TrySetException(e)));
        return pending.Task;
    }

    public override PlayerIdentity? GetCurrentPlayer()
    {
        OvLog.Log("GetCurrentPlayer");
        return Sdk.Call("getCurrentPlayer") is IJavaObject player
            ? new PlayerIdentity { playerId = JavaBridge.AsText(player.Call("getPlayerId")), handle = JavaBridge.AsText(player.Call("getHandle")) }
            : null;
    }

    public override Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds)
    {
        var pending = Pending<GetPlayerIdentitiesResult>();
        // playerIds must not be null: Join would throw here, before any request is sent.
        OvLog.Log("calling GetPlayerIdentities " + string.Join(", ", playerIds));
        Sdk.Call("getPlayerIdentities", playerIds, new IdentitiesCallback(result => pending.TrySetResult(result)));
        return pending.Task;
    }

    /// <summary>
    /// Continuations run asynchronously so that code awaiting a reply does not execute inside
    /// TrySetResult, on the thread that delivered the callback, and hold that thread up.
    /// </summary>
    private static TaskCompletionSource<T> Pending<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Wraps both versions, local first, only for SlotConflict. For other statuses it gives null,
    /// so a non-null conflictResolution always means a conflict.
    /// </summary>
    private static OrvanaCloudSave.ConflictResolution? ConflictOf(CloudSaveStatus status, byte[]? local, byte[]? remote) =>
        status == CloudSaveStatus.SlotConflict
            ? new OrvanaCloudSave.ConflictResolution(new OrvanaCloudSave.SlotInfo(local), new OrvanaCloudSave.SlotInfo(remote))
            : null;

    /// <summary>
    /// Shifts the extra arguments by one to make room for the activity: location 2 is sent as
    /// activity, 2, and a call without extras sends the activity alone. The activity is read again
    /// on each call. operation is used only in the log, while javaMethod has to match the Java
    /// method's name.
    /// </summary>
    private void CallWithActivity(string operation, string javaMethod, params object?[] more)
    {
        OvLog.Log("OrvanaSdkAndroidImpl " + operation);
        var args = new object?[more.Length + 1];
        args[0] = JavaBridge.Activity;
        more.CopyTo(args, 1);
        Sdk.Call(javaMethod, args);
    }
}
