using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// Work a component runs on request, again and again, on one long-lived routine: the steps are written once (as
/// for <see cref="RoutineSteps"/>) and each <see cref="Run"/> plays them through once, so a run starts no routine
/// and makes no garbage. Runs asked for while one plays queue up and follow it.
/// <code>
/// _found = new RoutineLoop(this, FoundSteps, onAbandoned: ShowFoundAtOnce);
/// ...
/// yield return _found.Run();   // or start it and go on
/// </code>
/// <see cref="Run"/> returns the loop itself to wait on: it keeps waiting until the runs asked for so far are
/// over, and a routine waiting on it resumes inside the step that ends them, in that frame. When the owner is
/// deactivated or destroyed mid-run, the runs are dropped, <c>onAbandoned</c> is called (show their end at once)
/// and every waiter goes on; a run asked for while the owner cannot run routines is abandoned at once the same way.
/// </summary>
public sealed class RoutineLoop : IYieldInstruction
{
    private readonly Component _owner;
    private readonly RoutineSteps _steps;
    private readonly Action? _onAbandoned;
    private readonly Driver _driver;

    // The loop sleeps on one between runs; waiters sleep on the other until the runs are over.
    private readonly RoutineSignal _wake = new();
    private readonly RoutineSignal _done = new();

    private Routine? _routine;
    private int _queued;
    private bool _inRun;
    private bool _stopping;

    public RoutineLoop(Component owner, Func<IEnumerator> steps, Action? onAbandoned = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _steps = new RoutineSteps(steps);
        _onAbandoned = onAbandoned;
        _driver = new Driver(this);
    }

    /// <summary>A run is playing or waiting to.</summary>
    public bool isRunning => _inRun || _queued > 0;

    /// <summary>Runs asked for that have not begun.</summary>
    public int queuedRuns => _queued;

    public bool KeepWaiting => isRunning;

    internal RoutineSignal done => _done;

    /// <summary>Asks for one more run; its first steps play now when nothing else is playing. Yield the result to wait.</summary>
    public IYieldInstruction Run()
    {
        _queued++;
        if (!EnsureRoutine())
        {
            // A routine that failed at once has abandoned the run already.
            if (isRunning)
            {
                Abandon();
            }

            return this;
        }

        if (!_inRun)
        {
            _wake.Set();
        }

        return this;
    }

    /// <summary>Drops the run playing and those queued, and lets waiters go, without <c>onAbandoned</c>: nothing is left to show.</summary>
    public void Stop()
    {
        // Idle, the routine just sleeps on: nothing to drop, and nothing to start again later.
        if (!isRunning)
        {
            return;
        }

        if (_routine is { isRunning: true })
        {
            _stopping = true;
            try
            {
                _routine.Stop();
            }
            finally
            {
                _stopping = false;
            }
        }

        _queued = 0;
        _inRun = false;
    }

    // Called by the routine as it ends: stopped with its owner, stopped here, or failed.
    internal void Ended(Routine routine)
    {
        if (!ReferenceEquals(routine, _routine))
        {
            return;
        }

        _routine = null;
        if (_stopping || !isRunning)
        {
            _queued = 0;
            _inRun = false;
            _done.Set();
            return;
        }

        Abandon();
    }

    private void Abandon()
    {
        _queued = 0;
        _inRun = false;
        try
        {
            _onAbandoned?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        _done.Set();
    }

    private bool EnsureRoutine()
    {
        if (_routine is { isRunning: true })
        {
            return true;
        }

        if (_owner.IsDestroyed || !_owner.sceneObject.activeInHierarchy)
        {
            return false;
        }

        _inRun = false;
        return RoutineScheduler.Start(_owner, _driver, this).isRunning;
    }

    internal void Attach(Routine routine) => _routine = routine;

    // The routine's own body: a run of the steps while any is asked for, otherwise asleep until the next.
    private sealed class Driver : IEnumerator
    {
        private readonly RoutineLoop _loop;
        private object? _current;

        public Driver(RoutineLoop loop) => _loop = loop;

        public object? Current => _current;

        public bool MoveNext()
        {
            var loop = _loop;
            var ranOne = loop._inRun;
            loop._inRun = false;
            while (true)
            {
                if (loop._queued > 0)
                {
                    loop._queued--;
                    loop._inRun = true;
                    _current = loop._steps.Begin();
                    return true;
                }

                if (!ranOne)
                {
                    _current = loop._wake;
                    return true;
                }

                // Waiters go on now; one may ask for another run straight away.
                ranOne = false;
                loop._done.Set();
                if (loop._routine is not { isRunning: true })
                {
                    return false;
                }
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
