/*
 * Keeps an enabled or disabled state, mirrors it to a selectable, and answers presses while
 * disabled with a sound and a shake. The running tween doubles as the "busy" flag: it is set when
 * a shake starts and cleared by the callback when that shake completes or is killed.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>A button that can be switched off; pressing it while off plays the error sound and shakes.</summary>
public class ShakeButton : Component, IPointerDownHandler
{
    public enum State
    {
        Enabled = 0,
        Disabled = 1,
    }

    public Selectable? button;
    public RectTransform? disabledShakeTarget;
    public AudioSource? errorSound;

    private State _state = State.Enabled;
    private Tween? _tweener;

    public State state => _state;

    public bool isShaking => _tweener != null;

    public virtual void SetState(State state)
    {
        // Setting the state it already has leaves the selectable's interactable flag untouched.
        if (state == _state)
        {
            return;
        }

        if (button != null)
        {
            button.interactable = state == State.Enabled;
        }

        _state = state;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_state == State.Disabled)
        {
            ErrorShake(disabledShakeTarget);
        }
    }

    public void ErrorShake(RectTransform? target)
    {
        // A second shake started midway would take the shifted position as the target's resting
        // spot.
        if (_tweener != null || target == null)
        {
            return;
        }

        errorSound?.Play();
        _tweener = Widgets.ErrorShake.Start(target, () => _tweener = null);
    }

    protected override void OnDestroy() => _tweener?.Kill();
}
