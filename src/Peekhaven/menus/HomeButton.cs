/*
 * A menu button with a locked state that swaps its sprite and text colour and stops the push
 * button from being interactable. SetState applies the look and records the state; OnPointerDown
 * reads that state and starts the error shake when locked. The running shake is held in one tween
 * field, which also tells whether another may start.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Menus;

/// <summary>A menu button that can be locked: it greys out, and pressing it then shakes with the error sound.</summary>
public class HomeButton : Component, IPointerDownHandler
{
    public enum State
    {
        Enabled = 0,
        Disabled = 1,
    }

    public UIPushButton? button;
    public RectTransform? disabledShakeTarget;
    public Sprite? enabledButtonSprite;
    public Sprite? disabledButtonSprite;
    public Color enabledTextColor = Color.white;
    public Color disabledTextColor = Color.grey;
    public AudioSource? errorSound;

    private State _state = State.Enabled;
    private Tween? _tweener;

    public State state => _state;

    public bool isShaking => _tweener != null;

    public virtual void SetState(State state)
    {
        // The state starts as Enabled, so a first call with Enabled changes nothing and the button
        // keeps the look it was built with.
        if (state == _state)
        {
            return;
        }

        var enabled = state == State.Enabled;
        if (button != null)
        {
            var sprite = enabled ? enabledButtonSprite : disabledButtonSprite;
            button.normalSprite = sprite;
            // A missing sprite leaves the image's current picture in place instead of blanking it.
            if (button.image != null && sprite != null)
            {
                button.image.sprite = sprite;
            }

            if (button.text != null)
            {
                button.text.color = enabled ? enabledTextColor : disabledTextColor;
            }

            button.interactable = enabled;
        }

        _state = state;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_state == State.Disabled)
        {
            ErrorShake(disabledShakeTarget);
        }
    }

    public virtual void ErrorShake(RectTransform? target)
    {
        // One shake at a time: presses during a running shake are ignored, sound included. The
        // completion callback clears the field, which lets the next press shake again.
        if (_tweener != null || target == null)
        {
            return;
        }

        errorSound?.Play();
        _tweener = Presentation.Widgets.ErrorShake.Start(target, () => _tweener = null);
    }

    protected override void OnDestroy() => _tweener?.Kill();
}
