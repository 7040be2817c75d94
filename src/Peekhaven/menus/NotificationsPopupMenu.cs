using Peekhaven.Engine;
using Peekhaven.Services;

namespace Peekhaven.Menus;

/// <summary>The first-run prompt asking to allow notifications.</summary>
public sealed class NotificationsPopupMenu : Component
{
    public void NotificationButtonClick()
    {
        NotificationConsent.Allow();
        CloseMenu();
    }

    public void CloseMenu() => sceneObject.SetActive(false);
}
