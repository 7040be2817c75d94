/*
 * Connects a platform implementation to the shared CrashReporter. SetupCrashReporter fetches the
 * configuration from the subclass, starts the reporter and sets its attributes;
 * UpdateCrashReporterConfig fetches again and sets them on the reporter already running. Handled
 * exceptions and breadcrumbs go to the current reporter and are only logged while there is none.
 * The platform operations themselves are left to subclasses.
 */
namespace Peekhaven.Platform;

/// <summary>What real platforms share: the crash reporter set-up from the platform's configuration.</summary>
public abstract class OrvanaSdkImpl : SdkApi
{
    public const int MaxBreadcrumbs = 100;

    /// <summary>The configuration fetched last.</summary>
    public CrashReporterConfig? CrashConfig { get; private set; }

    /// <summary>Where crash reports are appended; null keeps them in memory only.</summary>
    public string? CrashLogPath { get; protected set; }

    public virtual string GetNativeSdkVersion() => string.Empty;

    public virtual string GetBridgeSdkVersion() => string.Empty;

    public void SetupCrashReporter()
    {
        // Stored before the attributes are applied, because ApplyAttributes reads the property and
        // takes no configuration of its own.
        CrashConfig = GetCrashReporterConfig();
        // Without a configuration the reporter still starts, with an empty project id.
        // CrashLogPath is read only here, and SdkProvider calls this right after creating the
        // implementation, so a subclass should set the path in its constructor.
        var reporter = CrashReporter.Start(CrashConfig?.projectId ?? string.Empty, MaxBreadcrumbs, CrashLogPath);
        ApplyAttributes(reporter);
    }

    public void UpdateCrashReporterConfig()
    {
        // Only the attributes follow the new configuration; the project id, breadcrumb limit and
        // log path stay as they were given to Start.
        CrashConfig = GetCrashReporterConfig();
        if (CrashReporter.Current is { } reporter)
        {
            ApplyAttributes(reporter);
        }
    }

    public void LogHandledException(Exception exception)
    {
        // The log gets only the type name; the full exception goes to the reporter.
        OvLog.Log("LogHandledException " + exception.GetType().Name);
        CrashReporter.Current?.Report(exception);
    }

    public void LeaveBreadcrumb(string message)
    {
        OvLog.Log("LeaveBreadcrumb " + message);
        CrashReporter.Current?.LeaveBreadcrumb(message);
    }

    public abstract void CheckUserAuth();

    public abstract void ShowOrvanaMenu(int location);

    public abstract void HideOrvanaMenu();

    public abstract void ShowOrvanaAccessButton();

    public abstract void HideOrvanaAccessButton();

    public abstract void SetLocale(Locale locale);

    public abstract CrashReporterConfig? GetCrashReporterConfig();

    public abstract void OnPushToken(string token);

    public abstract void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json);

    public abstract void OnDeeplinkReceived(string url, bool processedByGame);

    public abstract void SendCLEvent(string typeName, string eventDataJson);

    public abstract Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds();

    public abstract Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo);

    public abstract Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId);

    public abstract Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId);

    public abstract Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution);

    public abstract PlayerIdentity? GetCurrentPlayer();

    public abstract Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds);

    private void ApplyAttributes(CrashReporter reporter)
    {
        reporter.SetAttribute("guid", CrashConfig?.guid ?? string.Empty);
        reporter.SetAttribute("nativeSdkVersion", GetNativeSdkVersion());
        reporter.SetAttribute("bridgeSdkVersion", GetBridgeSdkVersion());
        // Each test becomes an attribute of its own: the pair (12, 3) sets abTest12 to "3". With
        // no configuration the loop runs over an empty list, and just the guid, as empty text, and
        // the two versions are set.
        foreach (var (test, cell) in CrashConfig?.abTests ?? new List<(int, int)>())
        {
            reporter.SetAttribute("abTest" + test, cell.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
