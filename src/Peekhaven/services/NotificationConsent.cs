using Peekhaven.Persistence;
using Peekhaven.Shell;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Services;

/// <summary>
/// The player's yes or no to reminders. The answer belongs to the save record, so it is written and saved
/// here whether or not a reminder service is in the build; the service only schedules or cancels.
/// </summary>
public static class NotificationConsent
{
    public static bool allowed => Record()?.allowNotifications == true;

    public static void Allow() => Set(true);

    public static void Disallow() => Set(false);

    /// <summary>The settings toggle: the opposite of the stored answer.</summary>
    public static void Toggle() => Set(!allowed);

    private static void Set(bool allow)
    {
        var record = Record();
        if (record == null)
        {
            Engine.Log.Warning("notifications: no record to keep the answer in");
            return;
        }

        var services = GameServices.current;
        if (!allow)
        {
            services.notifications.DisallowNotifications();
        }

        record.allowNotifications = allow;
        SaveManager.instance.Save();
        services.analytics.SetNotificationToggled(allow);
        if (allow)
        {
            services.notifications.AllowNotifications();
        }
    }

    private static SaveData? Record()
        => SaveManager.instanceExists && PlayerModel<SaveData>.instanceExists ? SaveManager.instance.currentRecordData : null;
}
