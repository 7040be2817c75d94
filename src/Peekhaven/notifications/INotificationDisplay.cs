namespace Peekhaven.Notifications;

/// <summary>Where a delivered notification is shown to the player: the desktop's notifier or an in-game toast.</summary>
public interface INotificationDisplay
{
    void Show(GameNotification notification);
}
