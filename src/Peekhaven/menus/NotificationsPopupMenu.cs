using Peekhaven.Engine;
using Peekhaven.Shell;

namespace Peekhaven.Menus;

/// <summary>The first-run prompt asking to allow notifications.</summary>
public sealed class NotificationsPopupMenu : Component
{
    public void NotificationButtonClick()
    {
        GameServices.current.notifications.AllowNotifications();
        CloseMenu();
    }

    public void CloseMenu() => sceneObject.SetActive(false);
}
