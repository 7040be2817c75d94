/*
 * Builds a named event for each game action and passes it through one gate to the analytics
 * service. The registered instance installs itself as GameServices.current.analytics on Awake and
 * steps down on OnDestroy. SetProfileID must come before any recording: it starts the service and
 * opens the gate, and events sent earlier are dropped, not queued. The typed methods differ in
 * event name and parameters and all end in RecordEvent, which checks the profile flag and the
 * player's setting. The service is created on first use, which is normally that first
 * SetProfileID.
 */
using Peekhaven.Desktop.Analytics;
using Peekhaven.Online;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Analytics;

/// <summary>
/// Turns the game's typed calls into named events with typed parameters and hands them to the analytics
/// service, but only once the service has been started for a profile and while the player allows it.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>, IAnalytics
{
    /// <summary>
    /// Set by SetProfileID and not cleared again in this class, so switching profiles keeps
    /// recording on.
    /// </summary>
    private bool _profileInitialized;
    /// <summary>
    /// Null until the service property is first read or set. Code that must not open the outbox
    /// tests this field instead of the property.
    /// </summary>
    private IAnalyticsService? _service;

    /// <summary>
    /// The game-services backend uploads go to; when not set, the configured server (a remote backend) takes
    /// them, and with none the events stay in the local outbox.
    /// </summary>
    public IGameServicesBackend? gameServicesBackend;

    /// <summary>The service events go to; the desktop outbox unless a test set another before the first profile.</summary>
    public IAnalyticsService service
    {
        // The backend is chosen once, when the service is created; assigning gameServicesBackend
        // later does not redirect a service that already exists.
        get => _service ??= OutboxAnalyticsService.OpenDefault(gameServicesBackend ?? ConfiguredServer());
        set => _service = value;
    }

    private static IGameServicesBackend? ConfiguredServer()
    {
        var online = GameServices.current.online;
        // A backend that is not remote counts as no server, so null reaches OpenDefault.
        return online.isRemote ? online.backend : null;
    }

    public bool profileInitialized => _profileInitialized;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate that is not the registered instance must not take over the shared analytics
        // slot.
        if (isRegisteredInstance)
        {
            GameServices.current.analytics = this;
        }
    }

    protected override void OnDestroy()
    {
        if (isRegisteredInstance)
        {
            // Another object may have been installed since Awake, and it is left in place.
            // Otherwise a MissingAnalytics takes over, so callers still find an object there
            // instead of a destroyed manager.
            if (ReferenceEquals(GameServices.current.analytics, this))
            {
                GameServices.current.analytics = new MissingAnalytics();
            }

            (_service as IDisposable)?.Dispose();
            // Cleared so that a later read of the service property opens a new service rather than
            // returning the disposed one.
            _service = null;
        }

        base.OnDestroy();
    }

    // Events still in the ring when the game quits go to the outbox first.
    protected override void OnApplicationQuit()
    {
        if (isRegisteredInstance)
        {
            (_service as IDisposable)?.Dispose();
        }
    }

    /// <summary>The settings switch: off forgets what was not sent and records nothing more.</summary>
    public static void SetAnalyticsEnabled(bool enabled)
    {
        // The setting changes before the unsent events are dropped, so an event recorded in
        // between is refused by RecordEvent instead of surviving the purge.
        AnalyticsSettings.enabled = enabled;
        // Looks at the field, not the property, because the getter would open an outbox just to
        // empty it.
        if (!enabled && instanceExists && instance._service != null)
        {
            instance._service.ForgetUnsent();
        }
    }

    public void SetProfileID(string profileID)
    {
        // Starts the service before raising the flag: if StartService throws on the first profile,
        // the flag stays false and events go on being dropped.
        service.StartService(profileID);
        _profileInitialized = true;
    }

    /// <summary>
    /// The single way into the service for the typed methods below. The event is a struct with room
    /// for six parameters, and passing it by in avoids copying it for this call.
    /// </summary>
    public void RecordEvent(in AnalyticsEvent analyticsEvent)
    {
        // Returning here also keeps the service property unread, so no outbox is opened before a
        // profile is set.
        if (!_profileInitialized || !AnalyticsSettings.enabled)
        {
            return;
        }

        service.RecordEvent(analyticsEvent);
    }

    public void TutorialCompleted(bool skipped)
    {
        var e = new AnalyticsEvent("tutorialCompleted");
        e.Add("tutorialSkipped", skipped);
        RecordEvent(e);
    }

    public void LevelStarted(string levelIdentifier)
    {
        var e = new AnalyticsEvent("levelStarted");
        e.Add("levelIdentifier", levelIdentifier);
        RecordEvent(e);
    }

    public void LevelUnlocked(string levelIdentifier, float levelDuration)
    {
        var e = new AnalyticsEvent("levelUnlocked");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("levelDuration", levelDuration);
        RecordEvent(e);
    }

    public void LevelCompleted(string levelIdentifier, float levelDuration)
    {
        var e = new AnalyticsEvent("levelCompleted");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("levelDuration", levelDuration);
        RecordEvent(e);
    }

    /// <summary>
    /// Uses four of the six parameter slots an event has.
    /// </summary>
    public void PieceFound(string levelIdentifier, string pieceIdentifier, int pieceLocation, float duration)
    {
        var e = new AnalyticsEvent("pieceFound");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("pieceIdentifier", pieceIdentifier);
        e.Add("pieceLocation", pieceLocation);
        e.Add("pieceDuration", duration);
        RecordEvent(e);
    }

    /// <summary>
    /// Carries the location alone; neither the level nor the piece is recorded.
    /// </summary>
    public void PieceMoved(int pieceLocation)
    {
        var e = new AnalyticsEvent("pieceMoved");
        e.Add("pieceLocation", pieceLocation);
        RecordEvent(e);
    }

    public void DailyLevelStarted() => RecordEvent(new AnalyticsEvent("dailyLevelStarted"));

    /// <summary>
    /// Unlike levelCompleted, this carries no level identifier.
    /// </summary>
    public void DailyLevelCompleted(float levelDuration)
    {
        var e = new AnalyticsEvent("dailyLevelCompleted");
        e.Add("levelDuration", levelDuration);
        RecordEvent(e);
    }

    public void ZenModeStarted(string levelIdentifier)
    {
        var e = new AnalyticsEvent("zenModeStarted");
        e.Add("levelIdentifier", levelIdentifier);
        RecordEvent(e);
    }

    public void ZenModeEnded(int piecesFound, string levelIdentifier)
    {
        var e = new AnalyticsEvent("zenModeEnded");
        e.Add("piecesFound", piecesFound);
        e.Add("levelIdentifier", levelIdentifier);
        RecordEvent(e);
    }

    public void ZenModeSkip() => RecordEvent(new AnalyticsEvent("zenModeSkip"));

    /// <summary>
    /// Both levels go into one event, so the parameter names tell them apart rather than the shared
    /// levelIdentifier.
    /// </summary>
    public void ZenModeMapChange(string fromLevelIdentifier, string toLevelIdentifier)
    {
        var e = new AnalyticsEvent("zenModeMapChange");
        e.Add("fromLevelIdentifier", fromLevelIdentifier);
        e.Add("toLevelIdentifier", toLevelIdentifier);
        RecordEvent(e);
    }

    public void PhotoTaken(string levelIdentifier, int totalPhotos)
    {
        var e = new AnalyticsEvent("photoTaken");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("totalPhotos", totalPhotos);
        RecordEvent(e);
    }

    /// <summary>
    /// The name coinsEarned serves both as the event and as its first parameter, which holds the
    /// amount gained; totalCoins is sent beside it.
    /// </summary>
    public void CoinsEarned(int coinsEarned, int totalCoins)
    {
        var e = new AnalyticsEvent("coinsEarned");
        e.Add("coinsEarned", coinsEarned);
        e.Add("totalCoins", totalCoins);
        RecordEvent(e);
    }

    public void CardPurchased(string cardIdentifier, int totalCards)
    {
        var e = new AnalyticsEvent("cardPurchased");
        e.Add("cardIdentifier", cardIdentifier);
        e.Add("totalCards", totalCards);
        RecordEvent(e);
    }

    public void DailySpin() => RecordEvent(new AnalyticsEvent("dailySpin"));

    public void SetLanguage(string languageIdentifier)
    {
        var e = new AnalyticsEvent("setLanguage");
        e.Add("languageIdentifier", languageIdentifier);
        RecordEvent(e);
    }

    /// <summary>
    /// Recorded as notificationsToggled with the parameter notificationsToggleOn; neither string
    /// matches the method name, so search for the strings when tracing this event.
    /// </summary>
    public void SetNotificationToggled(bool allowed)
    {
        var e = new AnalyticsEvent("notificationsToggled");
        e.Add("notificationsToggleOn", allowed);
        RecordEvent(e);
    }

    public void PowerUpInventory(int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount)
    {
        var e = new AnalyticsEvent("powerUpInventory");
        AddInventory(ref e, flowerCurrency, arrowCount, hotColdCount, coinMultiplierCount);
        RecordEvent(e);
    }

    /// <summary>
    /// Two identifiers plus the four inventory values fill all six slots. One more Add would throw
    /// InvalidOperationException, even with analytics switched off, because the event is built
    /// before RecordEvent checks the setting.
    /// </summary>
    public void PowerUpPurchased(string levelIdentifier, string powerUpIdentifier, int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount)
    {
        var e = new AnalyticsEvent("powerUpPurchased");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("powerUpIdentifier", powerUpIdentifier);
        AddInventory(ref e, flowerCurrency, arrowCount, hotColdCount, coinMultiplierCount);
        RecordEvent(e);
    }

    /// <summary>
    /// The event is named powerUpUsed, not powerUpActivated, and unlike a purchase it carries no
    /// inventory.
    /// </summary>
    public void PowerUpActivated(string levelIdentifier, string powerUpIdentifier, string pieceIdentifier)
    {
        var e = new AnalyticsEvent("powerUpUsed");
        e.Add("levelIdentifier", levelIdentifier);
        e.Add("powerUpIdentifier", powerUpIdentifier);
        e.Add("pieceIdentifier", pieceIdentifier);
        RecordEvent(e);
    }

    /// <summary>
    /// Takes the event by ref because it is a struct: passed by value, the four parameters would go
    /// into a copy and the caller's event would be recorded without them. The caller needs four
    /// free slots. Sharing this method keeps the inventory names the same in both events that use
    /// it.
    /// </summary>
    private static void AddInventory(ref AnalyticsEvent e, int flowerCurrency, int arrowCount, int hotColdCount, int coinMultiplierCount)
    {
        e.Add("flowerCurrency", flowerCurrency);
        e.Add("powerUpInventoryArrow", arrowCount);
        e.Add("powerUpInventoryHotCold", hotColdCount);
        e.Add("powerUpInventoryCoinMultiplier", coinMultiplierCount);
    }
}
