using System.Collections;

namespace Peekhaven.Engine;

/// <summary>
/// A one-step routine body that is handed out again and again without allocating: each run yields what
/// <c>start</c> returns (something to wait on) and, once that is over, calls <c>finish</c>. One run at a
/// time; while one is out, <see cref="TryBegin"/> answers null and the caller makes its own fresh body.
/// </summary>
public sealed class ReusableRoutine : IEnumerator
{
    private readonly Func<object?> _start;
    private readonly Action? _finish;
    private int _step;
    private object? _current;

    public ReusableRoutine(Func<object?> start, Action? finish = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        _start = start;
        _finish = finish;
    }

    /// <summary>Handed out and not yet stepped to its end (a holder that stops early keeps it taken).</summary>
    public bool inUse { get; private set; }

    public object? Current => _current;

    /// <summary>This body, reset for a new run, or null while the previous run is still out.</summary>
    public IEnumerator? TryBegin()
    {
        if (inUse)
        {
            return null;
        }

        inUse = true;
        _step = 0;
        _current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                _current = _start();
                return true;
            case 1:
                _step = 2;
                _current = null;
                inUse = false;
                _finish?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
