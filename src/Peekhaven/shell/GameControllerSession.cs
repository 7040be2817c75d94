using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Shell;

/// <summary>The game scene's <see cref="GameController"/> as the shell sees it.</summary>
public sealed class GameControllerSession : IGameSession
{
    public GameControllerSession(GameController controller) => this.controller = controller;

    public GameController controller { get; }

    public LevelData? levelData => controller.levelData;

    public IEnumerator LoadLevel(LevelData levelData) => controller.LoadLevel(levelData);

    // The zen map rotation joins with zen mode; until then a map change keeps the map it has.
    public IEnumerator ZenModeChangeMapRoutine()
    {
        yield break;
    }

    public void Pause() => controller.Pause();

    public void Resume() => controller.Resume();

    public void FinishTutorial(bool skipped) => controller.FinishTutorial(skipped);
}
