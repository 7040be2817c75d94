using System.Collections;
using System.Globalization;
using Peekhaven.Play;

namespace Peekhaven.Scenarios;

/// <summary>
/// The window closed in the middle of a level: the first story level opened from the menu, played a few seconds,
/// and the app quits with the level still open. The level's clock must reach the profile's slot all the same.
/// </summary>
[AutoTest("restore-quit-in-level")]
public sealed class RestoreQuitAutoTest : IAutoTest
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

        yield return RestoreFlow.OpenLevel(context, level);
        if (!context.passed)
        {
            yield break;
        }

        var game = GameController.instance;
        var until = Engine.Time.realtimeSinceStartup + 3f;
        yield return RestoreFlow.WaitFor(() => Engine.Time.realtimeSinceStartup >= until, 5f);
        context.Record("durationAtQuit", game.levelDuration.ToString("0.00", CultureInfo.InvariantCulture));
    }
}
