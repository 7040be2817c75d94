using System.Collections.Concurrent;

namespace Peekhaven.Engine;

/// <summary>
/// The frame thread's work queue. Any thread may post; the engine loop runs what was queued
/// once per frame, so async continuations and platform replies only touch game state there.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _threadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>The context hosts install on the frame thread; await resumes through it.</summary>
    public static SynchronizationContext Context { get; } = new MainThreadSynchronizationContext();

    /// <summary>Runs the action in the main-thread stage of the next frame (or this one, if it has not come yet).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    /// <summary>Makes the calling thread the frame thread and installs the context on it.</summary>
    public static void Claim()
    {
        _threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    internal static int PendingCount => Queue.Count;

    /// <summary>Runs only what was queued before the pump began, so work that re-posts waits a frame.</summary>
    internal static void Pump()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Clear() => Queue.Clear();
}
