/*
 * Shows and hides a message box by fading its group and scaling its container in one sequence.
 * ShowRoutine starts both from zero, HideRoutine from wherever they stand. Both go through Play,
 * which kills the previous sequence first so that two never drive the same box.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Menus;

/// <summary>The small animated message box of tutorials and hints.</summary>
public sealed class Popup : Component
{
    public FadeGroup? canvasGroup;
    public Transform? container;
    public Localize? message;

    private Sequence? _sequence;

    public IEnumerator ShowRoutine(string term)
    {
        sceneObject.SetActive(true);
        message?.SetTerm(term);
        yield return Play(1f, Ease.OutBack, fromZero: true);
    }

    public IEnumerator HideRoutine(float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            yield return new WaitForSeconds(delaySeconds);
        }

        yield return Play(0f, Ease.InBack, fromZero: false);
        sceneObject.SetActive(false);
    }

    /// <summary>
    /// The tween setters write to the group and container, so they must stop when the box is
    /// destroyed.
    /// </summary>
    protected override void OnDestroy() => _sequence?.Kill();

    private Sequence Play(float to, Ease ease, bool fromZero)
    {
        _sequence?.Kill();
        var sequence = Tween.Sequence();
        if (canvasGroup != null)
        {
            var group = canvasGroup;
            if (fromZero)
            {
                group.alpha = 0f;
            }

            // The fade is over after 0.15 seconds while the scale takes 0.5, so the routines wait
            // for the scale when both parts are assigned.
            sequence.Join(Tween.To(() => group.alpha, a => group.alpha = a, to, 0.15f));
        }

        if (container != null)
        {
            if (fromZero)
            {
                container.localScale = new Vector3(0f, 0f, 1f);
            }

            // Reading X alone is enough because X and Y are written as one value; Z stays at 1.
            sequence.Join(Tween.To(() => container.localScale.X, s => container.localScale = new Vector3(s, s, 1f), to, 0.5f).SetEase(ease, 3f));
        }

        _sequence = sequence;
        return sequence;
    }
}
