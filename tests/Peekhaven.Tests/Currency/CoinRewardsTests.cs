/*
 * Checks how CoinRewards pays out a find: flying coins and flowers, the counting label, the
 * doubler badge, the haptics and the return of pieces to their pools. The constructor wires the
 * component to bare scene objects, and the two Pay helpers start AddCoins as a routine and step
 * the host until it ends. Meanwhile Watch records label changes in _bonus and callbacks count
 * flowers and rumbles, and the tests assert on these shared records. Dispose must restore the
 * static haptic output, which outlives the test.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.PowerUps;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Pooling;
using Peekhaven.Presentation.Effects;
using Peekhaven.Tests.Pooling;

namespace Peekhaven.Tests.Currency;

public class CoinRewardsTests : PoolTest
{
    private readonly CoinRewards _rewards;
    private readonly SceneObject _flower;
    /// <summary>
    /// Neighbouring entries differ in text, so the gap between their times is the gap between two
    /// coins.
    /// </summary>
    private readonly List<(float time, string text)> _bonus = new();
    private int _flowersCounted;
    private readonly IHapticOutput _savedHaptics;
    private int _rumbles;

    // Light impacts played, from the pulses that went out at once.
    private int _haptics
    {
        // One impact can send several pulses at once, so the raw count is divided by the pattern's
        // undelayed pulses: with two of them, 20 rumbles read as 10 impacts. The pattern needs at
        // least one, or the division throws.
        get => _rumbles / Haptic.PatternOf(HapticType.LightImpact).Count(p => p.delay <= 0f);
        set => _rumbles = value;
    }

    public CoinRewardsTests()
    {
        _flower = new SceneObject("Flower");
        // Twenty coins cover the largest coin payment below and five flowers cover one burst, so a
        // full idle count afterwards means the pieces came home.
        Manager.RegisterPool(Template, 20);
        Manager.RegisterPool(_flower, 5);
        var ui = new SceneObject("Canvas", rect: true).rectTransform!;
        ui.sizeDelta = new Vector2(1080, 1920);
        _rewards = new SceneObject("Play").AddComponent<CoinRewards>();
        _rewards.coinTemplate = Template;
        _rewards.powerUpCurrencyTemplate = _flower;
        _rewards.coinsContainer = ui;
        _rewards.bonusText = MakeLabel("Bonus", ui);
        _rewards.coin2xText = MakeLabel("Coin2x", ui);
        _rewards.goldText = MakeLabel("Gold", ui);
        _rewards.coinDoublerTargetFoundCanvas = new SceneObject("Doubler", rect: true).AddComponent<FadeGroup>();
        // Starts invisible, so a badge seen near full alpha was raised by the payment.
        _rewards.coinDoublerTargetFoundCanvas.alpha = 0f;
        _rewards.coinDoublerFrontCoin = new SceneObject("Front").transform;
        _rewards.coinDoublerBackCoin = new SceneObject("Back").transform;
        _rewards.targetLoupe = new SceneObject("Loupe").transform;
        _rewards.targetLoupe.position = new Vector3(100, 200, 0);
        _rewards.addDisplayedPowerUpCurrency = () => _flowersCounted++;
        _savedHaptics = Haptic.output;
        Haptic.output = new CountingRumble(() => _rumbles++);
    }

    public override void Dispose()
    {
        Haptic.output = _savedHaptics;
        base.Dispose();
    }

    private sealed class CountingRumble(Action rumble) : IHapticOutput
    {
        public bool isAvailable => true;

        public void Rumble(float left, float right, float seconds) => rumble();
    }

    private static Label MakeLabel(string name, Transform parent)
    {
        var o = new SceneObject(name, rect: true);
        o.transform.SetParent(parent, false);
        var label = o.AddComponent<Label>();
        label.SetAlpha(0f);
        return label;
    }

    /// <summary>
    /// Steps a payment to its end, for at most 10 seconds, and fails on a logged error. Watch also
    /// runs once before the frames, so a text set while the routine starts is recorded with the
    /// starting time.
    /// </summary>
    private void Pay(int gold, bool flowers, Action? everyFrame = null)
    {
        using var log = Log.Capture();
        var routine = _rewards.StartRoutine(_rewards.AddCoins(gold, flowers));
        Watch();
        Assert.True(Host.RunUntil(() =>
        {
            Watch();
            everyFrame?.Invoke();
            return !routine.isRunning;
        }, 10f));
        Assert.Empty(log.Errors);
    }

    // The label's text as seen after each frame, with the frame's time.
    private void Watch()
    {
        var text = _rewards.bonusText!.text;
        // Empty text before the first count is skipped; after that a text that stays for many
        // frames is recorded once.
        if (_bonus.Count == 0 ? text.Length > 0 : _bonus[^1].text != text)
        {
            _bonus.Add((Time.time, text));
        }
    }

    /// <summary>
    /// The coins share two seconds: 2 / 10 = 0.2 s or 2 / 20 = 0.1 s apart. This overload pays the
    /// amount as given, so 20 with the multiplier active still adds 20.
    /// </summary>
    [Theory]
    [InlineData(10, false, 0.2f)]
    [InlineData(20, true, 0.1f)]
    public void The_label_counts_each_coin_and_all_coins_leave_within_two_seconds(int gold, bool doubled, float step)
    {
        GameServices.current.powerUps = new FakePowerUps { activePowerUpType = doubled ? PowerUpType.CoinMultiplier : PowerUpType.None };
        _rewards.currentGold = 500;
        var badgeShown = false;
        var started = Time.time;

        // Both badge parts must be nearly opaque in the same frame; the flag keeps that moment
        // after they fade out.
        Pay(gold, flowers: false, () => badgeShown |= _rewards.coinDoublerTargetFoundCanvas!.alpha > 0.99f && _rewards.coin2xText!.color.a > 0.99f);

        // "+0" is replaced by "+1" in the frame the payment starts.
        var counts = _bonus.Select(b => b.text).ToArray();
        Assert.Equal(Enumerable.Range(1, gold).Select(i => "+" + i), counts);
        Assert.Equal(started, _bonus[0].time);
        for (var i = 1; i < _bonus.Count; i++)
        {
            Assert.InRange(_bonus[i].time - _bonus[i - 1].time, step - 0.02f, step + 0.02f);
        }

        // The first coin counts at time zero, so the last comes gold - 1 steps later: 9 × 0.2 =
        // 1.8 s or 19 × 0.1 = 1.9 s.
        Assert.InRange(_bonus[^1].time - started, 2f - step - 0.05f, 2f);
        Assert.Equal(500 + gold, _rewards.currentGold);
        Assert.Equal((500 + gold).ToString(), _rewards.goldText!.text);
        Assert.Equal(doubled, badgeShown);
        Assert.Equal(0f, _rewards.coinDoublerTargetFoundCanvas!.alpha, 3);
        Assert.Equal(0f, _rewards.bonusText!.color.a, 3);
        Assert.Equal(gold, _haptics);

        // Every coin went back to its pool; none was made on the way.
        Assert.Equal(0, Manager.spawnedCount);
        Assert.Equal(20, Manager.GetPool(Template)!.idleCount);
    }

    [Fact]
    public void Coins_fly_from_the_loupe_to_the_burst_reach()
    {
        var farthest = 0f;
        var pool = Manager.GetPool(Template)!;

        // The distance has to be sampled during the flight, because the coins are back in the pool
        // once the payment ends.
        Pay(3, flowers: false, () =>
        {
            foreach (var o in ActiveCoins())
            {
                farthest = MathF.Max(farthest, Vector3.Distance(o.transform.position, new Vector3(100, 200, 0)));
            }
        });

        Assert.InRange(farthest, 700f, 800.5f);
        Assert.Equal(20, pool.idleCount);
    }

    /// <summary>
    /// The labels are children of the same container, so coins are picked out by name.
    /// </summary>
    private IEnumerable<SceneObject> ActiveCoins()
    {
        var ui = _rewards.coinsContainer!;
        for (var i = 0; i < ui.childCount; i++)
        {
            var child = ui.GetChild(i).sceneObject;
            if (child.name == "Coin")
            {
                yield return child;
            }
        }
    }

    /// <summary>
    /// Each flower adds one impact to the ten from the coins, 10 + 5 = 15. A created count still at
    /// 5 shows the burst made no new pieces.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void Flowers_burst_only_when_the_find_pays_them(bool flowers, int expected)
    {

        Pay(10, flowers);

        Assert.Equal(expected, _flowersCounted);
        Assert.Equal(10 + expected, _haptics);
        Assert.Equal(5, Manager.GetPool(_flower)!.idleCount);
        Assert.Equal(5, Manager.GetPool(_flower)!.createdCount);
    }

    /// <summary>
    /// A ten-coin payment counts for 1.8 s, so at 0.5 s it is still running. Deactivating the
    /// object must return the pieces at once, with no further frame.
    /// </summary>
    [Fact]
    public void Closing_the_screen_mid_payment_sends_flying_coins_home()
    {
        _rewards.StartRoutine(_rewards.AddCoins(10, true));
        Host.RunFor(0.5f);
        Assert.True(Manager.spawnedCount > 0);

        _rewards.sceneObject.SetActive(false);

        Assert.Equal(0, Manager.spawnedCount);
        Assert.Equal(20, Manager.GetPool(Template)!.idleCount);
        Assert.Equal(5, Manager.GetPool(_flower)!.idleCount);
    }

    /// <summary>
    /// Pieces take slots of 0.25 s from 0.5 s on, so the end is 0.5 + 4 × 0.25 = 1.5. All four
    /// leave the pool during setup, but the callback waits for the sequence: at 0.6 s one has run,
    /// as the next slot is at 0.75 s.
    /// </summary>
    [Fact]
    public void The_general_burst_spaces_its_pieces_on_a_sequence_and_sends_them_home()
    {
        var sequence = Peekhaven.Engine.Tweening.Tween.Sequence();
        var pieces = 0;

        var end = CoinRewards.SpawnEffectBurst(_flower, _rewards.coinsContainer, new Vector3(5, 5, 0), 4, 300f, 0.25f, sequence, 0.5f, () => pieces++);

        Assert.Equal(1.5f, end, 4);
        Assert.Equal(4, Manager.spawnedCount);
        Host.RunFor(0.6f);
        Assert.Equal(1, pieces);
        Host.RunFor(2f);
        Assert.Equal(4, pieces);
        Assert.Equal(0, Manager.spawnedCount);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void A_category_target_pays_flowers_except_in_the_daily_level(bool daily, int flowers)
    {
        var target = new SceneObject("Fisher").AddComponent<Target>();
        target.gold = 4;
        target.category = new TargetCategory();

        Pay(target, daily);

        Assert.Equal(flowers, _flowersCounted);
        Assert.Equal(4, _rewards.currentGold);
    }

    /// <summary>
    /// The overload taking a target applies the multiplier itself: 10 × 2 = 20.
    /// </summary>
    [Fact]
    public void A_doubled_target_pays_its_multiplied_coins_with_the_badge()
    {
        GameServices.current.powerUps = new FakePowerUps { activePowerUpType = PowerUpType.CoinMultiplier, coinMultiplier = 2 };
        var target = new SceneObject("Fisher").AddComponent<Target>();
        target.gold = 10;
        var badge = false;

        Pay(target, false, () => badge |= _rewards.coin2xText!.color.a > 0.99f);

        Assert.Equal(20, _rewards.currentGold);
        Assert.Equal("+20", _bonus[^1].text);
        Assert.True(badge);
    }

    private void Pay(Target target, bool daily, Action? everyFrame = null)
    {
        var routine = _rewards.StartRoutine(_rewards.AddCoins(target, daily));
        Assert.True(Host.RunUntil(() =>
        {
            Watch();
            everyFrame?.Invoke();
            return !routine.isRunning;
        }, 10f));
    }

    /// <summary>
    /// Without gold the request for flowers has no effect either.
    /// </summary>
    [Fact]
    public void A_find_worth_nothing_shows_nothing()
    {
        Pay(0, flowers: true);

        Assert.Empty(_bonus);
        Assert.Equal(0, _flowersCounted);
    }

    /// <summary>
    /// Counting starts after about 0.5 s and spreads 250 over 3 s. At 0.45 + 1.55 = 2 s some 250 ×
    /// 1.5 / 3 = 125 are counted, and by 3.6 s all are, with one impact each.
    /// </summary>
    [Fact]
    public void A_category_reward_counts_up_over_three_seconds_after_a_pause()
    {
        _rewards.AddPowerUpCategoryCompletionCurrency(250);

        Host.RunFor(0.45f);
        Assert.Equal(0, _flowersCounted);
        Host.RunFor(1.55f);
        Assert.InRange(_flowersCounted, 115, 135);
        Host.RunFor(1.6f);
        Assert.Equal(250, _flowersCounted);
        Assert.Equal(250, _haptics);
    }

    [Fact]
    public void A_category_reward_of_nothing_counts_nothing()
    {
        _rewards.AddPowerUpCategoryCompletionCurrency(0);
        Host.RunFor(1f);
        Assert.Equal(0, _flowersCounted);
    }
}
