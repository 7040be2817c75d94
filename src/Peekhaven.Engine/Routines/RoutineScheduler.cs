/*
 * Drives routine bodies frame by frame. Start takes a body's first step at once and lists it in
 * Running; Tick steps the ready ones, then drops those that stopped. EndOfFrame steps the routines
 * handed to AddEndOfFrame, using two lists that trade places on each call.
 */
using System.Collections;

namespace Peekhaven.Engine;

/// <summary>Steps every running routine once per frame, and end-of-frame waiters after rendering.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Running = new();
    private static List<Routine> _endOfFrame = new();
    private static List<Routine> _endOfFrameSpare = new();

    /// <summary>
    /// Still counts routines that have stopped since the last Tick, which is what removes them.
    /// </summary>
    internal static int RunningCount => Running.Count;

    internal static Routine Start(Component owner, IEnumerator body, RoutineLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, loop);
        // A refused routine is returned stopped rather than as null, and is neither listed nor
        // stepped here.
        if (!owner._sceneObject._live || owner._destroyed)
        {
            Log.Warning($"Routine could not start: \"{owner.name}\" is inactive");
            routine.Stop();
            return routine;
        }

        (owner._routines ??= new List<Routine>(2)).Add(routine);
        Running.Add(routine);

        // The loop knows its routine before the first step, which may already end a run.
        loop?.Attach(routine);
        routine.Step();
        return routine;
    }

    internal static void AddEndOfFrame(Routine routine) => _endOfFrame.Add(routine);

    internal static void Tick()
    {
        // Routines started during this pass already took their first step in Start. With a count
        // of 3, one added at index 3 waits for the next Tick.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.isRunning && r.IsReady())
            {
                r.Step();
            }
        }

        // Compacts in place, keeping order: in A, B, C with B stopped, C moves to slot 1 and the
        // last slot is cut.
        var write = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var r = Running[i];
            if (r.isRunning)
            {
                Running[write++] = r;
            }
        }

        Running.RemoveRange(write, Running.Count - write);
    }

    internal static void EndOfFrame()
    {
        // Swap first: a routine that waits for the end of frame again resumes at the next one.
        var waiting = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        _endOfFrameSpare = waiting;
        for (var i = 0; i < waiting.Count; i++)
        {
            var r = waiting[i];
            // Since it was added, the routine may have stopped or moved on to another wait.
            if (r.isRunning && r.Wait == Routine.WaitKind.EndOfFrame)
            {
                r.Step();
            }
        }

        waiting.Clear();
    }

    internal static void Reset()
    {
        foreach (var r in Running.ToArray())
        {
            r.Stop();
        }

        Running.Clear();
        _endOfFrame.Clear();
        _endOfFrameSpare.Clear();
    }
}
