namespace Peekhaven.Engine.Tweening;

/// <summary>What happens at the end of each loop of a tween that repeats.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,

    /// <summary>Play backwards on every other loop.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended: A→B, then B→B+(B−A), …</summary>
    Incremental,
}
