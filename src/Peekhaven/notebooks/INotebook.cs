using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>The level's category notebook, as play marks it.</summary>
public interface INotebook
{
    /// <summary>Loads and sets up the level's notebook before its state is built; a level without one, or whose notebook fails to load, plays on without.</summary>
    IEnumerator Prepare(Level level, LevelData levelData);

    /// <summary>Whether the target's notebook page has exactly one unfound target left.</summary>
    bool OneTargetRemaining(TargetState target);

    /// <summary>Marks a target found: its index in the level, and whether it was found just now (with fanfare).</summary>
    void SetFound(int targetIndex, bool justFound);

    /// <summary>
    /// A completed category's screen is over play or waiting to come up: play input stays off until it is
    /// collected, and the screen gives it back then.
    /// </summary>
    bool holdsPlay { get; }

    /// <summary>A find restored from the save record at load, marked without fanfare.</summary>
    void TargetRestored(Level level, Target target, int targetIndex);
}
