namespace Peekhaven.Engine.Tweening;

/// <summary>Chainable settings for any tween or sequence. Calls on a killed tween do nothing.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        if (tween._active)
        {
            tween._ease = ease;
            tween._customEase = null;
        }

        return tween;
    }

    /// <summary>For Back eases the overshoot; for Elastic eases the amplitude.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween
    {
        if (tween._active)
        {
            tween._ease = ease;
            tween._customEase = null;
            tween._overshoot = overshoot;
            tween._amplitude = overshoot;
        }

        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period)
        where T : Tween
    {
        if (tween._active)
        {
            tween._ease = ease;
            tween._customEase = null;
            tween._amplitude = amplitude;
            tween._period = period;
        }

        return tween;
    }

    /// <summary>A custom curve from 0..1 to eased progress; the end points are always 0 and 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (tween._active)
        {
            tween._customEase = curve;
        }

        return tween;
    }

    /// <summary>Waits before starting; a sequence waits again at the start of every loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (tween.CanChangeTiming("delay"))
        {
            tween._delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        }

        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; −1 loops forever. A sequence treats Incremental as Restart.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (tween.CanChangeTiming("loops"))
        {
            tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
            tween._loopType = loopType;
        }

        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        if (tween._active)
        {
            tween._id = id;
        }

        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        if (tween._active)
        {
            tween._target = target;
        }

        return tween;
    }

    /// <summary>True: the tween runs on unscaled time and keeps moving while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        if (tween._active)
        {
            tween._unscaled = unscaled;
        }

        return tween;
    }

    /// <summary>
    /// Lets the engine reuse this tween's object once it is killed (two frames later), so effects that run
    /// again and again make no garbage. Only for tweens nobody keeps past their end; waiting on one from a
    /// routine is fine. In a sequence, the sequence's own setting decides for everything it holds.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true)
        where T : Tween
    {
        if (tween._active)
        {
            tween._recyclable = recyclable;
        }

        return tween;
    }

    /// <summary>
    /// Keeps the tween the safe way: the handle controls it while it lives and does nothing once its object
    /// serves another tween, so the tween is made recyclable too. For a tween that is replaced or stopped
    /// later (<c>_fade.Kill(); _fade = image.TweenFade(1f, 0.3f).Keep();</c>) without making garbage.
    /// </summary>
    public static TweenHandle Keep(this Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween._active && tween._parent == null)
        {
            tween._recyclable = true;
        }

        return new TweenHandle(tween);
    }

    /// <summary>False keeps a completed tween alive (paused at its end) so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        if (tween._active)
        {
            tween._autoKill = autoKill;
        }

        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        if (tween._active)
        {
            tween._onStart = action;
        }

        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        if (tween._active)
        {
            tween._onUpdate = action;
        }

        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        if (tween._active)
        {
            tween._onStepComplete = action;
        }

        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        if (tween._active)
        {
            tween._onComplete = action;
        }

        return tween;
    }

    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        if (tween._active)
        {
            tween._onKill = action;
        }

        return tween;
    }
}
