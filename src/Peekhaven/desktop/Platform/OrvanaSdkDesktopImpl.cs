using Peekhaven.Platform;

namespace Peekhaven.Desktop.Platform;

/// <summary>
/// The platform as it runs on a desktop: a local profile, sign-in answered at once, and cloud slots kept as
/// files per profile (with an optional folder standing for the server).
/// </summary>
public sealed class OrvanaSdkDesktopImpl : OrvanaSdkImpl, ISlotRecovery
{
    private readonly OrvanaProfile _profile;
    private readonly object _queueGate = new();
    private Task _tail = Task.CompletedTask;
    private OrvanaProfile? _lastSent;

    // Slot writes still running, across every profile's device; the process waits for them as it exits.
    private static readonly HashSet<Task> Pending = new();

    static OrvanaSdkDesktopImpl()
    {
        // Thread-pool work dies with the process: a save asked for while quitting (the level's play time)
        // would otherwise be lost whenever the window closes faster than the file is written.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPendingWork(TimeSpan.FromSeconds(5));
    }

    public OrvanaSdkDesktopImpl(DesktopPlatformOptions options, string configDir, string dataDir)
    {
        ProfileName = options.ProfileName;
        var fileName = DesktopProfileStore.FileNameFor(configDir, options.ProfileName);
        _profile = DesktopProfileStore.LoadOrCreate(configDir, options.ProfileName);
        var remote = options.CloudDir == null ? null : Path.Combine(options.CloudDir, fileName);
        Slots = new DesktopSlotStore(Path.Combine(dataDir, "profiles", fileName, "slots"), remote);
        CrashLogPath = Path.Combine(dataDir, "crash.log");
    }

    public string ProfileName { get; }

    public DesktopSlotStore Slots { get; }

    public OrvanaProfile Profile => _profile;

    public override void CheckUserAuth()
    {
        OvLog.Log("OrvanaSdkDesktopImpl CheckUserAuth");
        var state = new OrvanaSdkState { currentProfile = _profile, previousProfile = _lastSent };
        _lastSent = _profile;
        OrvanaEventSenderImpl.OnOvEvent(PlatformJson.Write(new OrvanaEvent { eventId = Event.ON_USER_STATE_CHANGE, eventMsg = PlatformJson.Write(state) }));
    }

    public override void ShowOrvanaMenu(int location) => OvLog.Log("OrvanaSdkDesktopImpl ShowOrvanaMenu " + location);

    public override void HideOrvanaMenu() => OvLog.Log("OrvanaSdkDesktopImpl HideOrvanaMenu");

    public override void ShowOrvanaAccessButton() => OvLog.Log("OrvanaSdkDesktopImpl ShowOrvanaAccessButton");

    public override void HideOrvanaAccessButton() => OvLog.Log("OrvanaSdkDesktopImpl HideOrvanaAccessButton");

    public override void SetLocale(Locale locale) => OvLog.Log("OrvanaSdkDesktopImpl SetLocale " + locale.language + "-" + locale.country);

    public override CrashReporterConfig? GetCrashReporterConfig() => CrashReporterSettings.FromBuild(_profile.loggingId);

    public override void OnPushToken(string token) => OvLog.Log("OrvanaSdkDesktopImpl OnPushToken");

    public override void OnMessagingEvent(OrvanaMessaging.MessagingEventType eventType, string json) =>
        OvLog.Log("OrvanaSdkDesktopImpl OnMessagingEvent " + eventType);

    public override void OnDeeplinkReceived(string url, bool processedByGame) => OvLog.Log("OrvanaSdkDesktopImpl OnDeeplinkReceived");

    public override void SendCLEvent(string typeName, string eventDataJson) => OvLog.Log("OrvanaSdkDesktopImpl SendInGameEvent");

    public override Task<OrvanaCloudSave.GetSlotIdsResult> GetSlotIds() => Queue(Slots.GetSlotIds);

    public override Task<OrvanaCloudSave.SaveSlotResult> SaveSlot(string slotId, OrvanaCloudSave.SlotInfo slotInfo)
    {
        var bytes = (byte[]?)slotInfo.data?.Clone() ?? Array.Empty<byte>();
        return Queue(() => Slots.SaveSlot(slotId, bytes));
    }

    public override Task<OrvanaCloudSave.ReadSlotResult> ReadSlot(string slotId) => Queue(() => Slots.ReadSlot(slotId));

    public override Task<OrvanaCloudSave.DeleteSlotResult> DeleteSlot(string slotId) => Queue(() => Slots.DeleteSlot(slotId));

    public override Task<OrvanaCloudSave.ResolveConflictResult> ResolveConflict(string slotId, CloudSaveResolution resolution) =>
        Queue(() => Slots.ResolveConflict(slotId, resolution));

    public override PlayerIdentity? GetCurrentPlayer() => new() { playerId = _profile.gamerProfileId, handle = ProfileName };

    public override Task<GetPlayerIdentitiesResult> GetPlayerIdentities(string[] playerIds)
    {
        var identities = new Dictionary<string, PlayerIdentityResult>();
        foreach (var id in playerIds)
        {
            identities[id] = id == _profile.gamerProfileId
                ? new PlayerIdentityResult { status = PlayerIdentityStatus.Ok, playerIdentity = GetCurrentPlayer() }
                : new PlayerIdentityResult { status = PlayerIdentityStatus.NotFound };
        }

        return Task.FromResult(new GetPlayerIdentitiesResult { status = RequestStatus.Ok, description = string.Empty, identities = identities });
    }

    public byte[]? SetAsideAndRestorePrevious(string slotId, out string? keptAs) => Slots.SetAsideAndRestorePrevious(slotId, out keptAs);

    public IReadOnlyList<string> CopyAside(string slotId) => Slots.CopyAside(slotId);

    public override string GetNativeSdkVersion() => "desktop";

    public override string GetBridgeSdkVersion() => "desktop";

    // File work runs off the frame thread, one request at a time and in the order asked.
    private Task<T> Queue<T>(Func<T> work)
    {
        lock (_queueGate)
        {
            var next = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.RunContinuationsAsynchronously, TaskScheduler.Default);
            _tail = next;
            lock (Pending)
            {
                Pending.Add(next);
            }

            next.ContinueWith(
                done =>
                {
                    lock (Pending)
                    {
                        Pending.Remove(done);
                    }
                },
                TaskScheduler.Default);
            return next;
        }
    }

    /// <summary>Waits until every slot request asked for so far has finished; false when the time ran out first.</summary>
    public static bool WaitForPendingWork(TimeSpan timeout)
    {
        Task[] tasks;
        lock (Pending)
        {
            tasks = Pending.ToArray();
        }

        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // A failed request has finished too; its caller already heard about the failure.
            return tasks.All(t => t.IsCompleted);
        }
    }
}
