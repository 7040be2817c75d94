using Peekhaven.Engine;
using Peekhaven.Notifications;

namespace Peekhaven.Desktop.Notifications;

/// <summary>The last resort when neither the desktop's notifier nor a toast is there: the log.</summary>
public sealed class LoggedNotificationDisplay : INotificationDisplay
{
    public void Show(GameNotification notification) => Log.Info($"notifications: {notification.group} #{notification.id} is due (no display)");
}
