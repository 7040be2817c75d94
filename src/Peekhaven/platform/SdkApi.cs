/*
 * The contract between the game's static facades and the platform implementations. SdkProvider
 * stores the chosen instance and then calls SetupCrashReporter on it. Members that return a task
 * deliver their outcome later, in a result with a status to check.
 */
namespace Peekhaven.Platform;

/// <summary>One implementation of the publisher platform, chosen once at start-up.</summary>
public interface SdkApi
{
    void CheckUserAuth();

    void ShowOrvanaMenu(int location);

    void HideOrvanaMenu();

    void ShowOrvanaAccessButton();

    void HideOrvanaAccessButton();

    void SetLocale(Locale locale);

    void SetupCrashReporter();

    /// <summary>
    /// Null when there is no configuration, which callers must allow for.
    /// </summary>
    CrashReporterConfig? GetCrashReporterConfig();

    void LogHandledException(Exception exception);

    void LeaveBreadcrumb(string message);

    void UpdateCrashReporterConfig();

    void OnPushToken(string token);

    void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json);

    void OnDeeplinkReceived(string url, bool processedByGame);

    void SendCLEvent(string typeName, string eventDataJson);

    Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds();

    Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo);

    Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId);

    Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId);

    /// <summary>
    /// Settles a SlotConflict reported by an earlier read, save or delete of the slot.
    /// </summary>
    Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution);

    /// <summary>
    /// Null when no player is known.
    /// </summary>
    PlayerIdentity? GetCurrentPlayer();

    Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds);
}
