namespace Peekhaven.Platform;

/// <summary>Replies handed over from platform threads, run on the main thread once per frame.</summary>
public static class ResponseManager
{
    private static readonly object Gate = new();
    internal static readonly List<ResponseDispatcher> responseQueue = new();

    public static void AddNewResponseFromAnyThread(ResponseDispatcher dispatcher)
    {
        lock (Gate)
        {
            responseQueue.Add(dispatcher);
        }
    }

    public static void DispatchResponseOnUiThread()
    {
        while (true)
        {
            ResponseDispatcher next;
            lock (Gate)
            {
                if (responseQueue.Count == 0)
                {
                    return;
                }

                next = responseQueue[0];
                responseQueue.RemoveAt(0);
            }

            // Run outside the lock: a reply may queue another.
            next.DispatchResponse();
        }
    }

    internal static void Clear()
    {
        lock (Gate)
        {
            responseQueue.Clear();
        }
    }
}
