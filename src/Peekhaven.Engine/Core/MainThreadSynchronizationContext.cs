/*
 * Bridges .NET's await machinery to the per-frame queue: posting returns at once, while sending
 * blocks until the callback has run.
 */
namespace Peekhaven.Engine;

/// <summary>Sends every continuation to the frame thread's queue.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Queueing here and then waiting would block the very thread that has to pump the queue.
        if (MainThread.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        MainThread.Post(() =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                // Kept for the waiting sender; if it escaped, the pump would only log it.
                error = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (error != null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
