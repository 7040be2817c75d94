using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Services;

namespace Peekhaven.Menus;

/// <summary>The reminders toggle of the settings: its light shows the record's answer.</summary>
public sealed class SettingsPushNotificationsButton : Component
{
    public Image? indicator;
    public Color onColor = Color.green;
    public Color offColor = new(0.6f, 0.55f, 0.5f, 1f);

    /// <summary>Says "On" or "Off" beside the light, for players who do not read colours.</summary>
    public Engine.Localization.Localize? stateText;

    public void UpdateButton()
    {
        var on = NotificationConsent.allowed;
        if (indicator != null)
        {
            indicator.color = on ? onColor : offColor;
        }

        stateText?.SetTerm(on ? "Light/On" : "Light/Off");
    }

    public void AllowNotifications()
    {
        NotificationConsent.Toggle();
        UpdateButton();
    }
}
