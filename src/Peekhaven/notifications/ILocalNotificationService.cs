namespace Peekhaven.Notifications;

/// <summary>The device's local-notification service: channels, scheduling, cancelling and delivery.</summary>
public interface ILocalNotificationService
{
    /// <summary>A notification was delivered while the game runs.</summary>
    event Action<GameNotification>? notificationReceived;

    void RegisterChannel(NotificationChannel channel);

    /// <summary>A new, unscheduled notification; null when the service cannot make one.</summary>
    GameNotification? CreateNotification();

    void ScheduleNotification(GameNotification notification);

    void CancelAllNotifications();

    /// <summary>Forgets the delivered notifications and schedules the pending ones again.</summary>
    void ClearDeliveredAndReschedulePending();

    /// <summary>Delivers every pending notification due at <paramref name="utcNow"/>.</summary>
    void DeliverDue(DateTime utcNow);

    IReadOnlyList<GameNotification> pending { get; }
}
