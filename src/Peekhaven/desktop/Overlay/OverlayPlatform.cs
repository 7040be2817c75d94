using Peekhaven.Desktop.Platform;
using Peekhaven.Platform;

namespace Peekhaven.Desktop.Overlay;

/// <summary>
/// The desktop platform with its own overlay: the access button the game shows and hides, and a menu
/// where the player picks another local profile or makes one. A switch sends the user-state change a
/// real platform would, so the game changes records. Slot and crash work goes to the current profile.
/// </summary>
public sealed class OverlayPlatform : SdkApi, ISlotRecovery
{
    public const string ProfilesFolder = "profiles";

    private readonly DesktopPlatformOptions _options;
    private readonly string _configDir;
    private readonly string _dataDir;
    private OrvanaSdkDesktopImpl _inner;
    private OrvanaProfile? _lastSent;

    public OverlayPlatform(DesktopPlatformOptions options, string configDir, string dataDir)
    {
        _options = options;
        _configDir = configDir;
        _dataDir = dataDir;
        _inner = new OrvanaSdkDesktopImpl(options, configDir, dataDir);
        current = this;
    }

    /// <summary>The running overlay platform, for the overlay's interface.</summary>
    public static OverlayPlatform? current { get; private set; }

    public bool accessButtonShown { get; private set; }

    public bool menuOpen { get; private set; }

    public string profileName => _inner.ProfileName;

    public OrvanaProfile profile => _inner.Profile;

    /// <summary>Local profiles by name, sorted; the current one is always among them.</summary>
    public IReadOnlyList<string> ProfileNames()
    {
        var names = new SortedSet<string>(DesktopProfileStore.ProfileNames(_configDir), StringComparer.Ordinal) { profileName };
        return names.ToList();
    }

    public void OpenMenu()
    {
        if (menuOpen)
        {
            return;
        }

        menuOpen = true;
        Send(Event.ON_ORVANA_UI_VISIBLE, string.Empty);
    }

    public void CloseMenu()
    {
        if (!menuOpen)
        {
            return;
        }

        menuOpen = false;
        Send(Event.ON_ORVANA_UI_HIDDEN, string.Empty);
    }

    /// <summary>Signs in as another local profile (made on first use) and tells the game.</summary>
    public void SwitchProfile(string name)
    {
        // The profile store gives the name its own safe file name.
        var exact = string.IsNullOrEmpty(name) ? DesktopPlatformOptions.DefaultProfile : name;
        if (exact == profileName)
        {
            return;
        }

        _inner = new OrvanaSdkDesktopImpl(
            new DesktopPlatformOptions { ProfileName = exact, CloudDir = _options.CloudDir, EditorPlatform = false },
            _configDir,
            _dataDir);
        OvLog.Log("OverlayPlatform switched profile");
        CheckUserAuth();
    }

    /// <summary>Makes a new profile with the first free "player-N" name and signs in as it.</summary>
    public string CreateProfile()
    {
        var names = ProfileNames();
        var n = names.Count + 1;
        while (names.Contains("player-" + n))
        {
            n++;
        }

        var name = "player-" + n;
        SwitchProfile(name);
        return name;
    }

    public void CheckUserAuth()
    {
        var state = new OrvanaSdkState { currentProfile = _inner.Profile, previousProfile = _lastSent };
        _lastSent = _inner.Profile;
        Send(Event.ON_USER_STATE_CHANGE, PlatformJson.Write(state));
    }

    public void ShowOrvanaAccessButton() => accessButtonShown = true;

    public void HideOrvanaAccessButton() => accessButtonShown = false;

    public void ShowOrvanaMenu(int location) => OpenMenu();

    public void HideOrvanaMenu() => CloseMenu();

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

    public Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds() => _inner.GetSlotIds();

    public Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo) => _inner.SaveSlot(slotId, slotInfo);

    public Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId) => _inner.ReadSlot(slotId);

    public Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId) => _inner.DeleteSlot(slotId);

    public Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution) =>
        _inner.ResolveConflict(slotId, resolution);

    public PlayerIdentity? GetCurrentPlayer() => _inner.GetCurrentPlayer();

    public Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds) => _inner.GetPlayerIdentities(playerIds);

    public byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs) => _inner.SetAsideAndRestorePrevious(slotId, out keptAs);

    public IReadOnlyList<string> CopyAside(string slotId) => _inner.CopyAside(slotId);

    internal static void Forget() => current = null;

    private static void Send(string eventId, string message) =>
        OrvanaEventSenderImpl.OnOvEvent(PlatformJson.Write(new OrvanaEvent { eventId = eventId, eventMsg = message }));
}
