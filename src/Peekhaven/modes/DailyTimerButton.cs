/*
 * Runs the badge, countdown and click state of a once-a-day home button. While the inherited state
 * is Enabled, Start and Update poll UpdateState, where a subclass works out availability and
 * reports it through SetEnabled. SetEnabled acts only on a change, switching the button, badge
 * sprite and pulse together. The pulse also stops and restarts as the component is disabled and
 * enabled.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.Modes;

/// <summary>
/// A home button for something once a day: a pulsing badge while it is available, the countdown to the
/// next UTC day while it is not.
/// </summary>
public class DailyTimerButton : HomeButton
{
    public Image? notification;
    public RectTransform? timer;
    public Sprite? notificationEnabledSprite;
    public Sprite? notificationDisabledSprite;

    private Sequence? _pulseSequence;
    /// <summary>
    /// Starts true, so a first SetEnabled(true) changes nothing and the first pulse comes from
    /// OnEnable.
    /// </summary>
    private bool _enabled = true;

    public bool available => _enabled;

    public bool isPulsing => _pulseSequence != null;

    protected override void Start() => Poll();

    protected override void Update() => Poll();

    private void Poll()
    {
        if (state == State.Enabled)
        {
            UpdateState();
        }
    }

    protected override void OnEnable()
    {
        if (_enabled)
        {
            Pulse();
        }
    }

    protected override void OnDisable()
    {
        if (_enabled)
        {
            StopPulse();
        }
    }

    public override void SetState(State state)
    {
        if (state == this.state)
        {
            return;
        }

        base.SetState(state);
        var on = state == State.Enabled;
        timer?.sceneObject.SetActive(on);
        notification?.sceneObject.SetActive(on);
        if (on)
        {
            UpdateState();
        }
        else
        {
            SetEnabled(false);
        }
    }

    protected void SetEnabled(bool enabled)
    {
        // Polling can land here each frame; without this check the pulse would keep restarting and
        // never get past its opening pause.
        if (enabled == _enabled)
        {
            return;
        }

        _enabled = enabled;
        if (enabled)
        {
            if (button != null)
            {
                button.interactable = state == State.Enabled;
            }

            SetBadge(notificationEnabledSprite);
            Pulse();
        }
        else
        {
            if (button != null)
            {
                button.interactable = false;
            }

            SetBadge(notificationDisabledSprite);
            StopPulse();
        }
    }

    public void Pulse()
    {
        // Ends any running sequence first, so two never scale the same badge.
        StopPulse();
        if (notification == null)
        {
            return;
        }

        // Each round rests 1.5 seconds, then makes four 0.1-second legs, up, down, up, down, so it
        // ends at the starting scale after 1.9 seconds.
        _pulseSequence = Tween.Sequence()
            .AppendInterval(1.5f)
            .Append(notification.transform.TweenScale(1.2f, 0.1f).SetLoops(4, LoopType.Yoyo))
            .SetLoops(-1);
    }

    public void StopPulse()
    {
        _pulseSequence?.Kill();
        _pulseSequence = null;
        if (notification != null)
        {
            // A kill can land in mid-swell, so the scale is put back by hand.
            notification.transform.localScale = Vector3.One;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (state == State.Disabled)
        {
            ErrorShake(disabledShakeTarget);
        }

        // Independent of the check above, so one press can shake both.
        if (!_enabled)
        {
            ErrorShake(timer);
        }
    }

    /// <summary>Subclasses decide whether today's thing is still available.</summary>
    protected virtual void UpdateState()
    {
    }

    protected override void OnDestroy()
    {
        _pulseSequence?.Kill();
        base.OnDestroy();
    }

    private void SetBadge(Sprite? sprite)
    {
        if (notification != null && sprite != null)
        {
            notification.sprite = sprite;
        }
    }
}
