namespace Peekhaven.Engine;

/// <summary>
/// Anything a routine can yield on and wait for: it is asked once per frame whether it still waits.
/// Tweens, timers and custom conditions implement it.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
