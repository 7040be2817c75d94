/*
 * Polls the bound switch after the frame's updates and recolours the knob when the on/off value
 * differs from the one last shown.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Dims a switch's knob while it is off, however the switch was set.</summary>
public sealed class SwitchLook : Component
{
    private UISwitch? _switch;
    private Image? _knob;
    private bool _shown = true;

    public void Bind(UISwitch sw, Image knob)
    {
        _switch = sw;
        _knob = knob;
        // Shown at once because LateUpdate reacts only to a difference, and _shown starts as true
        // whatever the knob's real colour.
        Show();
    }

    protected override void LateUpdate()
    {
        if (_switch != null && _switch.isOn != _shown)
        {
            Show();
        }
    }

    private void Show()
    {
        if (_switch == null || _knob == null)
        {
            return;
        }

        _shown = _switch.isOn;
        _knob.color = _shown ? Color.white : new Color(1f, 1f, 1f, 0.35f);
    }
}
