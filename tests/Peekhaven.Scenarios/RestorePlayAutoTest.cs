using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Play;

namespace Peekhaven.Scenarios;

/// <summary>
/// First half of a restart: the game started with a profile, the first story level opened from the menu, two
/// targets found by the autoplayer, back to the menu, and the app quits with the finds saved to the profile.
/// </summary>
[AutoTest("restore-play")]
public sealed class RestorePlayAutoTest : IAutoTest
{
    public const int Finds = 2;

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
        yield return RestoreFlow.OpenLevel(context, level);
        if (!context.passed)
        {
            yield break;
        }

        var game = GameController.instance;
        context.Record("foundBefore", RestoreFlow.FoundIndices(game));
        context.Record("targets", game.levelState!.totalUnlockCount);
        yield return context.Screenshot("play-start.png");

        var player = new AutoPlayer(game, context.input);
        yield return PlayUntil(player, Finds);
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        yield return RestoreFlow.WaitFor(() => !game.isTargetFoundRunning && !game.gameUIDisabled, 20);
        yield return context.Frames(20);
        context.Record("foundPlayed", RestoreFlow.FoundIndices(game));
        context.Record("markedPlayed", RestoreFlow.MarkedCells(game));
        context.Check(player.found == Finds, $"the autoplayer found {Finds} targets ({player.found})");
        yield return RestoreFlow.ShowFoundCells(game);
        yield return context.Frames(40);
        yield return context.Screenshot("play-two-found.png");

        yield return RestoreFlow.QuitToMenu(context);
        RestoreFlow.RecordSaved(context, "saved", level.identifier);
        yield return context.Screenshot("play-back-at-menu.png");
    }

    /// <summary>Runs the autoplayer until it has found <paramref name="finds"/> targets, then stops it between two targets.</summary>
    private static IEnumerator PlayUntil(AutoPlayer player, int finds)
    {
        var play = player.PlayLevel();
        try
        {
            while (player.found < finds && play.MoveNext())
            {
                if (player.found >= finds)
                {
                    break;
                }

                yield return play.Current;
            }
        }
        finally
        {
            // Disposing the player's routine runs its cleanup, which puts the time scale back.
            (play as IDisposable)?.Dispose();
        }
    }
}
