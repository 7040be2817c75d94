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
        var entry = EntryFor(identifier, Resources.Load<LevelsData>("levels/levels"));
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

    // The daily and zen levels are outside the catalogue; they start where the home menu would start them.
    private static LevelData? EntryFor(string identifier, LevelsData? catalogue)
    {
        if (identifier == Peekhaven.Modes.ZenLevelBuilder.Entry().identifier)
        {
            return Peekhaven.Modes.ZenLevelBuilder.Entry();
        }

        if (identifier == Modes.DailyChallengeButton.DailyIdentifier)
        {
            return DailyChallengeBuilder.LevelData();
        }

        return catalogue?.LevelDataForIdentifier(identifier);
    }

    protected override void Start() => StartRoutine(OpenRoutine());

    private IEnumerator OpenRoutine()
    {
        var controller = GetComponent<GameController>();
        var entry = EntryFor(identifier, controller?.levelsData);
        if (controller == null || entry == null)
        {
            yield break;
        }

        if (entry.identifier == Peekhaven.Modes.ZenLevelBuilder.Entry().identifier)
        {
            GameController.RandomizeZenMode();
        }

        yield return controller.LoadLevel(entry);
    }
}
