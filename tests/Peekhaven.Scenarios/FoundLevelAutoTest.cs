/*
 * Plays one story level to its end through an AutoPlayer and compares the outcome with the level's
 * own data. Run loads the game scene on an in-memory record, marks the introductions as done,
 * opens the level and hands control to the player, whose duringFound callback samples flying
 * coins, the gold counter and frame times. When the player returns, those samples, the target bar
 * and the record are checked against the number of targets and the sum of their gold.
 */
using System.Collections;
using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Scenes;

namespace Peekhaven.Scenarios;

/// <summary>
/// Opens a story level and lets the autoplayer find every target with the scripted mouse: coins fly, the
/// counter rises, every bar cell ends found, and the record holds every found flag.
/// </summary>
[AutoTest("found-level")]
public sealed class FoundLevelAutoTest : IAutoTest
{
    public const string LevelIdentifier = "level_01";

    public IEnumerator Run(AutoTestContext context)
    {
        // The reference is kept because the closing checks read gold and found flags from this
        // object. The gold check also needs it to begin without gold.
        var record = Peekhaven.Persistence.SaveManager.NewRecord();
        PlayRecord.UseInMemory(record);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Path, LoadSceneMode.Additive);
        yield return null;
        var game = GameController.instance;

        // Only the finds are under test here: no celebration screens over the map, no screen rewards. The notebook's
        // category screens stay: the runner collects them as a player would.
        if (game != null)
        {
            game.session.screens = new Peekhaven.Shell.Missing.MissingProgressionScreens();
        }

        // A player past the one-time introductions: their messages and hand-overs are not what this run measures.
        var past = Play.PlayRecord.current;
        past.tutorialCompleted = true;
        past.doorTutorialCompleted = true;
        past.powerupStoreTutorialCompleted = true;
        past.categoryTutorialCompleted = true;
        past.categoryCompletedTutorialCompleted = true;
        past.collectibleTutorialCompleted = true;
        past.photoTutorialCompleted = true;

        var entry = game?.levelsData?.LevelDataForIdentifier(LevelIdentifier);
        context.Check(game != null && entry != null, "the game scene and the catalogue entry exist");
        // Check notes a failure and carries on, so the run has to leave by itself before game and
        // entry are used.
        if (game == null || entry == null)
        {
            yield break;
        }

        yield return game.LoadLevel(entry);
        yield return context.Frames(3);
        // A missing level state counts as 0 targets; the later total > 0 test stops 0 found of 0
        // from passing.
        var total = game.levelState?.totalUnlockCount ?? 0;
        context.Record("targets", total);
        yield return context.Screenshot("found-start.png");

        var maxCoins = 0;
        var goldSeen = new List<int>();
        var shotTaken = false;
        var frameTimes = new List<double>();
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        var player = new AutoPlayer(game, context.input)
        {
            duringFound = _ =>
            {
                // Each sample is the time since the clock was last restarted, by the previous
                // callback or by afterFound.
                frameTimes.Add(frameClock.Elapsed.TotalMilliseconds);
                frameClock.Restart();
                var coins = CoinsInFlight(game);
                maxCoins = Math.Max(maxCoins, coins);
                // Only a change from the last stored value is added, so readings of 0, 0, 1, 1, 2
                // become 0, 1, 2. A missing or non-integer text does not parse and is passed over.
                if (int.TryParse(game.goldText?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) && (goldSeen.Count == 0 || goldSeen[^1] != shown))
                {
                    goldSeen.Add(shown);
                }

                if (!shotTaken && coins >= 6)
                {
                    shotTaken = true;
                    return context.Screenshot("found-celebration.png");
                }

                return null;
            },
            afterFound = _ => frameClock.Restart(),
        };

        var clock = System.Diagnostics.Stopwatch.StartNew();
        yield return player.PlayLevel();
        context.Record("seconds", clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        foreach (var failure in player.failures)
        {
            context.Fail(failure);
        }

        yield return context.Frames(30);
        yield return context.Screenshot("found-finished.png");

        context.Record("found", player.found);
        context.Record("maxCoins", maxCoins);
        context.Record("gold", record.gold);
        context.Record("goldSteps", goldSeen.Count);
        frameTimes.Sort();
        if (frameTimes.Count > 0)
        {
            // With 200 sorted samples the median is index 100 and the 95th percentile index 190.
            // Both indexes stay below Count, even for a single sample, where they are 0.
            context.Record("celebrationFrameMsMedian", frameTimes[frameTimes.Count / 2].ToString("0.0", CultureInfo.InvariantCulture));
            context.Record("celebrationFrameMsP95", frameTimes[(int)(frameTimes.Count * 0.95)].ToString("0.0", CultureInfo.InvariantCulture));
        }

        context.Check(player.found == total && total > 0, $"the autoplayer found all {total} targets ({player.found})");
        context.Check(shotTaken && maxCoins >= 6, $"coins flew ({maxCoins} at once)");
        context.Check(goldSeen.Count >= 10 && IsRising(goldSeen), $"the counter rose one coin at a time ({goldSeen.Count} values)");
        var bar = game.targetBarView;
        var marked = 0;
        if (bar != null)
        {
            foreach (var cell in bar.cells)
            {
                // A cell counts only when both images exist, the found one is active and the lock
                // is not; a missing image leaves it uncounted.
                marked += cell.foundImage != null && cell.foundImage.sceneObject.activeSelf && cell.lockImage != null && !cell.lockImage.sceneObject.activeSelf ? 1 : 0;
            }
        }

        context.Check(marked == total, $"every bar cell is marked found ({marked}/{total})");
        var flags = record.LevelDataForIdentifier(LevelIdentifier)?.targetsFound ?? Array.Empty<bool>();
        // TrueForAll accepts an empty array, so the length comparison is what rejects a record
        // without flags for this level.
        context.Check(flags.Length == total && Array.TrueForAll(flags, f => f), $"the record holds every found flag ({flags.Count(f => f)}/{total})");
        context.Check(record.LevelDataForIdentifier(LevelIdentifier)?.unlockCount == total, "the record's found count is complete");
        var reward = 0;
        foreach (var s in game.levelState!.targetStates)
        {
            reward += s.target.gold;
        }

        context.Check(record.gold == reward, $"the record holds every coin ({record.gold} of {reward})");
    }

    /// <summary>
    /// Equal neighbours pass and only a drop fails: 3, 3, 5 is rising, 3, 2 is not. Fewer than two
    /// values also pass, so the caller asks for a minimum count as well.
    /// </summary>
    private static bool IsRising(List<int> values)
    {
        for (var i = 1; i < values.Count; i++)
        {
            if (values[i] < values[i - 1])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Counts direct children by their own active flag, so inactive coins still in the container
    /// are left out. Without a container the answer is 0.
    /// </summary>
    private static int CoinsInFlight(GameController game)
    {
        var container = game.coinRewards?.coinsContainer;
        if (container == null)
        {
            return 0;
        }

        var n = 0;
        for (var i = 0; i < container.childCount; i++)
        {
            n += container.GetChild(i).sceneObject.activeSelf ? 1 : 0;
        }

        return n;
    }
}
