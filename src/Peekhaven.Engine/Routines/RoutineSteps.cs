using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// A routine body that is handed out again and again without making garbage. Write the steps of one run inside
/// an endless loop and end each run with <see cref="End"/>:
/// <code>
/// IEnumerator FoundSteps()
/// {
///     while (true)
///     {
///         yield return PlayFound();
///         FinishFound();
///         yield return RoutineSteps.End;
///     }
/// }
/// </code>
/// <see cref="Begin"/> hands out one run; stepping it (as a routine, or nested in one) plays the steps up to the
/// next <see cref="End"/>, where it reports that it is over. The body's enumerator is made once, up front, so a
/// run allocates nothing. A body that simply ends instead of looping still works; it is made again for the next run.
/// </summary>
public sealed class RoutineSteps : IEnumerator
{
    /// <summary>Yielded by a body: this run is over; the next run carries on from here.</summary>
    public static readonly object End = new EndOfRun();

    private readonly Func<IEnumerator> _body;
    private IEnumerator _steps;
    private object? _current;

    public RoutineSteps(Func<IEnumerator> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _body = body;
        _steps = body();
    }

    /// <summary>Handed out and not yet at the end of its run.</summary>
    public bool inUse { get; private set; }

    public object? Current => _current;

    /// <summary>
    /// One run of the steps. While a run is still out, a caller gets a run of a fresh copy instead (which
    /// allocates), so overlapping callers never share steps.
    /// </summary>
    public IEnumerator Begin()
    {
        if (inUse)
        {
            return new RoutineSteps(_body).Begin();
        }

        inUse = true;
        _current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (!inUse)
        {
            return false;
        }

        bool moved;
        try
        {
            moved = _steps.MoveNext();
        }
        catch
        {
            Restart();
            throw;
        }

        if (!moved)
        {
            Restart();
            return false;
        }

        var step = _steps.Current;
        if (ReferenceEquals(step, End))
        {
            EndRun();
            return false;
        }

        _current = step;
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>The routine stepping this run stopped part-way: the next run starts at the top of fresh steps.</summary>
    internal void Abandon()
    {
        if (inUse)
        {
            Restart();
        }
    }

    private void Restart()
    {
        EndRun();

        // Made now rather than at the next run, which is then as cheap as any other.
        _steps = _body();
    }

    private void EndRun()
    {
        inUse = false;
        _current = null;
    }

    private sealed class EndOfRun
    {
        public override string ToString() => nameof(RoutineSteps) + "." + nameof(End);
    }
}
