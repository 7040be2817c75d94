/*
 * Steps an iterator through its waits, keeping a stack of nested iterators and a record of the one
 * thing it waits for. Step advances the top iterator until Yield records a wait, the stack runs
 * empty or something throws; IsReady then answers whether a polled wait is over. Waits on signals
 * and child routines are pushed instead: WakeFrom and the child's Finish call Step directly. Every
 * ending goes through Finish, which also tells the owner, the RoutineLoop and the waiters.
 */
using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// A running routine: an IEnumerator stepped once per frame by what it yields. Yielding it from
/// another routine waits until it ends (stopped, finished or failed).
/// </summary>
public sealed class Routine : IYieldInstruction
{
    /// <summary>
    /// The last entry is the body being stepped; those below it resume when it runs out.
    /// </summary>
    private readonly List<IEnumerator> _stack = new(2);
    /// <summary>
    /// A waiter that is stopped early stays listed, so Finish checks each entry before stepping it.
    /// </summary>
    private List<Routine>? _waiters;

    internal Routine(Component? owner, IEnumerator body, RoutineLoop? loop = null)
    {
        this.owner = owner;
        _loop = loop;
        _stack.Add(body);
    }

    // The loop this routine drives, told when it ends.
    private readonly RoutineLoop? _loop;

    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        Realtime,
        EndOfFrame,
        Instruction,
        Task,
        Routine,
        Signal,
    }

    /// <summary>The component it runs on (null for a routine started without one).</summary>
    public Component? owner { get; }

    public bool isRunning { get; private set; } = true;

    public bool KeepWaiting => isRunning;

    /// <summary>
    /// None before the first step, while a step is running and after the end; IsReady answers false
    /// for it.
    /// </summary>
    internal WaitKind Wait { get; private set; }

    /// <summary>
    /// Earliest frame in which a polled wait may end. It is set to the frame after the yield, so
    /// even a zero delay or a completed task costs one frame: yielded in frame 10, it resumes in
    /// frame 11 or later.
    /// </summary>
    private int _resumeFrame;
    private double _resumeAt;
    private IYieldInstruction? _instruction;
    private Task? _task;
    private Routine? _waitingOn;
    private RoutineSignal? _signal;

    public void Stop()
    {
        if (isRunning)
        {
            Finish();
        }
    }

    /// <summary>Whether the routine's wait (other than end of frame and child routines) is over.</summary>
    internal bool IsReady()
    {
        switch (Wait)
        {
            case WaitKind.NextFrame:
                return Time.frameCount >= _resumeFrame;
            case WaitKind.Seconds:
                return Time.frameCount >= _resumeFrame && Time.timeAsDouble >= _resumeAt;
            case WaitKind.Realtime:
                return Time.frameCount >= _resumeFrame && Time.realtimeSinceStartupAsDouble >= _resumeAt;
            case WaitKind.Instruction:
                if (Time.frameCount < _resumeFrame)
                {
                    return false;
                }

                // An exception from KeepWaiting ends the routine just as one from its body would;
                // returning false tells the caller not to step it.
                try
                {
                    return !_instruction!.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Finish();
                    return false;
                }

            case WaitKind.Task:
                // Failed and cancelled tasks count as completed too. The outcome is not examined
                // here, so the body must look at the task itself.
                return Time.frameCount >= _resumeFrame && _task!.IsCompleted;
            case WaitKind.Routine:
                return !_waitingOn!.isRunning;
            case WaitKind.Signal:
                // Polling never ends this wait; WakeFrom does.
                return false;
            default:
                return false;
        }
    }

    /// <summary>Advances until the routine yields something to wait for, ends or throws.</summary>
    internal void Step()
    {
        // The old wait is cleared before any body code runs, so a signal set or a child ended
        // during this step does not find the routine still waiting and step it a second time.
        Wait = WaitKind.None;
        _instruction = null;
        _task = null;
        _waitingOn = null;
        _signal = null;
        while (isRunning)
        {
            var top = _stack[^1];
            bool moved;
            object? current;
            try
            {
                moved = top.MoveNext();
                current = moved ? top.Current : null;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish();
                return;
            }

            // The body may have stopped its own routine during MoveNext. Finish has then emptied
            // the stack, so it must not be touched again.
            if (!isRunning)
            {
                return;
            }

            if (!moved)
            {
                // The body below continues within this same step, so returning from a nested
                // iterator costs no frame.
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }

                continue;
            }

            if (Yield(current))
            {
                return;
            }
        }
    }

    // Returns true when the routine now waits, false to keep stepping at once.
    private bool Yield(object? value)
    {
        var nextFrame = Time.frameCount + 1;
        switch (value)
        {
            case null:
                Wait = WaitKind.NextFrame;
                _resumeFrame = nextFrame;
                return true;
            case WaitForSeconds s:
                Wait = WaitKind.Seconds;
                _resumeFrame = nextFrame;
                _resumeAt = Time.timeAsDouble + s.seconds;
                return true;
            case WaitForSecondsRealtime r:
                Wait = WaitKind.Realtime;
                _resumeFrame = nextFrame;
                _resumeAt = Time.realtimeSinceStartupAsDouble + r.seconds;
                return true;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                // IsReady answers false for this kind, so resuming is left to the scheduler's
                // end-of-frame list.
                RoutineScheduler.AddEndOfFrame(this);
                return true;
            // Routine and RoutineLoop are also IYieldInstruction, so they need their own cases
            // ahead of the general one to be woken rather than polled.
            case Routine child:
                // An ended child will not wake anyone, and a routine waiting on itself could not
                // end, so both carry on at once.
                if (!child.isRunning || child == this)
                {
                    return false;
                }

                Wait = WaitKind.Routine;
                _waitingOn = child;
                (child._waiters ??= new List<Routine>(1)).Add(this);
                return true;
            case RoutineSignal signal:
                Wait = WaitKind.Signal;
                _signal = signal;
                signal.Add(this);
                return true;
            case RoutineLoop loop:
                // An idle loop has no run whose end would set the signal, so this becomes a plain
                // one-frame wait.
                if (!loop.isRunning)
                {
                    Wait = WaitKind.NextFrame;
                    _resumeFrame = nextFrame;
                    return true;
                }

                // Woken by the step that ends the loop's runs, rather than polled: no frame lost either way round.
                Wait = WaitKind.Signal;
                _signal = loop.done;
                loop.done.Add(this);
                return true;
            case Task task:
                Wait = WaitKind.Task;
                _task = task;
                _resumeFrame = nextFrame;
                return true;
            case IYieldInstruction instruction:
                Wait = WaitKind.Instruction;
                _instruction = instruction;
                _resumeFrame = nextFrame;
                return true;
            case IEnumerator nested:
                // Returning false makes Step run the nested iterator at once, in the same frame.
                _stack.Add(nested);
                return false;
            // An unrecognised value, such as a number, waits one frame like null.
            default:
                Wait = WaitKind.NextFrame;
                _resumeFrame = nextFrame;
                return true;
        }
    }

    /// <summary>
    /// Lets WakeFrom ignore a routine that has ended or gone on to another wait since it was added
    /// to the signal.
    /// </summary>
    internal bool IsWaitingOn(RoutineSignal signal) => isRunning && Wait == WaitKind.Signal && ReferenceEquals(_signal, signal);

    internal void WakeFrom(RoutineSignal signal)
    {
        if (IsWaitingOn(signal))
        {
            Step();
        }
    }

    private void Finish()
    {
        // Set before anything else is called, so a Stop arriving from the calls below does nothing
        // instead of ending the routine twice.
        isRunning = false;
        Wait = WaitKind.None;
        foreach (var body in _stack)
        {
            // Reusable steps left part-way start from the top next time.
            (body as RoutineSteps)?.Abandon();
        }

        _stack.Clear();
        _instruction = null;
        _task = null;
        _waitingOn = null;
        _signal = null;
        owner?._routines?.Remove(this);
        _loop?.Ended(this);
        // No waiter can join from here on, because Yield does not wait on an ended routine; the
        // list therefore stays unchanged while it is walked.
        var waiters = _waiters;
        _waiters = null;
        if (waiters == null)
        {
            return;
        }

        // A routine waiting on this one resumes in the same frame, as if the child had been nested.
        foreach (var w in waiters)
        {
            // Stepping one waiter can stop another or move it on, so each is checked just before
            // its turn.
            if (w.isRunning && w.Wait == WaitKind.Routine && w._waitingOn == this)
            {
                w.Step();
            }
        }
    }
}
