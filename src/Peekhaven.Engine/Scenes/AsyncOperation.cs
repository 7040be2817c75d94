namespace Peekhaven.Engine;

/// <summary>
/// Work that finishes in a later frame (scene loads and unloads, asset loads). Routines can yield it;
/// completed fires once, on the frame thread, and at once for handlers added after completion.
/// </summary>
public class AsyncOperation : IYieldInstruction
{
    private static readonly List<AsyncOperation> Pending = new();

    private Action<AsyncOperation>? _completed;
    private Action? _work;
    private Func<bool>? _step;
    private int _queuedFrame;

    internal AsyncOperation(Action? work)
        : this(work, queued: true)
    {
    }

    /// <summary>Unqueued operations are completed by their owner through <see cref="Complete"/>.</summary>
    internal AsyncOperation(Action? work, bool queued)
    {
        _work = work;
        _queuedFrame = Time.frameCount;
        if (queued)
        {
            Pending.Add(this);
        }
    }

    /// <summary>Work in steps, one per frame: step returns true once it has finished.</summary>
    internal AsyncOperation(Func<bool> step)
        : this(null, queued: true)
    {
        _step = step;
    }

    internal void SetWork(Action work) => _work = work;

    public bool isDone { get; private set; }

    /// <summary>0 while waiting, 0.9 while held by allowSceneActivation, 1 when done.</summary>
    public float progress => isDone ? 1f : !allowSceneActivation && _queuedFrame < Time.frameCount ? 0.9f : 0f;

    /// <summary>When false a scene load holds before activation until set back to true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !isDone;

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Runs the operations queued before this frame began; called once per frame by the loop.</summary>
    internal static void ProcessPending()
    {
        var frame = Time.frameCount;
        var count = Pending.Count;
        var write = 0;
        for (var i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (i < count && op._queuedFrame < frame && op.allowSceneActivation && op.StepDone())
            {
                op.Run();
            }
            else
            {
                Pending[write++] = op;
            }
        }

        Pending.RemoveRange(write, Pending.Count - write);
    }

    internal static void Reset() => Pending.Clear();

    internal void Complete() => Run();

    // False while stepped work has more to do; a step that throws ends the work.
    private bool StepDone()
    {
        if (_step == null)
        {
            return true;
        }

        try
        {
            if (!_step())
            {
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        _step = null;
        return true;
    }

    private void Run()
    {
        var work = _work;
        _work = null;
        try
        {
            work?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        isDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
