/*
 * Slides a set of elements in from the right edge and back out, leaving them inactive between
 * runs. Start hides the elements, AnimateIn switches them on and slides them in, and AnimateOut
 * slides them away, hides them and puts their positions back. Both coroutines use the static tween
 * helpers of AnimateMenuButtons and end when their sequence completes.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Menus;

/// <summary>Elements hidden until called, that slide in from the right edge and back out again.</summary>
public class AnimateInObject : Component
{
    public RectTransform? canvas;
    public RectTransform?[] swishElementsFromRight = Array.Empty<RectTransform?>();
    public float swishOvershoot = 3f;

    protected override void Start()
    {
        foreach (var e in swishElementsFromRight)
        {
            e?.sceneObject.SetActive(false);
        }
    }

    public IEnumerator AnimateIn()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var seq = Tween.Sequence();
        var t = 0f;
        // Null slots use up no stagger. With three elements the slides start at 0, 0.1 and 0.2 s,
        // and the last ends at 0.5 s.
        foreach (var e in swishElementsFromRight)
        {
            if (e == null)
            {
                continue;
            }

            e.sceneObject.SetActive(true);
            AnimateMenuButtons.InsertSwishIn(seq, t, e, w, swishOvershoot, fromRight: true);
            t += AnimateMenuButtons.Stagger;
        }

        yield return seq.WaitForCompletion();
    }

    public IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var positions = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElementsFromRight)
        {
            if (e == null)
            {
                continue;
            }

            // Recorded before the slide moves the element: AnimateIn takes the current x as its
            // landing place, so without the restore below the next entry would end off screen.
            positions.Add((e, e.localPosition));
            AnimateMenuButtons.InsertSwishOut(seq, t, e, w, swishOvershoot, toRight: true);
            t += AnimateMenuButtons.Stagger;
        }

        yield return seq.WaitForCompletion();
        foreach (var (e, p) in positions)
        {
            e.sceneObject.SetActive(false);
            e.localPosition = p;
        }
    }
}
