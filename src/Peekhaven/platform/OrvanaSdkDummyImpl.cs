/*
 * Implements SdkApi without a native platform, so game code can run its usual paths. CheckUserAuth
 * does more than log: it sends a user state event through OrvanaEventSenderImpl, which SdkProvider
 * drains once per frame, so the game receives it like a real one. Nothing is stored between cloud
 * calls, and a slot that was just saved reads back empty. Identity lookups finish with an error
 * status.
 */
namespace Peekhaven.Platform;

/// <summary>
/// In-process stand-in used by the editor flag and tests: sign-in answers with the configured profile, UI
/// calls only log, cloud calls succeed on a worker thread with no data.
/// </summary>
public sealed class OrvanaSdkDummyImpl : SdkApi
{
    /// <summary>
    /// The profile reported by the last CheckUserAuth on this instance, null before the first.
    /// </summary>
    private OrvanaProfile? _lastSent;

    /// <summary>The profile sign-in reports.</summary>
    public static OrvanaProfile EditorCurrentProfile { get; set; } = new()
    {
        gamerProfileId = "editor-profile",
        loggingId = "editor-logging",
        locale = new Locale("en", "US", string.Empty),
    };

    public void CheckUserAuth()
    {
        OvLog.Log("OrvanaSdkDummyImpl CheckUserAuth");
        // The first call reports a null previousProfile; a second one reports the same profile on
        // both sides unless EditorCurrentProfile was replaced in between. Only a reference is
        // kept, so to imitate a change of user, assign a new profile object; editing the old one
        // alters both sides.
        var state = new OrvanaSdkState { currentProfile = EditorCurrentProfile, previousProfile = _lastSent };
        // Must follow the building of the state, or the event would name the current profile as
        // its own predecessor.
        _lastSent = EditorCurrentProfile;
        // The state is serialised first and travels as a string inside the event, so a receiver
        // parses twice: the event, then its eventMsg.
        OrvanaEventSenderImpl.OnOvEvent(PlatformJson.Write(new OrvanaEvent { eventId = Event.ON_USER_STATE_CHANGE, eventMsg = PlatformJson.Write(state) }));
    }

    public void ShowOrvanaMenu(int location) => OvLog.Log("OrvanaSdkDummyImpl ShowOrvanaMenu " + location);

    public void HideOrvanaMenu() => OvLog.Log("OrvanaSdkDummyImpl HideOrvanaMenu");

    public void ShowOrvanaAccessButton() => OvLog.Log("OrvanaSdkDummyImpl ShowOrvanaAccessButton");

    public void HideOrvanaAccessButton() => OvLog.Log("OrvanaSdkDummyImpl HideOrvanaAccessButton");

    public void SetLocale(Locale locale) => OvLog.Log("OrvanaSdkDummyImpl SetLocale " + locale.language + "-" + locale.country);

    public void SetupCrashReporter() => OvLog.Log("OrvanaSdkDummyImpl SetupCrashReporter " + GetCrashReporterConfig()?.guid);

    /// <summary>
    /// Built locally from the profile's logging id at each call, so a replaced profile shows in the
    /// next result.
    /// </summary>
    public CrashReporterConfig? GetCrashReporterConfig() => CrashReporterSettings.FromBuild(EditorCurrentProfile.loggingId);

    public void LogHandledException(Exception exception) => OvLog.Log("OrvanaSdkDummyImpl LogHandledException " + exception.GetType().Name);

    public void LeaveBreadcrumb(string message) => OvLog.Log("OrvanaSdkDummyImpl LeaveBreadcrumb " + message);

    public void UpdateCrashReporterConfig() => OvLog.Log("OrvanaSdkDummyImpl UpdateCrashReporterConfig");

    public void OnPushToken(string token) => OvLog.Log("OrvanaSdkDummyImpl OnPushToken");

    public void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json) => OvLog.Log("OrvanaSdkDummyImpl OnMessagingEvent " + eventType);

    public void OnDeeplinkReceived(string url, bool processedByGame) => OvLog.Log("OrvanaSdkDummyImpl OnDeeplinkReceived");

    public void SendCLEvent(string typeName, string eventDataJson) => OvLog.Log("OrvanaSdkDummyImpl SendCLEvent " + typeName);

    public Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds() => Task.Run(() => new OrvanaCloudSave.GetSlotIdsResult { status = CloudSaveStatus.Ok });

    public Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo) =>
        Task.Run(() => new OrvanaCloudSave.SaveSlotResult { status = CloudSaveStatus.Ok });

    /// <summary>
    /// slotInfo is an object even though it holds no data, so callers can use it without a null
    /// check on the result's field.
    /// </summary>
    public Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId) =>
        Task.Run(() => new OrvanaCloudSave.ReadSlotResult { status = CloudSaveStatus.Ok, slotInfo = new OrvanaCloudSave.SlotInfo(null) });

    public Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId) => Task.Run(() => new OrvanaCloudSave.DeleteSlotResult { status = CloudSaveStatus.Ok });

    public Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution) =>
        Task.Run(() => new OrvanaCloudSave.ResolveConflictResult { status = CloudSaveStatus.Ok });

    /// <summary>
    /// Reports no player even after CheckUserAuth has announced a profile; the two are not linked
    /// here.
    /// </summary>
    public PlayerIdentity? GetCurrentPlayer() => null;

    /// <summary>
    /// The task completes normally and carries the failure in its status, so callers have to check
    /// that and not wait for an exception. playerIds is not read.
    /// </summary>
    public Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds) =>
        Task.Run(() => new GetPlayerIdentitiesResult { status = RequestStatus.ErrorUnknown });
}
