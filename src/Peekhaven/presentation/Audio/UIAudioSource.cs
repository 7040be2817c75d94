/*
 * Plays a click sound on pointer down, but only while the assigned button is interactable; OnClick
 * plays it without that check. Awake exempts the source from the listener's pause, so it sounds in
 * a paused game.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation;

/// <summary>A button's click sound; heard even while the game's sound is paused.</summary>
public sealed class UIAudioSource : Component, IPointerDownHandler
{
    public Button? button;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (audioSource != null)
        {
            audioSource.ignoreListenerPause = true;
        }
    }

    public void OnClick() => audioSource?.Play();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button != null && button.IsInteractable())
        {
            audioSource?.Play();
        }
    }
}
