using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Menus;

/// <summary>
/// The menus' shared entry and exit: elements swish in from beyond the left edge with a back ease and
/// others pop up from nothing, each a little after the one before.
/// </summary>
public class AnimateMenuButtons : Component
{
    public const float TweenTime = 0.3f;
    public const float Stagger = 0.1f;
    public const float OffscreenGap = 200f;

    public RectTransform? canvas;
    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot = 3f;
    public float popOvershoot = 3f;

    /// <summary>Where an element of width <paramref name="width"/> waits off screen, just past the left (or right) edge.</summary>
    public static float OffscreenX(float canvasWidth, float width, bool fromRight = false)
    {
        var x = (canvasWidth / 2f) + OffscreenGap + (width / 2f);
        return fromRight ? x : -x;
    }

    public static float CanvasWidth(RectTransform? canvas, Transform fallback)
        => canvas?.rect.width ?? (fallback.root as RectTransform)?.rect.width ?? 1280f;

    /// <summary>Adds a slide from off screen to the element's current x at time <paramref name="at"/>; the element waits off screen until then.</summary>
    public static void InsertSwishIn(Sequence seq, float at, RectTransform element, float canvasWidth, float overshoot, bool fromRight = false)
    {
        var p = element.localPosition;
        element.localPosition = p with { X = OffscreenX(canvasWidth, element.rect.width, fromRight) };
        seq.Insert(at, element.TweenLocalMoveX(p.X, TweenTime).SetEase(Ease.OutBack, overshoot));
    }

    public static void InsertSwishOut(Sequence seq, float at, RectTransform element, float canvasWidth, float overshoot, bool toRight = false)
        => seq.Insert(at, element.TweenLocalMoveX(OffscreenX(canvasWidth, element.rect.width, toRight), TweenTime).SetEase(Ease.InBack, overshoot));

    public static void InsertPopIn(Sequence seq, float at, Transform element, float scale, float overshoot)
    {
        element.localScale = new Vector3(0f, 0f, 1f);
        seq.Insert(at, element.TweenScale(new Vector3(scale, scale, 1f), TweenTime).SetEase(Ease.OutBack, overshoot));
    }

    public static void InsertPopOut(Sequence seq, float at, Transform element, float overshoot)
        => seq.Insert(at, element.TweenScale(new Vector3(0f, 0f, 1f), TweenTime).SetEase(Ease.InBack, overshoot));

    /// <param name="appendToSequence">Gets the time the animator's own tweens end and the sequence, to add more.</param>
    public IEnumerator AnimateIn(Action<float, Sequence>? appendToSequence = null)
    {
        var w = CanvasWidth(canvas, transform);
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            if (e == null)
            {
                continue;
            }

            InsertSwishIn(seq, t, e, w, swishOvershoot);
            t += Stagger;
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            InsertPopIn(seq, t, e, e.localScale.X == 0f ? 1f : e.localScale.X, popOvershoot);
            t += Stagger;
        }

        appendToSequence?.Invoke(t, seq);
        yield return seq.WaitForCompletion();
    }

    public IEnumerator AnimateOut(Action<float, Sequence>? appendToSequence = null)
    {
        var w = CanvasWidth(canvas, transform);
        var positions = new List<(RectTransform, Vector3)>();
        var scales = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            if (e == null)
            {
                continue;
            }

            positions.Add((e, e.localPosition));
            InsertSwishOut(seq, t, e, w, swishOvershoot);
            t += Stagger;
        }

        t = InsertPopOutAll(seq, t, popElements, popOvershoot, scales);
        appendToSequence?.Invoke(t, seq);
        yield return seq.WaitForCompletion();
        RestoreAfterOut(positions, scales);
    }

    /// <summary>Pops the elements out one stagger apart from <paramref name="at"/>, remembering their scales; returns the time after the last.</summary>
    public static float InsertPopOutAll(Sequence seq, float at, RectTransform?[] elements, float overshoot, List<(RectTransform, Vector3)> scales)
    {
        foreach (var e in elements)
        {
            if (e == null)
            {
                continue;
            }

            scales.Add((e, e.localScale));
            InsertPopOut(seq, at, e, overshoot);
            at += Stagger;
        }

        return at;
    }

    /// <summary>A menu that animated out is put back as it was, so its next entry starts from the real layout.</summary>
    public static void RestoreAfterOut(List<(RectTransform, Vector3)> positions, List<(RectTransform, Vector3)> scales)
    {
        foreach (var (e, p) in positions)
        {
            e.localPosition = p;
        }

        foreach (var (e, s) in scales)
        {
            e.localScale = s;
        }
    }
}
