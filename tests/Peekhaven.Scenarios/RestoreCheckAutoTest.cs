using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Scenarios;

/// <summary>
/// Second half of a restart: the game started again with a profile opens the first story level from the menu
/// and reports which targets it shows as found, in the level and in the bar.
/// </summary>
[AutoTest("restore-check")]
public sealed class RestoreCheckAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        yield return RestoreFlow.StartGame(context);
        var level = RestoreFlow.FirstStoryLevel();
        context.Check(level != null, "the catalogue has a story level");
        if (!context.passed || level == null)
        {
            yield break;
        }

        context.Record("level", level.identifier);
        RestoreFlow.RecordSaved(context, "loaded", level.identifier);
        yield return RestoreFlow.OpenLevel(context, level);
        if (!context.passed)
        {
            yield break;
        }

        var game = GameController.instance;
        context.Record("found", RestoreFlow.FoundIndices(game));
        context.Record("marked", RestoreFlow.MarkedCells(game));
        context.Record("targets", game.levelState!.totalUnlockCount);
        context.Record("restoredDuration", game.levelDuration.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        yield return RestoreFlow.ShowFoundCells(game);
        yield return context.Frames(40);
        yield return context.Screenshot("check-level.png");
        yield return RestoreFlow.QuitToMenu(context);
    }
}
