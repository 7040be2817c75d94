/*
 * Polls the player's record while the button is enabled and shows a throbbing badge when a regular
 * card can be bought. UpdateState works out the answer and SetEnabled acts only when it changes,
 * so polling each frame does not restart the throb. Disabling the component stops the throb but
 * keeps the answer, from which OnEnable resumes.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Menus;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Collectibles;

/// <summary>The home menu's collectibles button; its badge throbs while the player can afford a card they do not have.</summary>
public sealed class CollectiblesButton : HomeButton
{
    public const float BadgeScale = 1.2f;
    public const float BadgeStep = 0.1f;
    public const float BadgeRest = 1.5f;

    /// <summary>The badge.</summary>
    public RectTransform? notification;

    private Sequence? _pulseSequence;
    /// <summary>
    /// Starts true so that OnEnable begins the throb; if no card can be bought, the first
    /// UpdateState turns it off.
    /// </summary>
    private bool _enabled = true;

    public bool badgeShown => _enabled;

    public bool isPulsing => _pulseSequence != null && _pulseSequence.IsActive();

    protected override void Start()
    {
        if (state == State.Enabled)
        {
            UpdateState();
        }
    }

    protected override void Update()
    {
        if (state == State.Enabled)
        {
            UpdateState();
        }
    }

    /// <summary>The badge shows while some regular card is missing and the record can pay for one.</summary>
    public void UpdateState()
    {
        var data = GameServices.current.collectibles.collectiblesData;
        SetEnabled(data != null && CollectibleDraws.CanUnlock(data, PlayRecord.current));
    }

    public void SetEnabled(bool enabled)
    {
        if (enabled == _enabled)
        {
            return;
        }

        _enabled = enabled;
        if (enabled)
        {
            Pulse();
        }
        else
        {
            StopPulse();
            notification?.sceneObject.SetActive(false);
        }
    }

    public void Pulse()
    {
        if (notification == null)
        {
            return;
        }

        notification.sceneObject.SetActive(true);
        // Two sequences would fight over the badge's scale, so the old one goes first. A loop
        // lasts 1.9 seconds: 1.5 of rest, then four steps of 0.1 to 1.2, 1, 1.2 and 1.
        _pulseSequence?.Kill();
        var badge = notification;
        var seq = Tween.Sequence();
        seq.AppendInterval(BadgeRest);
        for (var i = 0; i < 4; i++)
        {
            seq.Append(badge.TweenScale(i % 2 == 0 ? BadgeScale : 1f, BadgeStep));
        }

        seq.SetLoops(-1);
        _pulseSequence = seq;
    }

    public void StopPulse()
    {
        _pulseSequence?.Kill();
        _pulseSequence = null;
        if (notification != null)
        {
            // A sequence killed in mid-beat leaves the badge enlarged, hence the reset.
            notification.localScale = Vector3.One;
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

    public override void SetState(State newState)
    {
        if (newState == state)
        {
            return;
        }

        base.SetState(newState);
        // Update does not poll in the disabled state, so the badge has to be switched off here.
        if (newState == State.Disabled)
        {
            SetEnabled(false);
        }
        else
        {
            UpdateState();
        }
    }

    protected override void OnDestroy()
    {
        _pulseSequence?.Kill();
        base.OnDestroy();
    }
}
