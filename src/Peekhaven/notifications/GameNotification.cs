namespace Peekhaven.Notifications;

/// <summary>One local notification as the game builds it and the service keeps it.</summary>
public sealed class GameNotification
{
    /// <summary>Given by the service; unique among the notifications it keeps.</summary>
    public int id { get; set; }

    public string title { get; set; } = string.Empty;

    public string body { get; set; } = string.Empty;

    /// <summary>The channel the notification is grouped under.</summary>
    public string group { get; set; } = string.Empty;

    /// <summary>When it is due, in UTC.</summary>
    public DateTime deliveryTime { get; set; }

    /// <summary>Only set when one is given; the game never gives one.</summary>
    public int? badgeNumber { get; set; }

    public string? smallIcon { get; set; }

    public string? largeIcon { get; set; }
}
