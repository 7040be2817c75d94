using System.Runtime.InteropServices;

namespace Peekhaven.Engine.Tweening;

/// <summary>
/// A time line of tweens and callbacks played as one tween. Build it before it starts playing (it starts on the
/// first frame after it is made); once started it can no longer be changed.
/// </summary>
public sealed class Sequence : Tween
{
    internal static readonly Stack<Sequence> Free = new();

    private readonly List<Item> _items = new();
    private double _lastStart;
    private bool _sorted;
    private int _seqLoop;
    private double _seqPos;

    private Sequence()
        : base(Ease.Linear)
    {
    }

    internal static Sequence Get()
    {
        var s = Free.TryPop(out var free) ? free : new Sequence();
        s.ResetState(Ease.Linear);
        TweenManager.Add(s);
        return s;
    }

    internal override void Release()
    {
        // What a sequence holds is its own: it goes back with it.
        foreach (var item in _items)
        {
            if (item.tween != null)
            {
                item.tween._active = false;
                item.tween.Release();
            }
        }

        _items.Clear();
        _lastStart = 0;
        _sorted = false;
        _seqLoop = 0;
        _seqPos = 0;
        ClearReferences();
        Free.Push(this);
    }

    internal override double LoopLength => _delay + _duration;

    internal override double StartDelay => 0;

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Insert((float)_duration, tween);

    /// <summary>Adds a tween at the start of the last thing added (for an interval: where the interval starts).</summary>
    public Sequence Join(Tween tween) => Insert((float)_lastStart, tween);

    /// <summary>Adds a tween at an absolute time; the sequence grows to hold it.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (!CanAdd(tween))
        {
            return this;
        }

        time = Math.Max(0f, time);
        Adopt(tween);
        var item = new Item(time, tween, null, tween.FullDuration);
        _items.Add(item);
        _lastStart = time;
        _duration = Math.Max(_duration, time + item.length);
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween))
        {
            return this;
        }

        Adopt(tween);
        var length = tween.FullDuration;
        Shift(length);
        _items.Add(new Item(0, tween, null, length));
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanBuild())
        {
            return this;
        }

        _lastStart = _duration;
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanBuild())
        {
            return this;
        }

        Shift(Math.Max(0f, seconds));
        _lastStart = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>Runs <paramref name="callback"/> when the time line passes <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanBuild())
        {
            return this;
        }

        time = Math.Max(0f, time);
        _items.Add(new Item(time, null, callback, 0));
        _lastStart = time;
        _duration = Math.Max(_duration, time);
        return this;
    }

    internal override void KillInternal()
    {
        if (!_active)
        {
            return;
        }

        base.KillInternal();
        foreach (var item in _items)
        {
            item.tween?.KillInternal();
        }
    }

    internal override void OnFirstStart()
    {
        if (_sorted)
        {
            return;
        }

        _sorted = true;
        // Stable insertion sort by start time: ties keep the order they were added in.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].start > item.start)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }
    }

    internal override void ApplyAt(int loop, double local, bool jump)
    {
        // The delay of a sequence is waited out at the start of every loop.
        var inner = Math.Clamp(local - _delay, 0, _duration);
        // Linear (the default) stays in double so children keep exact times.
        var pos = _duration <= 0 ? 0 : _ease == Ease.Linear && _customEase == null ? inner : _duration * EaseValue((float)(inner / _duration));
        var yoyo = _loopType == LoopType.Yoyo;
        if (yoyo && (loop & 1) == 1)
        {
            pos = _duration - pos;
        }

        if (loop < _seqLoop)
        {
            // Sent back to an earlier loop: rewind everything quietly and replay from there.
            MoveTimeline(0, false, true);
            _seqLoop = 0;
        }

        var passes = 0;
        while (_seqLoop < loop && _active)
        {
            var backwards = yoyo && (_seqLoop & 1) == 1;
            MoveTimeline(backwards ? 0 : _duration, !jump || !backwards, jump);
            _seqLoop++;
            if (!yoyo)
            {
                MoveTimeline(0, false, true);
            }

            if (++passes > 1000)
            {
                // A frame long enough to pass this many loops: skip the rest of them silently.
                _seqLoop = loop;
                if (!yoyo)
                {
                    MoveTimeline(0, false, true);
                }
            }
        }

        if (_active)
        {
            var backwardsNow = yoyo && (loop & 1) == 1;
            MoveTimeline(pos, !jump || (!backwardsNow && pos >= _seqPos), jump);
        }
    }

    private void MoveTimeline(double to, bool callbacks, bool jump)
    {
        var from = _seqPos;
        _seqPos = to;
        if (to >= from)
        {
            var items = CollectionsMarshal.AsSpan(_items);
            for (var i = 0; i < items.Length && _active; i++)
            {
                ref var item = ref items[i];
                if (to < item.start)
                {
                    continue;
                }

                if (item.tween != null)
                {
                    // A child whose object is gone is left alone; the rest of the sequence plays on.
                    if (!TweenManager.TargetGone(item.tween._target))
                    {
                        item.tween.GotoElapsed(Math.Min(to - item.start, item.length), jump);
                    }
                }
                else if (!item.fired)
                {
                    item.fired = true;
                    if (callbacks)
                    {
                        Invoke(item.callback);
                    }
                }
            }
        }
        else
        {
            var items = CollectionsMarshal.AsSpan(_items);
            for (var i = items.Length - 1; i >= 0 && _active; i--)
            {
                ref var item = ref items[i];
                if (item.tween != null)
                {
                    if (item.tween._positioned && !TweenManager.TargetGone(item.tween._target))
                    {
                        item.tween.GotoElapsed(Math.Clamp(to - item.start, 0, item.length), jump);
                    }
                }
                else if (item.fired && to <= item.start)
                {
                    item.fired = false;
                    if (callbacks)
                    {
                        Invoke(item.callback);
                    }
                }
            }
        }
    }

    private void Shift(double by)
    {
        if (by <= 0)
        {
            return;
        }

        foreach (ref var item in CollectionsMarshal.AsSpan(_items))
        {
            item.start += by;
        }

        _duration += by;
    }

    private void Adopt(Tween tween)
    {
        if (tween._loops < 0)
        {
            Log.Warning("A tween that loops forever cannot sit in a sequence; it plays once");
            tween._loops = 1;
        }

        tween._parent = this;
        tween._locked = true;
        tween._playing = true;
    }

    private bool CanBuild()
    {
        if (!_active)
        {
            return false;
        }

        if (_positioned || _locked)
        {
            Log.Warning("A sequence cannot be changed once it has started or sits in another sequence");
            return false;
        }

        return true;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanBuild())
        {
            return false;
        }

        if (!tween._active || tween._parent != null || tween._positioned || ReferenceEquals(tween, this))
        {
            Log.Warning("Only a fresh tween that is not in another sequence can be added to a sequence");
            return false;
        }

        return true;
    }

    // A struct, so building a sequence adds no object per item.
    private struct Item
    {
        public double start;
        public readonly Tween? tween;
        public readonly Action? callback;
        public readonly double length;
        public bool fired;

        public Item(double start, Tween? tween, Action? callback, double length)
        {
            this.start = start;
            this.tween = tween;
            this.callback = callback;
            this.length = length;
        }
    }
}
