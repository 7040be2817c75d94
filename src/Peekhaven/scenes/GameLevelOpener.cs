using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Scenes;

/// <summary>Opens one catalogue level in the game scene straight away (the --level developer flag, autotests).</summary>
public sealed class GameLevelOpener : Component
{
    public string identifier = string.Empty;

    /// <summary>Loads the game scene and the level; false when the catalogue has no such level.</summary>
    public static bool Open(string identifier)
    {
        GameScene.Register();
        var catalogue = Resources.Load<LevelsData>("levels/levels");
        var entry = Lookup(catalogue, identifier);
        if (entry == null || !entry.path.isValid)
        {
            Log.Error($"no playable level \"{identifier}\" in the catalogue");
            return false;
        }

        SceneManager.LoadScene(GameScene.Path);
        var controller = GameController.instance;
        if (controller == null)
        {
            Log.Error("the game scene has no game controller");
            return false;
        }

        controller.sceneObject.AddComponent<GameLevelOpener>()!.identifier = identifier;
        return true;
    }

    // The daily level is not in the catalogue: the home menu holds its record.
    private static LevelData? Lookup(LevelsData? catalogue, string identifier) =>
        identifier == Modes.DailyChallengeButton.DailyIdentifier ? DailyChallengeBuilder.LevelData() : catalogue?.LevelDataForIdentifier(identifier);

    protected override void Start() => StartRoutine(OpenRoutine());

    private IEnumerator OpenRoutine()
    {
        var controller = GetComponent<GameController>();
        var entry = Lookup(controller?.levelsData, identifier);
        if (controller == null || entry == null)
        {
            yield break;
        }

        yield return controller.LoadLevel(entry);
    }
}
