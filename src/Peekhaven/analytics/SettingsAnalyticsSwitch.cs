/*
 * Binds a settings toggle to the stored analytics preference: enabling the row shows the stored
 * value, and a player's change goes on to AnalyticsManager.
 */
using Peekhaven.Engine;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Analytics;

/// <summary>The settings row that lets the player switch analytics off (and on again).</summary>
public sealed class SettingsAnalyticsSwitch : Component
{
    public UISwitch? toggle;

    private bool _hooked;

    protected override void OnEnable()
    {
        if (toggle == null)
        {
            return;
        }

        // OnEnable can run many times; the flag keeps one listener, so one toggle calls OnToggled
        // once.
        if (!_hooked)
        {
            toggle.onToggle.AddListener(OnToggled);
            _hooked = true;
        }

        toggle.SetOn(AnalyticsSettings.enabled, false);
    }

    protected override void OnDestroy()
    {
        if (_hooked && toggle != null)
        {
            toggle.onToggle.RemoveListener(OnToggled);
        }
    }

    public void OnToggled(bool on) => AnalyticsManager.SetAnalyticsEnabled(on);
}
