namespace Peekhaven.Notifications;

/// <summary>A channel reminders are grouped under, with the name and description the player sees.</summary>
public sealed record NotificationChannel(string id, string name, string description);
