/*
 * Keeps its listeners in an array that is replaced, not edited, on each change. Invoke walks the
 * array it took at the start, so a listener added or removed during a call counts from the next
 * Invoke.
 */
namespace Peekhaven.Engine.UI;

/// <summary>A list of listeners that receive a value (a toggle's state, a scroll position).</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>
    /// Removes the first match only, so a listener added twice needs two removals; an unknown one
    /// is ignored.
    /// </summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            var next = new Action<T>[_listeners.Length - 1];
            Array.Copy(_listeners, 0, next, 0, i);
            // Closes the gap: removing index 1 of 4 copies one entry before it and two after.
            Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
            _listeners = next;
        }
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        foreach (var listener in snapshot)
        {
            // Caught per listener, so one that throws is logged and the rest still run.
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
