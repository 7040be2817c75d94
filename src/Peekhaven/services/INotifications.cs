namespace Peekhaven.Services;

/// <summary>Local reminders the game schedules while it plays.</summary>
public interface INotifications
{
    /// <summary>The player agreed to notifications in the first-run prompt.</summary>
    void AllowNotifications();

    /// <summary>A find lifted the balance past a card's price: remind the player that a card can be bought.</summary>
    void ScheduleUnlockCollectibleNotification();

    /// <summary>One or two finds short of the next level.</summary>
    void ScheduleCloseToNextLevelNotification(int targetsNeeded);
}
