namespace Peekhaven.Engine.Tweening;

/// <summary>
/// A kept reference to a recyclable tween (<see cref="TweenSettings.Keep"/>). Once the tween has ended and its
/// object went back to be reused, the handle is empty: every call does nothing and <see cref="tween"/> is null.
/// The default handle is empty. Copy it freely; it is two words.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween._generation;
    }

    /// <summary>The tween while this handle still names it (alive, or killed but not yet reused); otherwise null.</summary>
    public Tween? tween => _tween != null && _tween._generation == _generation ? _tween : null;

    /// <summary>True while the tween lives.</summary>
    public bool IsActive() => tween?.IsActive() ?? false;

    public void Kill(bool complete = false) => tween?.Kill(complete);

    public void Complete() => tween?.Complete();
}
