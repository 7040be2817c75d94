using System.Diagnostics;

namespace Peekhaven.Engine;

/// <summary>
/// Async asset loads in flight: worker stages run on the thread pool, and their frame-thread ends are
/// spread over frames so that a batch of loads never holds one frame for long.
/// </summary>
public static class AsyncLoads
{
    private static readonly List<Entry> InFlight = new();
    private static readonly Stopwatch Clock = new();
    private static int _generation;

    /// <summary>Frame-thread time per frame for finishing loads; at least one ready load finishes every frame.</summary>
    public static double frameBudgetMilliseconds { get; set; } = 6.0;

    /// <summary>
    /// When set, a frame waits for the workers of the loads queued before it and finishes them all, so a
    /// load always completes in the next frame (headless runs with a fake clock).
    /// </summary>
    public static bool waitForWorkers { get; set; }

    /// <summary>Loads started and not yet done.</summary>
    public static int pendingCount => InFlight.Count;

    /// <summary>Frame-thread time spent finishing loads since the counter was last reset (for measurements).</summary>
    public static double finishMilliseconds { get; set; }

    // Workers that may read and build at once: a batch of loads leaves cores for the frame thread (and
    // allocates more slowly, so the collector pauses the frame less).
    private static readonly SemaphoreSlim Workers = new(Math.Max(1, (Environment.ProcessorCount / 2) - 1));

    internal static void Enqueue(ResourceRequest request, Func<object?>? work)
    {
        Task<object?>? task = null;
        if (work != null)
        {
            task = Task.Run(async () =>
            {
                await Workers.WaitAsync().ConfigureAwait(false);
                try
                {
                    return work();
                }
                catch (Exception e)
                {
                    // Reported on the frame thread, with the request's path.
                    return e;
                }
                finally
                {
                    Workers.Release();
                }
            });
        }

        InFlight.Add(new Entry(request, task, Time.frameCount));
    }

    /// <summary>Finishes the ready loads queued before this frame, oldest first, within the frame's budget.</summary>
    internal static void ProcessPending()
    {
        if (InFlight.Count == 0)
        {
            return;
        }

        var frame = Time.frameCount;
        var generation = _generation;
        Clock.Restart();
        var finished = 0;
        for (var i = 0; i < InFlight.Count && generation == _generation; i++)
        {
            var entry = InFlight[i];
            if (entry.Frame >= frame)
            {
                continue;
            }

            if (waitForWorkers)
            {
                ((IAsyncResult?)entry.Work)?.AsyncWaitHandle.WaitOne();
            }
            else if (entry.Work is { IsCompleted: false })
            {
                continue;
            }
            else if (finished > 0 && Clock.Elapsed.TotalMilliseconds >= frameBudgetMilliseconds)
            {
                break;
            }

            if (!Resources.AdoptDependencies(entry.Work?.Result, Clock, waitForWorkers ? double.PositiveInfinity : frameBudgetMilliseconds, ref finished))
            {
                break;
            }

            InFlight.RemoveAt(i--);
            finished++;
            Resources.Finish(entry.Request, entry.Work?.Result);
            entry.Request.Complete();
        }

        finishMilliseconds += Clock.Elapsed.TotalMilliseconds;
    }

    internal static void Reset()
    {
        InFlight.Clear();
        _generation++;
    }

    private readonly record struct Entry(ResourceRequest Request, Task<object?>? Work, int Frame);
}
