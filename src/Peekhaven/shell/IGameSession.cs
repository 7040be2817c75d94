using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>
/// What the shell needs from the play controller of the game scene: the transitions load a level through it
/// and the in-game menus pause and resume it. The game scene's controller registers itself in <see cref="GameSession"/>.
/// </summary>
public interface IGameSession
{
    /// <summary>The level being played; null before a level has loaded.</summary>
    LevelData? levelData { get; }

    IEnumerator LoadLevel(LevelData levelData);

    IEnumerator ZenModeChangeMapRoutine();

    /// <summary>Switches play input off, remembering whether it was already off.</summary>
    void Pause();

    /// <summary>Gives play input back after a pause unless it was already off when the pause began.</summary>
    void Resume();

    void FinishTutorial(bool skipped);
}
