/*
 * Runs an endless coroutine that waits a random time, picks a random character and a random
 * anchor, parents the character there and plays its peek to the end before waiting again. Start
 * hides the characters and launches the loop. SetPaused only sets a flag, which the loop reads
 * between peeks, so a peek already under way still finishes.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.Menus;

/// <summary>Now and then one of the little characters peeks out at a random spot at the screen's edge.</summary>
public partial class MenuCharacterPopup : Component
{
    public RectTransform?[] anchors = Array.Empty<RectTransform?>();
    public PeekCharacter?[] characters = Array.Empty<PeekCharacter?>();
    /// <summary>
    /// Matched to characters by index; a character past the end of this array peeks silently.
    /// </summary>
    public AudioSource?[] sounds = Array.Empty<AudioSource?>();
    public float delayMin = 2f;
    public float delayMax = 5f;

    private bool _paused;

    public bool paused => _paused;

    /// <summary>The character out right now, or null.</summary>
    public PeekCharacter? showing { get; private set; }

    /// <summary>How many times a character has come out.</summary>
    public int appearances { get; private set; }

    protected override void Start()
    {
        foreach (var c in characters)
        {
            c?.sceneObject.SetActive(false);
        }

        StartRoutine(PopupRoutine());
    }

    public void SetPaused(bool paused) => _paused = paused;

    private IEnumerator PopupRoutine()
    {
        while (true)
        {
            if (_paused)
            {
                // Yields a frame at a time while paused, since looping without a yield would hang
                // the game.
                yield return null;
                continue;
            }

            yield return new WaitForSeconds(Rng.Range(delayMin, delayMax));
            // The flag is read again because a pause may have come during the wait. Either array
            // being empty would leave nothing to index below.
            if (_paused || characters.Length == 0 || anchors.Length == 0)
            {
                continue;
            }

            var index = Rng.Range(0, characters.Length);
            var character = characters[index];
            var sound = index < sounds.Length ? sounds[index] : null;
            var anchor = anchors[Rng.Range(0, anchors.Length)];
            if (character == null || anchor == null)
            {
                continue;
            }

            character.sceneObject.SetActive(true);
            var rt = character.rectTransform!;
            rt.SetParent(anchor, false);
            rt.anchoredPosition = Vector2.Zero;
            rt.localRotation = 0f;
            sound?.Play();
            showing = character;
            appearances++;
            yield return character.Play();
            character.sceneObject.SetActive(false);
            showing = null;
        }
    }
}
