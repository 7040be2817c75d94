namespace Peekhaven.Services;

/// <summary>Local reminders the game schedules while it plays.</summary>
public interface INotifications
{
    /// <summary>The player agreed to reminders (first-run prompt or settings); the record already holds the consent. Nothing is scheduled at once.</summary>
    void AllowNotifications();

    /// <summary>The player turned reminders off in the settings: cancel every pending one.</summary>
    void DisallowNotifications();

    /// <summary>A find lifted the balance past a card's price: remind the player that a card can be bought.</summary>
    void ScheduleUnlockCollectibleNotification();

    /// <summary>One or two finds short of the next level.</summary>
    void ScheduleCloseToNextLevelNotification(int targetsNeeded);
}
