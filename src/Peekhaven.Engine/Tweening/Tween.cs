namespace Peekhaven.Engine.Tweening;

/// <summary>
/// A running animation: a tweener of one value or a sequence of them. Tweens start playing as soon as they
/// are made and are advanced by <see cref="TweenManager"/>. A killed tween is never reused, so an old
/// reference is always safe to hold: every call on it does nothing. The exception is a tween marked
/// recyclable (<see cref="TweenSettings.SetRecyclable{T}"/>): its object goes back to a free list two frames
/// after it is killed, so nobody may keep it past its end, except as a <see cref="TweenHandle"/>
/// (<see cref="TweenSettings.Keep"/>), which stops answering once the object serves another tween.
/// </summary>
public abstract partial class Tween : IYieldInstruction
{
    // Mostly internal fields rather than properties: the settings extensions and sequences poke them directly.
    internal double _duration;
    internal double _delay;
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal Ease _ease;
    internal float _overshoot = EaseFunctions.DefaultOvershoot;
    internal float _amplitude = EaseFunctions.DefaultAmplitude;
    internal float _period = EaseFunctions.DefaultPeriod;
    internal Func<float, float>? _customEase;
    internal bool _unscaled;
    internal bool _autoKill = true;
    internal object? _id;
    internal object? _target;

    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;
    internal Action? _onKill;

    internal Sequence? _parent;
    internal bool _active = true;
    internal bool _playing = true;
    internal bool _locked;

    internal double _elapsed;
    internal bool _positioned;
    internal bool _started;
    internal bool _complete;
    internal int _completedLoops;

    internal bool _recyclable;
    internal int _killedFrame;

    // Counts the times this object went back to a free list; a handle remembers the count it was taken at.
    internal int _generation;

    // Made only through the factories, which reset the state and register the tween whether it is new or reused.
    private protected Tween(Ease defaultEase) => _ease = defaultEase;

    /// <summary>Multiplies the time this tween receives each frame (1 = normal speed).</summary>
    public float timeScale { get; set; } = 1f;

    public object? id => _id;

    public object? target => _target;

    /// <summary>True until the tween is killed (which happens by itself when it completes, unless auto-kill is off).</summary>
    public bool IsActive() => _active;

    public bool IsPlaying() => _active && _playing && !_complete;

    public bool IsComplete() => _complete;

    /// <summary>True once the initial delay has passed and the tween has begun.</summary>
    public bool HasStarted() => _started;

    public int CompletedLoops() => _completedLoops;

    public int Loops() => _loops;

    /// <summary>Time played so far, initial delay included.</summary>
    public float Elapsed() => (float)_elapsed;

    /// <summary>Length of one loop, or of all loops (+∞ when it loops forever); the delay is not counted.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return (float)_duration;
        }

        return _loops < 0 ? float.PositiveInfinity : (float)(_duration * _loops);
    }

    /// <summary>A routine yields this to wait until the tween completes or is killed.</summary>
    public bool KeepWaiting => _active && !_complete;

    public IYieldInstruction WaitForCompletion() => this;

    public void Pause()
    {
        if (_active && _parent == null)
        {
            _playing = false;
        }
    }

    public void Play()
    {
        if (_active && _parent == null && !_complete)
        {
            _playing = true;
        }
    }

    public void TogglePause()
    {
        if (_playing)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Back to the very start (delay included) and playing.</summary>
    public void Restart()
    {
        if (!CanControl())
        {
            return;
        }

        Jump(0);
        _playing = true;
    }

    /// <summary>Back to the very start and paused.</summary>
    public void Rewind()
    {
        if (!CanControl())
        {
            return;
        }

        Jump(0);
        _playing = false;
    }

    /// <summary>Jumps to the end. A tween that loops forever only finishes its current loop.</summary>
    public void Complete()
    {
        if (!CanControl())
        {
            return;
        }

        if (_loops < 0)
        {
            // Endless: show the end of the loop it is in; the next frame would start the loop after it.
            GotoElapsed(Math.Max(_elapsed, StartDelay), true);
            var len = LoopLength;
            if (!_active || len <= 0)
            {
                return;
            }

            var loop = Math.Floor((_elapsed - StartDelay) / len);
            ApplyAt((int)Math.Min(loop, int.MaxValue - 1), len, true);
            _elapsed = StartDelay + ((loop + 1) * len);
            return;
        }

        GotoElapsed(FullDuration, false);
    }

    /// <summary>Moves to a time (initial delay included); callbacks between here and there run when moving forward.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!CanControl())
        {
            return;
        }

        Jump(Math.Max(0, time));
        _playing = andPlay && !_complete;
    }

    /// <summary>Stops the tween for good, optionally jumping to its end first (which runs OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!_active)
        {
            return;
        }

        if (_parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }

        if (complete && !_complete)
        {
            Complete();
            if (!_active)
            {
                return;
            }
        }

        KillInternal();
    }

    internal virtual void KillInternal()
    {
        if (!_active)
        {
            return;
        }

        _active = false;
        _playing = false;
        Invoke(_onKill);
    }

    // Loop length as the clock sees it: a sequence repeats its delay every loop, a tweener only once.
    internal abstract double LoopLength { get; }

    internal abstract double StartDelay { get; }

    internal double FullDuration => _loops < 0 ? double.PositiveInfinity : StartDelay + (LoopLength * _loops);

    internal bool CanControl()
    {
        if (!_active)
        {
            return false;
        }

        if (_parent != null)
        {
            Log.Warning("A tween inside a sequence is controlled by its sequence");
            return false;
        }

        return true;
    }

    internal bool CanChangeTiming(string what)
    {
        if (!_active)
        {
            return false;
        }

        if (_locked || _positioned)
        {
            Log.Warning($"Cannot change the {what} of a tween that has started or sits in a sequence");
            return false;
        }

        return true;
    }

    private void Jump(double elapsed)
    {
        if (elapsed < _elapsed || _complete)
        {
            // Going back: reset the state so completion and loop callbacks can run again.
            _complete = false;
            _completedLoops = 0;
        }

        GotoElapsed(elapsed, true);
    }

    internal float EaseValue(float t)
    {
        if (_customEase != null)
        {
            return t <= 0f ? 0f : t >= 1f ? 1f : _customEase(t);
        }

        return EaseFunctions.Evaluate(_ease, t, _overshoot, _amplitude, _period);
    }

    /// <summary>
    /// Puts the tween at a point in its own time line and runs what that passes: start, update, loop and
    /// completion callbacks. <paramref name="jump"/> marks a seek rather than time passing.
    /// </summary>
    internal void GotoElapsed(double elapsed, bool jump)
    {
        if (!_active)
        {
            return;
        }

        var full = FullDuration;
        if (elapsed > full)
        {
            elapsed = full;
        }

        if (elapsed < 0)
        {
            elapsed = 0;
        }

        if (_positioned && elapsed == _elapsed)
        {
            return;
        }

        _elapsed = elapsed;
        _positioned = true;

        var t = elapsed - StartDelay;
        if (t < 0)
        {
            if (_started)
            {
                // Sent back into the delay (rewind, or a sequence going backwards): show the start.
                _complete = false;
                _completedLoops = 0;
                ApplyAt(0, 0, jump);
            }

            return;
        }

        if (!_started)
        {
            _started = true;
            OnFirstStart();
            Invoke(_onStart);
            if (!_active)
            {
                return;
            }
        }

        var len = LoopLength;
        int loop;
        double local;
        bool complete;
        var loopCount = _loops < 0 ? 1 : _loops;
        if (len <= 0)
        {
            // Nothing to play: done at once, even when told to loop forever.
            loop = Math.Max(loopCount, 1) - 1;
            local = 0;
            complete = true;
        }
        else
        {
            var n = Math.Floor(t / len);
            if (_loops > 0 && n >= _loops)
            {
                loop = _loops - 1;
                local = len;
                complete = true;
            }
            else
            {
                loop = n >= int.MaxValue ? int.MaxValue - 1 : (int)n;
                local = t - (n * len);
                complete = false;
            }
        }

        ApplyAt(loop, local, jump);
        if (!_active)
        {
            return;
        }

        Invoke(_onUpdate);

        var completedLoops = complete ? Math.Max(loopCount, 1) : loop;
        var previous = _completedLoops;
        _completedLoops = completedLoops;
        if (_onStepComplete != null)
        {
            // A huge frame can pass many short loops; don't spin on it.
            var steps = Math.Min(completedLoops - previous, 1000);
            for (var i = 0; i < steps && _active; i++)
            {
                Invoke(_onStepComplete);
            }
        }

        var wasComplete = _complete;
        _complete = complete;
        if (complete && !wasComplete && _active)
        {
            Invoke(_onComplete);
            if (_parent == null && _active)
            {
                _playing = false;
                if (_autoKill)
                {
                    KillInternal();
                }
            }
        }
    }

    /// <summary>Runs once when the tween first leaves its delay: tweeners read their start values here.</summary>
    internal abstract void OnFirstStart();

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void ApplyAt(int loop, double local, bool jump);

    /// <summary>Back to the state of a tween just made, for a recycled object about to be handed out again.</summary>
    private protected void ResetState(Ease defaultEase)
    {
        _duration = 0;
        _delay = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = defaultEase;
        _overshoot = EaseFunctions.DefaultOvershoot;
        _amplitude = EaseFunctions.DefaultAmplitude;
        _period = EaseFunctions.DefaultPeriod;
        _unscaled = false;
        _autoKill = true;
        _active = true;
        _playing = true;
        _locked = false;
        _elapsed = 0;
        _positioned = false;
        _started = false;
        _complete = false;
        _completedLoops = 0;
        _recyclable = false;
        timeScale = 1f;
    }

    /// <summary>Drops everything a free tween should not keep alive.</summary>
    private protected void ClearReferences()
    {
        _generation++;
        _customEase = null;
        _id = null;
        _target = null;
        _onStart = null;
        _onUpdate = null;
        _onStepComplete = null;
        _onComplete = null;
        _onKill = null;
        _parent = null;
        _active = false;
        _playing = false;
    }

    /// <summary>Puts a killed recyclable tween (and, for a sequence, what it holds) on its free list.</summary>
    internal abstract void Release();

    internal static void Invoke(Action? action)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty callback must not stop every other tween this frame.
            Log.Exception(e);
        }
    }
}
