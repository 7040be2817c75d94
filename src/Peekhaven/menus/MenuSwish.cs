/*
 * Builds one tween sequence for each entrance or exit: the swish elements slide along x, then the
 * pop elements scale, each starting a stagger after the one before. The position an element holds
 * when its turn in the loop comes counts as its resting place. In jumps it off-screen and tweens
 * it back there, while Out records it, slides the element away and restores it at the end. One run
 * should therefore finish before the next begins, or a half-moved position becomes the resting
 * place.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Menus;

/// <summary>
/// Swish-and-pop for menus whose elements wait at their own off-screen x (the settings screens start closer
/// to the edge than the home menu). The exit puts positions and scales back once it has run.
/// </summary>
public static class MenuSwish
{
    /// <summary>Off-screen x of an element: gets the canvas width and the element's width.</summary>
    public delegate float OffscreenX(float canvasWidth, float elementWidth);

    public static float Standard(float w, float e) => AnimateMenuButtons.OffscreenX(w, e);

    /// <summary>
    /// With x measured from centre to centre, a canvas of 1000 and an element of 200 give -600, so
    /// the element's right edge touches the canvas edge at -500.
    /// </summary>
    public static float CanvasEdge(float w, float e) => -(w / 2f) - (e / 2f);

    /// <summary>
    /// The same 1000 and 200 give -640, which is 40 further out than CanvasEdge.
    /// </summary>
    public static float NearEdge(float w, float e) => -(w / 2f) - (0.7f * e);

    public static IEnumerator In(RectTransform?[] swish, RectTransform?[] pop, float canvasWidth, OffscreenX offscreen, float swishOvershoot,
        float popOvershoot, float stagger = AnimateMenuButtons.Stagger, bool activeOnly = false)
    {
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swish)
        {
            // Skipped elements use up no stagger, so the visible ones follow each other without a
            // gap.
            if (e == null || (activeOnly && !e.sceneObject.activeSelf))
            {
                continue;
            }

            var p = e.localPosition;
            e.localPosition = p with { X = offscreen(canvasWidth, e.rect.width) };
            seq.Insert(t, e.TweenLocalMoveX(p.X, AnimateMenuButtons.TweenTime).SetEase(Ease.OutBack, swishOvershoot));
            t += stagger;
        }

        foreach (var e in pop)
        {
            if (e == null)
            {
                continue;
            }

            // Pops carry on from the time the slides reached: after three slides with a stagger of
            // 0.1, the first pop starts at 0.3.
            AnimateMenuButtons.InsertPopIn(seq, t, e, 1f, popOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        seq.SetUpdate(true);
        yield return seq.WaitForCompletion();
    }

    public static IEnumerator Out(RectTransform?[] swish, RectTransform?[] pop, float canvasWidth, OffscreenX offscreen, float swishOvershoot,
        float popOvershoot, float stagger = AnimateMenuButtons.Stagger, bool activeOnly = false)
    {
        var positions = new List<(RectTransform, Vector3)>();
        var scales = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swish)
        {
            if (e == null || (activeOnly && !e.sceneObject.activeSelf))
            {
                continue;
            }

            positions.Add((e, e.localPosition));
            var x = offscreen(canvasWidth, e.rect.width);
            seq.Insert(t, e.TweenLocalMoveX(x, AnimateMenuButtons.TweenTime).SetEase(Ease.InBack, swishOvershoot));
            t += stagger;
        }

        AnimateMenuButtons.InsertPopOutAll(seq, t, pop, popOvershoot, scales);
        seq.SetUpdate(true);
        yield return seq.WaitForCompletion();
        AnimateMenuButtons.RestoreAfterOut(positions, scales);
    }
}
