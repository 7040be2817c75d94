using System.Collections;
using System.Diagnostics;

namespace Peekhaven.Play;

/// <summary>
/// Paces a level load: after each step the load goes on in the same frame while its work there stays under
/// a budget, and waits for the next frame once it is over, so no frame carries the whole load and a fast
/// machine still loads in few frames.
/// </summary>
internal sealed class LevelLoadSteps
{
    /// <summary>Load work one frame may take before the load waits for the next.</summary>
    public const double FrameBudgetMilliseconds = 12.0;

    private readonly Stopwatch _sinceResume = Stopwatch.StartNew();

    /// <summary>True when this frame's share is spent: yield, then call <see cref="Resumed"/>.</summary>
    public bool spent => _sinceResume.Elapsed.TotalMilliseconds >= FrameBudgetMilliseconds;

    public void Resumed() => _sinceResume.Restart();

    /// <summary>Calls each handler in subscription order, waiting a frame between them once the budget is spent.</summary>
    public IEnumerator RaiseInTurn(Action<GameController>? handlers, GameController game)
    {
        if (handlers == null)
        {
            yield break;
        }

        var list = handlers.GetInvocationList();
        for (var i = 0; i < list.Length; i++)
        {
            if (i > 0 && spent)
            {
                yield return null;
                Resumed();
            }

            ((Action<GameController>)list[i]).Invoke(game);
        }
    }
}
