using System.Collections;
using Peekhaven.Engine;

namespace Peekhaven.Leaderboards;

public sealed partial class PlayFabManager
{
    /// <summary>Starts a backend call; a call that throws before it returns a task fails the same way as one whose task fails.</summary>
    private static Task Call(Func<Task> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private static Task<T> Call<T>(Func<Task<T>> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    private void Await<T>(Task<T> task, Action<T> done, Action<Exception> failed) => StartRoutine(AwaitRoutine(task, () => done(task.Result), failed));

    private void Await(Task task, Action done, Action<Exception> failed) => StartRoutine(AwaitRoutine(task, done, failed));

    /// <summary>Waits on the frame thread for the call, then applies its outcome there.</summary>
    private static IEnumerator AwaitRoutine(Task task, Action done, Action<Exception> failed)
    {
        if (!task.IsCompleted)
        {
            yield return task;
        }

        if (task.IsCompletedSuccessfully)
        {
            done();
        }
        else
        {
            failed(task.Exception?.GetBaseException() ?? new TaskCanceledException(task));
        }
    }
}
