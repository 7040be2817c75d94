using System.Numerics;

namespace Peekhaven.Engine.Tweening;

/// <summary>
/// Tween shorthands for transforms and rect transforms. Each tween has the transform as its target, so
/// <c>Tweens.Kill(transform)</c> stops them, and it dies quietly when the transform's object is destroyed.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration)
        => Tween.To(() => t.position.X, x => t.position = t.position with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration)
        => Tween.To(() => t.position.Y, y => t.position = t.position with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration)
        => Tween.To(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration)
        => Tween.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>Uniform scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration)
        => t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration)
        => Tween.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration)
        => Tween.To(() => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, end, duration).SetTarget(t);

    /// <summary>World rotation in degrees, taken literally: 0 → 360 is one full turn.</summary>
    public static Tweener<float> TweenRotate(this Transform t, float endDegrees, float duration)
        => Tween.To(() => t.rotation, r => t.rotation = r, endDegrees, duration).SetTarget(t);

    public static Tweener<float> TweenLocalRotate(this Transform t, float endDegrees, float duration)
        => Tween.To(() => t.localRotation, r => t.localRotation = r, endDegrees, duration).SetTarget(t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration)
        => Tween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenAnchorPosX(this RectTransform t, float end, float duration)
        => Tween.To(() => t.anchoredPosition.X, x => t.anchoredPosition = t.anchoredPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float end, float duration)
        => Tween.To(() => t.anchoredPosition.Y, y => t.anchoredPosition = t.anchoredPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration)
        => Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<float> PunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localRotation, r => t.localRotation = r, punchDegrees, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector2> PunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.anchoredPosition, v => t.anchoredPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    public static Tweener<float> ShakeRotation(this Transform t, float duration, float strengthDegrees = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localRotation, r => t.localRotation = r, duration, strengthDegrees, vibrato, randomness, fadeOut).SetTarget(t);

    public static Tweener<Vector2> ShakeAnchorPos(this RectTransform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.anchoredPosition, v => t.anchoredPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);
}
