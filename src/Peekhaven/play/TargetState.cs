/*
 * Pairs a target with a mutable state, which starts as Unlocked unless the caller passes another
 * to the constructor.
 */
namespace Peekhaven.Play;

/// <summary>Play-time state of one target.</summary>
public sealed class TargetState
{
    public enum State
    {
        Unlocked = 0,
        Found = 1,
    }

    public TargetState(Target target, State state = State.Unlocked)
    {
        this.target = target;
        this.state = state;
    }

    public State state;
    public Target target;
}
