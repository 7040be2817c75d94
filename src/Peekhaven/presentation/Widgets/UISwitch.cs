/*
 * Holds an on/off value and moves the knob to match it. A click flips the value through SetOn and
 * then raises onToggle, while code that calls SetOn directly changes the value silently. The value
 * changes at once, even when the knob still has to slide.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>An on/off switch: a push button whose knob slides between two spots.</summary>
public class UISwitch : UIPushButton
{
    public const float SlideTime = 0.15f;

    public RectTransform? toggle;
    public float toggleOffPosition;
    public float toggleOnPosition;

    public UIEvent<bool> onToggle { get; } = new();

    public bool isOn { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        onClick.AddListener(Clicked);
    }

    protected override void OnDestroy()
    {
        onClick.RemoveListener(Clicked);
        if (toggle != null)
        {
            Tweens.Kill(toggle);
        }
    }

    public void SetOn(bool on, bool animated)
    {
        isOn = on;
        if (toggle == null)
        {
            return;
        }

        // An earlier slide left running would keep pulling the knob towards its old spot.
        Tweens.Kill(toggle);
        var x = on ? toggleOnPosition : toggleOffPosition;
        if (animated)
        {
            toggle.TweenAnchorPosX(x, SlideTime);
        }
        else
        {
            toggle.anchoredPosition = toggle.anchoredPosition with { X = x };
        }
    }

    private void Clicked()
    {
        SetOn(!isOn, true);
        // Raised after SetOn, so listeners receive the new value.
        onToggle.Invoke(isOn);
    }
}
