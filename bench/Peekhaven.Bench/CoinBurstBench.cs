/*
 * Measures what a find costs when its coins and flowers come from pools that are already filled.
 * Run builds a small headless scene through MakePiece and MakeRewards, warms it with five finds,
 * then takes two separate measurements: bare spawn and recycle rounds, and whole finds stepped
 * frame by frame. Those finds are paid by one long-lived Driver routine, steered through the
 * pending and paying flags that its delegates close over. Results are gathered into locals, and
 * the report is yielded after the engine has been reset.
 */
using System.Diagnostics;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Pooling;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Bench;

/// <summary>A find paying 20 coins (and five flowers) from warm pools: bytes allocated and frame times.</summary>
public sealed class CoinBurstBench : IBench
{
    public string Name => "coin-burst";

    public string Description => "a 20-coin find from warm pools: bytes for the pools, the whole find and each frame; ms/frame";

    public IEnumerable<string> Run(string[] args)
    {
        const int finds = 50;
        EngineLoop.Reset();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();

        // A pad that is always there, so the haptic path is part of what is measured.
        Peekhaven.Engine.Haptics.Haptic.output = new QuietPad();
        var manager = new SceneObject("Managers").AddComponent<PoolManager>();
        var coin = MakePiece("Coin");
        var flower = MakePiece("Flower");
        // The counts match the 20 coins and 5 flowers of one find. A bigger burst needs bigger
        // counts here, or the measured rounds could include the making of new copies.
        manager.RegisterPool(coin, 20);
        manager.RegisterPool(flower, 5);
        var rewards = MakeRewards(coin, flower, args);

        // Warm the pools, the tween and routine lists and the JIT.
        for (var i = 0; i < 5; i++)
        {
            Find(host, rewards);
        }

        // The pools alone: 20 spawns and 20 recycles, a frame between rounds as in play (not counted).
        var spawned = new SceneObject[20];
        var poolBytes = 0L;
        // Round -1 does the same work unrecorded, so 51 rounds give exactly 50 counted ones and
        // the division by finds in the report holds.
        for (var round = -1; round < finds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < spawned.Length; i++)
            {
                spawned[i] = coin.Spawn(rewards.coinsContainer)!;
            }

            // Recycling waits until all 20 are out; doing it inside the spawn loop could hand the
            // same copy back and exercise one piece instead of 20.
            for (var i = 0; i < spawned.Length; i++)
            {
                spawned[i].Recycle();
            }

            if (round >= 0)
            {
                poolBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            host.Step();
        }


        // One driver routine pays every find, as the found sequence does: the payment is yielded, not started.
        var pending = 0;
        var paying = false;
        // The begin delegate clears pending and raises paying together, so from the request until
        // done runs the loop below finds one of the two set. The delegates are created here,
        // outside the measured frames.
        rewards.StartRoutine(Driver(rewards, () => pending > 0, () => { pending--; paying = true; }, () => paying = false));
        host.Step();

        long flightBytes = 0;
        var flightFrames = 0;
        var frameTimes = new List<double>(finds * 200);
        var watch = new Stopwatch();
        for (var round = 0; round < finds; round++)
        {
            pending = 1;
            // The driver needs a frame to notice the request, hence the test at the end. Checking
            // pending as well as paying keeps the loop going if that frame did not pick the
            // request up.
            do
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                host.Step();
                watch.Stop();
                flightBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                flightFrames++;
                // Added after the closing byte reading, so growth of the list is not charged to
                // the find. The reserved room is 10,000 entries, 200 frames per find.
                frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            while (paying || pending > 0);
        }

        frameTimes.Sort();
        // Read before the reset, so the count describes the finds and not an emptied engine.
        var leaks = manager.spawnedCount;
        EngineLoop.Reset();
        // Haptic.output is static: left in place, the quiet pad would also serve benchmarks run
        // later in the same process.
        Peekhaven.Engine.Haptics.Haptic.output = new Peekhaven.Engine.Haptics.GamepadRumble();

        yield return $"finds: {finds} (20 coins + 5 flowers each), frames per find: {flightFrames / finds}";
        yield return $"pool spawn+recycle bytes per 20 coins: {(double)poolBytes / finds:0.##}";
        yield return $"bytes per find, all in: {(double)flightBytes / finds:0}";
        yield return $"bytes per frame: {(double)flightBytes / flightFrames:0.##}";
        yield return $"gold shown at the end: {rewards.goldText!.text}";
        // The list is sorted ascending, so a percentile is an index: of 1000 frames, p99 is entry
        // 990 and the last entry is the maximum.
        yield return $"ms/frame: mean {frameTimes.Average():0.0000}, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:0.0000}, max {frameTimes[^1]:0.0000}";
        yield return $"copies left out after the finds: {leaks}";
    }

    /// <summary>
    /// Claims to be available so that callers do not skip the rumble, while Rumble itself does
    /// nothing and adds no cost of a real device.
    /// </summary>
    private sealed class QuietPad : Peekhaven.Engine.Haptics.IHapticOutput
    {
        public bool isAvailable => true;

        public void Rumble(float left, float right, float seconds)
        {
        }
    }

    /// <summary>
    /// Idles a frame at a time until requested returns true. Yielding AddCoins suspends this
    /// routine until the payment has finished, so done cannot run early.
    /// </summary>
    private static System.Collections.IEnumerator Driver(CoinRewards rewards, Func<bool> requested, Action begin, Action done)
    {
        while (true)
        {
            if (requested())
            {
                begin();
                yield return rewards.AddCoins(20, true);
                done();
            }

            yield return null;
        }
    }

    /// <summary>
    /// Serves the warm-up. It starts a new routine per find, which Driver avoids, so that cost
    /// stays out of the measured frames.
    /// </summary>
    private static void Find(HeadlessHost host, CoinRewards rewards)
    {
        var routine = rewards.StartRoutine(rewards.AddCoins(20, true));
        host.RunUntil(() => !routine.isRunning, 10f);
    }

    private static SceneObject MakePiece(string name)
    {
        var piece = new SceneObject(name, rect: true);
        var picture = new SceneObject("Picture", rect: true);
        picture.transform.SetParent(piece.transform, false);
        picture.AddComponent<Image>();
        picture.AddComponent<Coin>();
        // Switched off once complete, so the template stays out of play and its spawned copies do
        // the work.
        piece.SetActive(false);
        return piece;
    }

    private static CoinRewards MakeRewards(SceneObject coin, SceneObject flower, string[] args)
    {
        var canvas = new SceneObject("Canvas", rect: true).rectTransform!;
        canvas.sizeDelta = new Vector2(1080, 1920);
        Label MakeLabel(string name)
        {
            var o = new SceneObject(name, rect: true);
            o.transform.SetParent(canvas, false);
            return o.AddComponent<Label>();
        }

        var rewards = new SceneObject("Play").AddComponent<CoinRewards>();
        rewards.coinTemplate = coin;
        rewards.powerUpCurrencyTemplate = flower;
        rewards.coinsContainer = canvas;
        rewards.bonusText = MakeLabel("Bonus");
        rewards.coin2xText = MakeLabel("Coin2x");
        rewards.goldText = MakeLabel("Gold");
        rewards.coinDoublerTargetFoundCanvas = new SceneObject("Doubler", rect: true).AddComponent<FadeGroup>();
        rewards.coinDoublerFrontCoin = new SceneObject("Front").transform;
        rewards.coinDoublerBackCoin = new SceneObject("Back").transform;
        rewards.targetLoupe = new SceneObject("Loupe").transform;
        Peekhaven.Shell.GameServices.current.powerUps = new AlwaysDoubling();
        var flowers = 0;
        rewards.addDisplayedPowerUpCurrency = () => flowers++;
        // Options arrive without the benchmark's name, so "coin-burst --low-balance" starts the
        // balance at 1000.
        rewards.currentGold = args.Contains("--low-balance") ? 1000 : 20000;
        return rewards;
    }
}

/// <summary>The coin multiplier, always on, so every burst shows the doubling badge.</summary>
internal sealed class AlwaysDoubling : Peekhaven.PowerUps.IPowerUps
{
    public Peekhaven.PowerUps.PowerUpType activePowerUpType => Peekhaven.PowerUps.PowerUpType.CoinMultiplier;
    public int coinMultiplier => 2;
    public void UpdateActivePowerUp(System.Numerics.Vector2 targetPosition, System.Numerics.Vector2 viewCentre) { }
    public void StopActivePowerUp() { }
    public void RestoreHotColdShadow() { }
    public void ReportInventory(Peekhaven.Persistence.SaveData record) { }
}
