/*
 * Passes queued notifications through a single card, one at a time, by stepping a phase: In,
 * Shown, Out, then In again for the next one or Hidden when none waits. Show starts the cycle only
 * from Hidden; otherwise the entry waits until Update finishes the Out phase and calls Next. Enter
 * restarts the timer that Update compares with the phase's length, and Place does the moving and
 * hiding of the card.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Notifications;

/// <summary>
/// The in-game form of a delivered reminder when the desktop has no notifier: a card that slides down from
/// the top edge, stays a few seconds and slides back; several wait their turn. Lets the pointer through.
/// </summary>
public sealed class NotificationToast : Component, INotificationDisplay
{
    public RectTransform? card;
    public Label? titleLabel;
    public Label? bodyLabel;
    public float shownY = -150f;
    public float hiddenY = 240f;
    public float slideSeconds = 0.35f;
    public float showSeconds = 5f;

    private readonly Queue<GameNotification> _waiting = new();
    private GameNotification? _current;
    /// <summary>
    /// Seconds since the current phase began; Enter sets it back to zero.
    /// </summary>
    private float _phaseTime;
    private Phase _phase = Phase.Hidden;

    private enum Phase
    {
        Hidden,
        In,
        Shown,
        Out,
    }

    /// <summary>The notification on the card now; null while none is shown.</summary>
    public GameNotification? current => _current;

    public bool showing => _phase != Phase.Hidden;

    public void Show(GameNotification notification)
    {
        _waiting.Enqueue(notification);
        if (_phase == Phase.Hidden)
        {
            Next();
        }
    }

    protected override void Awake() => Place(hiddenY, visible: false);

    protected override void Update()
    {
        if (_phase == Phase.Hidden)
        {
            return;
        }

        // Unscaled time keeps the card moving while the game's time scale is zero.
        _phaseTime += Time.unscaledDeltaTime;
        switch (_phase)
        {
            case Phase.In:
                // Ease clamps its fraction, so a long frame that passes slideSeconds cannot carry
                // the card beyond shownY.
                Place(Ease(hiddenY, shownY, _phaseTime / slideSeconds), visible: true);
                if (_phaseTime >= slideSeconds)
                {
                    Enter(Phase.Shown);
                }

                break;
            case Phase.Shown:
                if (_phaseTime >= showSeconds)
                {
                    Enter(Phase.Out);
                }

                break;
            case Phase.Out:
                Place(Ease(shownY, hiddenY, _phaseTime / slideSeconds), visible: true);
                if (_phaseTime >= slideSeconds)
                {
                    // Goes straight to the next waiting notification without passing through
                    // Hidden.
                    Next();
                }

                break;
        }
    }

    private void Next()
    {
        if (!_waiting.TryDequeue(out var next))
        {
            _current = null;
            // Hidden is what lets the next Show call start the cycle again.
            _phase = Phase.Hidden;
            Place(hiddenY, visible: false);
            return;
        }

        _current = next;
        if (titleLabel != null)
        {
            titleLabel.text = next.title;
        }

        if (bodyLabel != null)
        {
            bodyLabel.text = next.body;
        }

        Enter(Phase.In);
        // Enter positions the card only for Shown, so the slide's starting point is set here, and
        // the card becomes visible above its resting place.
        Place(hiddenY, visible: true);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
        if (phase == Phase.Shown)
        {
            Place(shownY, visible: true);
        }
    }

    private void Place(float y, bool visible)
    {
        // Without a card the queue and phases still advance; only the drawing is skipped.
        if (card == null)
        {
            return;
        }

        card.anchoredPosition = new Vector2(card.anchoredPosition.X, y);
        if (card.sceneObject.activeSelf != visible)
        {
            card.sceneObject.SetActive(visible);
        }
    }

    private static float Ease(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Fast at first, slowing towards the end: t = 0.5 gives u = 0.75, so a slide from 240 to
        // -150 is already at -52.5 halfway through its time.
        var u = 1f - ((1f - t) * (1f - t));
        return from + ((to - from) * u);
    }
}
