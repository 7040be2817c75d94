namespace Peekhaven.Engine.Tweening;

/// <summary>Tweens one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private static readonly IValueOps<T> Ops = ValueOps<T>.Instance;

    // Free tweeners of this value type, refilled by the manager from killed recyclable ones.
    internal static readonly Stack<Tweener<T>> Free = new();

    // Either plain closures, or delegates that take the target object: the latter are usually static
    // lambdas, so the shorthands make no closure per tween.
    private Func<T>? _getter;
    private Action<T>? _setter;
    private Func<object, T>? _targetGetter;
    private Action<object, T>? _targetSetter;
    private object? _accessed;
    private T _start;
    private T _end;
    private bool _relative;
    private bool _hasFrom;
    private bool _swappedFrom;

    // Punch and shake: offsets from the start value, visited one after another over the tween.
    private T[]? _path;

    private Tweener()
        : base(Ease.OutQuad)
    {
    }

    /// <summary>A tweener of closures, from the free list when one is waiting there.</summary>
    internal static Tweener<T> Get(Func<T> getter, Action<T> setter, T end, float duration, T[]? path = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Free.TryPop(out var free) ? free : new Tweener<T>();
        t.Init(path == null ? Ease.OutQuad : Ease.Linear, end, duration, path);
        t._getter = getter;
        t._setter = setter;
        return t;
    }

    /// <summary>A tweener that reads and writes through <paramref name="target"/>, which also becomes its target.</summary>
    internal static Tweener<T> Get(object? target, Func<object, T> getter, Action<object, T> setter, T end, float duration, T[]? path = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Free.TryPop(out var free) ? free : new Tweener<T>();
        t.Init(path == null ? Ease.OutQuad : Ease.Linear, end, duration, path);
        t._targetGetter = getter;
        t._targetSetter = setter;
        t._accessed = target;
        t._target = target;
        return t;
    }

    private void Init(Ease ease, T end, float duration, T[]? path)
    {
        ResetState(ease);
        _end = end;
        _path = path;
        _duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        TweenManager.Add(this);
    }

    internal override void Release()
    {
        _getter = null;
        _setter = null;
        _targetGetter = null;
        _targetSetter = null;
        _accessed = null;
        _path = null;
        _start = default;
        _end = default;
        _relative = false;
        _hasFrom = false;
        _swappedFrom = false;
        ClearReferences();
        Free.Push(this);
    }

    private T Read() => _getter != null ? _getter() : _targetGetter!(_accessed!);

    private void Write(T value)
    {
        if (_setter != null)
        {
            _setter(value);
        }
        else
        {
            _targetSetter!(_accessed!, value);
        }
    }

    internal override double LoopLength => _duration;

    internal override double StartDelay => _delay;

    /// <summary>The value the tween starts from (read when it starts, unless set by From).</summary>
    public T startValue => _start;

    public T endValue => _end;

    /// <summary>
    /// Plays backwards: jumps to the end value now and tweens to the value the property has at this moment.
    /// With <paramref name="relative"/> the start is the current value plus the end value.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        if (_path != null || !CanChangeTiming("start value"))
        {
            return this;
        }

        var current = Read();
        _start = relative ? Ops.Add(current, _end) : _end;
        _end = current;
        _hasFrom = true;
        _swappedFrom = true;
        Write(_start);
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the property's value when the tween starts.</summary>
    public Tweener<T> From(T value, bool setImmediately = true)
    {
        if (_path != null || !CanChangeTiming("start value"))
        {
            return this;
        }

        _start = value;
        _hasFrom = true;
        _swappedFrom = false;
        if (setImmediately)
        {
            Write(value);
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (CanChangeTiming("end value"))
        {
            _relative = relative;
        }

        return this;
    }

    /// <summary>A new end value; a tween that is already playing carries on from where it is now.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        if (!CanControl())
        {
            return this;
        }

        _end = end;
        _relative = false;
        if (_started)
        {
            _start = Read();
            _positioned = false;
            var t = Math.Max(0, _elapsed - StartDelay);
            _duration = Math.Max(0, _duration - t);
            _delay = 0;
            _elapsed = 0;
            _completedLoops = 0;
            _complete = false;
        }

        return this;
    }

    internal override void OnFirstStart()
    {
        if (_path != null)
        {
            _start = Read();
            return;
        }

        if (!_hasFrom)
        {
            _start = Read();
        }

        if (_relative && !_swappedFrom)
        {
            _end = Ops.Add(_start, _end);
        }
    }

    internal override void ApplyAt(int loop, double local, bool jump)
    {
        var frac = _duration > 0 ? (float)(local / _duration) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            frac = 1f - frac;
        }

        var e = EaseValue(frac);
        Write(_path != null ? PathValue(e) : Value(loop, e));
    }

    private T Value(int loop, float e)
    {
        var from = _start;
        var to = _end;
        if (_loopType == LoopType.Incremental && loop > 0)
        {
            var change = Ops.Sub(_end, _start);
            from = Ops.Add(_start, Ops.Scale(change, loop));
            to = Ops.Add(from, change);
        }

        // Exact end points, so a finished tween lands on its value without float drift.
        if (e == 0f)
        {
            return from;
        }

        return e == 1f ? to : Ops.Lerp(from, to, e);
    }

    private T PathValue(float e)
    {
        var path = _path!;
        var segments = path.Length - 1;
        var x = Math.Clamp(e, 0f, 1f) * segments;
        var i = Math.Min((int)x, segments - 1);
        var local = x - i;
        // Each swing eases in and out, like a spring passing through its turning points.
        var s = -0.5f * (MathF.Cos(MathF.PI * local) - 1f);
        return Ops.Add(_start, Ops.Lerp(path[i], path[i + 1], s));
    }
}
