namespace Peekhaven.Engine;

/// <summary>
/// A wake-up call for routines. A routine that yields the signal sleeps, costing nothing per frame, until
/// <see cref="Set"/>; it then resumes inside that call, in the same frame, as if it had been started there.
/// Long-lived routines that run a piece of work on request use it instead of starting a routine per request.
/// </summary>
public sealed class RoutineSignal
{
    private List<Routine> _sleeping = new(1);
    private List<Routine> _waking = new(1);

    /// <summary>Routines asleep on this signal.</summary>
    public int waitingCount
    {
        get
        {
            var n = 0;
            foreach (var r in _sleeping)
            {
                n += r.IsWaitingOn(this) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Wakes every routine asleep on the signal; those that yield it again sleep until the next call.</summary>
    public void Set()
    {
        // Swap first: a woken routine that sleeps on the signal again lands in the fresh list.
        var waking = _sleeping;
        _sleeping = _waking;
        _waking = waking;
        for (var i = 0; i < waking.Count; i++)
        {
            waking[i].WakeFrom(this);
        }

        waking.Clear();
    }

    internal void Add(Routine routine) => _sleeping.Add(routine);
}
