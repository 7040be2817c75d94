namespace Peekhaven.Reactions;

/// <summary>The small shows a poked thing puts on. Targets only ever use the ones that keep them on their spot.</summary>
public enum ReactionKind
{
    Jump,
    Wave,
    Spin,
    Startle,

    /// <summary>A character ducks behind what stands in front and peeks out again.</summary>
    Hide,
    Wobble,
    Rattle,
    Creak,
    Birds,
    Splash,

    /// <summary>A fish leaps out of the water and drops back in.</summary>
    FishJump,

    /// <summary>A target's own start: a squash and a sway about its feet, its spot untouched.</summary>
    Squash,
}
