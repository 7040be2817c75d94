using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Persistence;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Scenarios;

/// <summary>
/// From the menus into the densest story map, timing every frame: Play to the first frame that takes input
/// (both wipes included), the worst frame while the level loads, and the worst of the whole way in.
/// </summary>
[AutoTest("play-load")]
public sealed class PlayLoadAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_07";

    public IEnumerator Run(AutoTestContext context)
    {
        yield return CompletionSteps.OpenMenus(context);
        if (!MenuController.instanceExists)
        {
            yield break;
        }

        var record = SaveManager.instance.currentRecordData;
        record.tutorialCompleted = true;
        record.collectibleTutorialCompleted = true;
        record.categoryTutorialCompleted = true;
        record.dailyRewardTimestamp = GameServices.current.dailyClock.currentDayTimestamp;
        var entry = AppController.instance.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(entry != null, "the densest story map is in the catalogue");
        if (entry == null)
        {
            yield break;
        }

        // Let the menus settle so their own first frames are not counted.
        yield return context.Frames(30);
        var transitions = TransitionController.instance;
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        var worstLoad = 0.0;
        var worst = 0.0;
        var loadFrames = new List<double>();
        transitions.TransitionToGame(entry);
        frame.Start();
        var loading = false;
        while (total.Elapsed.TotalSeconds < 30)
        {
            yield return null;
            var ms = frame.Elapsed.TotalMilliseconds;
            frame.Restart();
            worst = Math.Max(worst, ms);
            var game = GameController.instanceExists ? GameController.instance : null;

            // A frame belongs to the load when the load was running as it began or is running now: the last
            // one, which finishes it, counts too.
            var loadingNow = game is { isLevelLoading: true };
            if (loading || loadingNow)
            {
                worstLoad = Math.Max(worstLoad, ms);
                loadFrames.Add(ms);
            }

            loading = loadingNow;

            if (!transitions.isTransitioning && game is { isLevelLoading: false, inputOff: false, levelState: not null })
            {
                break;
            }
        }

        var interactive = total.Elapsed.TotalMilliseconds;
        context.Check(GameController.instanceExists && !transitions.isTransitioning, "the level opened and the wipe lifted");
        context.Record("playToInteractiveMs", interactive.ToString("0", CultureInfo.InvariantCulture));
        context.Record("worstLoadFrameMs", worstLoad.ToString("0", CultureInfo.InvariantCulture));
        context.Record("worstFrameMs", worst.ToString("0", CultureInfo.InvariantCulture));
        context.Record("loadFrames", loadFrames.Count);
        context.Record("loadFrameList", string.Join(" ", loadFrames.Select(f => f.ToString("0", CultureInfo.InvariantCulture))));
    }
}
