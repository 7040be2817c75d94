using System.Numerics;

namespace Peekhaven.Engine.Tweening;

public abstract partial class Tween
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Tweener<float>.Get(getter, setter, end, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Tweener<int>.Get(getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Tweener<Vector2>.Get(getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Tweener<Vector3>.Get(getter, setter, end, duration);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Tweener<Vector4>.Get(getter, setter, end, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Tweener<Color>.Get(getter, setter, end, duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/>, which also becomes the tween's target. The getter and setter
    /// receive the target, so static lambdas do and no closure is made per tween.
    /// </summary>
    public static Tweener<T> To<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweener<T>.Get(target, getter, setter, end, duration);
    }

    /// <summary>An empty sequence; fill it this frame, it starts playing on the next tween update.</summary>
    public static Sequence Sequence() => Tweening.Sequence.Get();

    /// <summary>A tween of nothing that just takes time; handy for waits inside sequences.</summary>
    public static Tweener<float> Interval(float duration)
        => Tweener<float>.Get(null, static _ => 0f, static (_, _) => { }, 1f, duration);

    /// <summary>
    /// Knocks the value by <paramref name="punch"/> and lets it spring back: <paramref name="vibrato"/> swings
    /// per second, each smaller than the last; <paramref name="elasticity"/> 0..1 is how far it swings past the start.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweener<Vector3>.Get(getter, setter, Vector3.Zero, duration, TweenPaths.Punch(punch, duration, vibrato, elasticity));

    public static Tweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweener<Vector2>.Get(getter, setter, Vector2.Zero, duration, TweenPaths.ToVector2(TweenPaths.Punch(new Vector3(punch, 0f), duration, vibrato, elasticity)));

    public static Tweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweener<float>.Get(getter, setter, 0f, duration, TweenPaths.ToFloat(TweenPaths.Punch(new Vector3(punch, 0f, 0f), duration, vibrato, elasticity)));

    /// <summary>
    /// Shakes the value around where it is and ends back there. Each swing turns about 180° from the last,
    /// give or take up to <paramref name="randomness"/> degrees; the draws come from <see cref="Rng"/> when the tween is made.
    /// </summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweener<Vector3>.Get(getter, setter, Vector3.Zero, duration, TweenPaths.Shake(strength, duration, vibrato, randomness, fadeOut));

    public static Tweener<Vector2> Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweener<Vector2>.Get(getter, setter, Vector2.Zero, duration, TweenPaths.ToVector2(TweenPaths.Shake(new Vector3(strength, 0f), duration, vibrato, randomness, fadeOut)));

    public static Tweener<float> Shake(Func<float> getter, Action<float> setter, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweener<float>.Get(getter, setter, 0f, duration, TweenPaths.ShakeScalar(strength, duration, vibrato, randomness, fadeOut));
}
