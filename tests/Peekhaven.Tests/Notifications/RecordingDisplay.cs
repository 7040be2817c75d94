/*
 * Collects shown notifications in call order so tests can assert what was delivered.
 */
using Peekhaven.Notifications;

namespace Peekhaven.Tests.Notifications;

public sealed class RecordingDisplay : INotificationDisplay
{
    public List<GameNotification> shown { get; } = new();

    public void Show(GameNotification notification) => shown.Add(notification);
}
