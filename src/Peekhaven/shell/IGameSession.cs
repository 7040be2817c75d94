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

    /// <summary>True while play input is switched off.</summary>
    bool isGameUIDisabled { get; }

    IEnumerator LoadLevel(LevelData levelData);

    IEnumerator ZenModeChangeMapRoutine();

    void DisableGameUI();

    /// <summary>Gives play input back after a pause unless it was already off when the pause began.</summary>
    void Resume();

    void FinishTutorial(bool skipped);
}
