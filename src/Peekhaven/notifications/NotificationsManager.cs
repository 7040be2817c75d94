using Peekhaven.Desktop.Notifications;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Shell.Missing;

namespace Peekhaven.Notifications;

/// <summary>
/// Schedules the reminders: the daily challenge, a card that can be bought, the next level close to opening.
/// Every new reminder first cancels everything pending and re-arms the daily one, so at most two are pending.
/// Nothing is scheduled without the player's consent (the record's allowNotifications).
/// </summary>
public sealed class NotificationsManager : Singleton<NotificationsManager>, INotifications
{
    public const string DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID = "daily_challenges_notification_channel_id";
    public const string UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID = "unlock_collectible_notification_channel_id";
    public const string CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID = "close_to_next_level_notification_channel_id";
    public const int DISPLAY_DAILY_CHALLENGES_NOTIFICATION_AFTER_DAYS = 3;
    public const int DISPLAY_UNLOCK_COLLECTIBLE_NOTIFICATION_AFTER_DAYS = 2;
    public const int DISPLAY_CLOSE_TO_NEXT_LEVEL_NOTIFICATION_AFTER_DAYS = 1;

    /// <summary>How often the pending list is checked for a due reminder, in real seconds.</summary>
    private const float PollInterval = 1f;

    private ILocalNotificationService? _service;
    private bool _subscribed;
    private float _nextPoll;

    public string largeIconName = "icon_large";

    /// <summary>Shows what the desktop's notifier cannot; the managers' scene gives the in-game toast.</summary>
    public INotificationDisplay? toast;

    /// <summary>The notification service; the desktop one unless a test set another before the first frame.</summary>
    public ILocalNotificationService service
    {
        get => _service ??= DesktopNotificationService.OpenDefault(toast);
        set => _service = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.notifications = this;
        }
    }

    protected override void Start()
    {
        if (!isRegisteredInstance)
        {
            return;
        }

        service.notificationReceived += OnNotificationReceived;
        _subscribed = true;

        // What came due while the game was closed is shown now, before the start-up reset cancels it.
        service.DeliverDue(Now());
        Initialise();
    }

    protected override void Update()
    {
        if (_service == null || Time.unscaledTime < _nextPoll)
        {
            return;
        }

        _nextPoll = Time.unscaledTime + PollInterval;
        _service.DeliverDue(Now());
    }

    protected override void OnDestroy()
    {
        if (isRegisteredInstance)
        {
            if (_subscribed && _service != null)
            {
                _service.notificationReceived -= OnNotificationReceived;
                _subscribed = false;
            }

            if (ReferenceEquals(GameServices.current.notifications, this))
            {
                GameServices.current.notifications = new MissingNotifications();
            }

            (_service as IDisposable)?.Dispose();
            _service = null;
        }

        base.OnDestroy();
    }

    /// <summary>Channels, then a clean slate with only the daily reminder.</summary>
    public void Initialise()
    {
        service.RegisterChannel(Channel(DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, "Light/Daily Challenge", "Light/Push Daily"));
        service.RegisterChannel(Channel(UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID, "Heavy/Collectible Cards", "Light/Push Collectible"));
        service.RegisterChannel(Channel(CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID, "Heavy/Levels", "Light/Push Level Unlock"));
        service.CancelAllNotifications();
        ScheduleDailyChallengeNotification();
    }

    public void ResetNotifications()
    {
        service.CancelAllNotifications();
        ScheduleDailyChallengeNotification();
    }

    /// <summary>The notification pop-up's and the settings' yes: records the consent; schedules nothing now.</summary>
    public void AllowNotificationsButtonClick() => NotificationConsent.Allow();

    /// <summary>The settings' no: cancels what is pending and records the refusal.</summary>
    public void DisallowNotificationsButtonClick() => NotificationConsent.Disallow();

    public void AllowNotifications()
    {
        // The consent is in the record now; the next start or reminder trigger schedules.
    }

    public void DisallowNotifications() => service.CancelAllNotifications();

    public void ScheduleUnlockCollectibleNotification()
    {
        if (!NotificationConsent.allowed)
        {
            return;
        }

        ResetNotifications();
        SendNotification(T("Heavy/Collectible Cards"), T("Light/Push Collectible"),
            Now().AddDays(DISPLAY_UNLOCK_COLLECTIBLE_NOTIFICATION_AFTER_DAYS), null, UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID, null, largeIconName);
    }

    public void ScheduleCloseToNextLevelNotification(int targetsNeeded)
    {
        if (!NotificationConsent.allowed)
        {
            return;
        }

        ResetNotifications();
        SendNotification(T("Heavy/Levels"), CloseToNextLevelBody(targetsNeeded),
            Now().AddDays(DISPLAY_CLOSE_TO_NEXT_LEVEL_NOTIFICATION_AFTER_DAYS), null, CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID, null, largeIconName);
    }

    /// <summary>"Light/Push Level Unlock" with the number of targets and the singular or plural word for them.</summary>
    public static string CloseToNextLevelBody(int targetsNeeded)
        => T("Light/Push Level Unlock")
            .Replace("{[X]}", targetsNeeded.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{[piece/pieces]}", T(targetsNeeded > 1 ? "Light/Pieces" : "Light/Piece"), StringComparison.Ordinal);

    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, string channelId, string? smallIcon, string? largeIcon)
    {
        var notification = service.CreateNotification();
        if (notification == null)
        {
            return;
        }

        notification.title = title;
        notification.body = body;
        notification.group = string.IsNullOrEmpty(channelId) ? DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID : channelId;
        notification.deliveryTime = deliveryTime;
        if (badgeNumber.HasValue)
        {
            notification.badgeNumber = badgeNumber.Value;
        }

        notification.largeIcon = largeIconName;
        service.ScheduleNotification(notification);
    }

    private void ScheduleDailyChallengeNotification()
    {
        if (!NotificationConsent.allowed)
        {
            return;
        }

        SendNotification(T("Light/Daily Challenge"), T("Light/Push Daily"),
            Now().AddDays(DISPLAY_DAILY_CHALLENGES_NOTIFICATION_AFTER_DAYS), null, DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, null, largeIconName);
    }

    private void OnNotificationReceived(GameNotification notification) => service.ClearDeliveredAndReschedulePending();

    private static NotificationChannel Channel(string id, string name, string description) => new(id, T(name), T(description));

    private static DateTime Now() => GameServices.current.dailyClock.currentTime;

    private static string T(string term) => LocalizationManager.GetTranslation(term);
}
