/*
 * Builds tweens that drive a transform's position, scale, rotation, anchor or size, and returns
 * each tweener for further setup. The plain tweens hand the transform to Tween.To as an object,
 * and their lambdas cast that same object back on each read and write. The punch and shake methods
 * capture the transform in their lambdas instead, so they attach the target in a separate
 * SetTarget step. Nothing moves during the call: TweenManager advances the tween on later updates,
 * and the start value is read when the tween first leaves its delay.
 */
using System.Numerics;

namespace Peekhaven.Engine.Tweening;

/// <summary>
/// Tween shorthands for transforms and rect transforms. Each tween has the transform as its target, so
/// <c>Tweens.Kill(transform)</c> stops them, and it dies quietly when the transform's object is destroyed.
/// The getters and setters are static and take the transform, so a shorthand makes no closure.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Only the end is fixed here; the start is whatever position holds once any delay has passed.
    /// Tween.To throws ArgumentNullException when t is null.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration)
        => Tween.To<Vector3>(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tween.To<Vector3>(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the whole position on each write and replaces only X, so (1, 2, 3) with x
    /// = 5 becomes (5, 2, 3). That lets it run beside TweenMoveY, whereas TweenMove writes all
    /// three components and would fight it over X.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).position.X, static (o, x) => ((Transform)o).position = ((Transform)o).position with { X = x }, end, duration);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).position.Y, static (o, y) => ((Transform)o).position = ((Transform)o).position with { Y = y }, end, duration);

    /// <summary>
    /// Reads and writes the local position with X replaced, so a parent that moves meanwhile still
    /// carries the transform along.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).localPosition.X, static (o, x) => ((Transform)o).localPosition = ((Transform)o).localPosition with { X = x }, end, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).localPosition.Y, static (o, y) => ((Transform)o).localPosition = ((Transform)o).localPosition with { Y = y }, end, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => Tween.To<Vector3>(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, end, duration);

    /// <summary>Uniform scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration)
        => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Takes Y and Z from the current scale at each write, so a TweenScaleY can run at the same
    /// time.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).localScale.X, static (o, x) => ((Transform)o).localScale = ((Transform)o).localScale with { X = x }, end, duration);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).localScale.Y, static (o, y) => ((Transform)o).localScale = ((Transform)o).localScale with { Y = y }, end, duration);

    /// <summary>World rotation in degrees, taken literally: 0 → 360 is one full turn.</summary>
    public static Tweener<float> TweenRotate(this Transform t, float endDegrees, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).rotation, static (o, r) => ((Transform)o).rotation = r, endDegrees, duration);

    /// <summary>
    /// The end angle is passed on as a plain number with no wrapping to the shorter way round: from
    /// a reading of 350, an end of 10 turns back 340 degrees rather than forward 20.
    /// </summary>
    public static Tweener<float> TweenLocalRotate(this Transform t, float endDegrees, float duration)
        => Tween.To<float>(t, static o => ((Transform)o).localRotation, static (o, r) => ((Transform)o).localRotation = r, endDegrees, duration);

    /// <summary>
    /// The cast in the lambdas cannot fail, because the object they receive is the RectTransform
    /// passed as target.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration)
        => Tween.To<Vector2>(t, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchorPosX(this RectTransform t, float end, float duration)
        => Tween.To<float>(t, static o => ((RectTransform)o).anchoredPosition.X, static (o, x) => ((RectTransform)o).anchoredPosition = ((RectTransform)o).anchoredPosition with { X = x }, end, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float end, float duration)
        => Tween.To<float>(t, static o => ((RectTransform)o).anchoredPosition.Y, static (o, y) => ((RectTransform)o).anchoredPosition = ((RectTransform)o).anchoredPosition with { Y = y }, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration)
        => Tween.To<Vector2>(t, static o => ((RectTransform)o).sizeDelta, static (o, v) => ((RectTransform)o).sizeDelta = v, end, duration);

    /// <summary>
    /// The factory used here takes no target, so SetTarget is what lets TweenManager notice a
    /// destroyed object and Kill find the tween by its transform. vibrato counts swings per second,
    /// so 10 over 0.5 seconds gives about 5 swings.
    /// </summary>
    public static Tweener<Vector3> PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The angle travels as the X of a Vector3 through the shared punch path and is turned back
    /// into a float.
    /// </summary>
    public static Tweener<float> PunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.localRotation, r => t.localRotation = r, punchDegrees, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector2> PunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(() => t.anchoredPosition, v => t.anchoredPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Each write sets the whole local position, so another tween of localPosition running at the
    /// same time competes with the shake.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Spreads one strength over X and Y and gives Z none: 2 becomes (2, 2, 0). A call without a
    /// strength lands here, since the Vector3 overload requires one.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// Duration comes first here but second in PunchRotation, and both arguments are floats, so
    /// swapping them still compiles: half a second at 15 degrees is ShakeRotation(0.5f, 15f) but
    /// PunchRotation(15f, 0.5f).
    /// </summary>
    public static Tweener<float> ShakeRotation(this Transform t, float duration, float strengthDegrees = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.localRotation, r => t.localRotation = r, duration, strengthDegrees, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>
    /// The strength is widened to a Vector3 with zero Z for the shared shake path, and the result
    /// is narrowed back to a Vector2.
    /// </summary>
    public static Tweener<Vector2> ShakeAnchorPos(this RectTransform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tween.Shake(() => t.anchoredPosition, v => t.anchoredPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);
}
