/*
 * Accepts permission changes and scheduling requests without scheduling anything; whichever call
 * comes first writes the single log line.
 */
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

public sealed class MissingNotifications : MissingService, INotifications
{
    public MissingNotifications() : base("notifications") { }

    public void AllowNotifications() => Missing();
    public void DisallowNotifications() => Missing();
    public void ScheduleUnlockCollectibleNotification() => Missing();
    public void ScheduleCloseToNextLevelNotification(int targetsNeeded) => Missing();
}
