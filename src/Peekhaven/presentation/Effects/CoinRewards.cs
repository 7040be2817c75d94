using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Play;
using Peekhaven.Pooling;
using Peekhaven.PowerUps;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// Shows what a find pays: coins burst from the loupe while the "+N" label and the counter count up one by
/// one, the 2x badge when coins are doubled, and the flower pieces of a category target. The record has
/// already been credited; this only shows it.
/// </summary>
public class CoinRewards : Component
{
    public const float BurstDistance = 800f;

    /// <summary>All coins of a find leave within this many seconds, whatever their number.</summary>
    public const float CoinSpread = 2f;

    public const float CategoryCountUpDuration = 3f;

    public SceneObject? coinTemplate;
    public SceneObject? powerUpCurrencyTemplate;
    public Transform? coinsContainer;
    public Label? bonusText;
    public Label? coin2xText;
    public FadeGroup? coinDoublerTargetFoundCanvas;
    public Transform? coinDoublerFrontCoin;
    public Transform? coinDoublerBackCoin;
    public AudioSource? coinSound;
    public Label? goldText;
    public Transform? targetLoupe;
    public int powerUpCurrencyReward = 5;

    /// <summary>
    /// Adds one to the power-up manager's displayed currency and bounces the store's label; unset until the
    /// power-ups exist, and then the pieces only fly.
    /// </summary>
    public Action? addDisplayedPowerUpCurrency;

    /// <summary>Overrides whether coins are doubled; unset, it is whether the coin multiplier is the active power-up.</summary>
    public Func<bool>? coinMultiplierEnabled;

    /// <summary>Overrides the light-impact haptic; unset, the engine's preset plays.</summary>
    public Action? playLightImpact;

    public bool coinMultiplierOn => coinMultiplierEnabled?.Invoke() ?? Shell.GameServices.current.powerUps.coinMultiplierShowing;

    private static readonly CoinPayment Nothing = new();

    private readonly ObjectPool<CoinPayment> _payments = new(2);
    private readonly List<CoinPayment> _activePayments = new(2);
    private int _currentGold;
    private Routine? _countUpRoutine;

    /// <summary>The coin counter as shown; reset from the record when the counter reloads.</summary>
    public int currentGold
    {
        get => _currentGold;
        set
        {
            _currentGold = value;
            ShowGold();
        }
    }

    /// <summary>The payment of a find of <paramref name="target"/>; no flowers in the daily level.</summary>
    public IEnumerator AddCoins(Target target, bool dailyLevel)
    {
        powerUpCurrencyReward = target.powerUpCurrencyReward;
        return AddCoins(target.goldReward, target.category != null && !dailyLevel);
    }

    /// <summary>
    /// The payment of one find. <paramref name="goldReward"/> already includes any multiplier; flowers are paid
    /// for a category target outside the daily level. The caller waits for it (yield it from a routine).
    /// </summary>
    public IEnumerator AddCoins(int goldReward, bool paysPowerUpCurrency)
    {
        var a = goldReward;
        if (a < 1)
        {
            return Nothing;
        }

        var s = _payments.Get();
        s.Begin(this);
        _activePayments.Add(s);
        if (bonusText != null)
        {
            bonusText.text = "+0";
        }

        var doubled = coinMultiplierOn;
        var p = coinDoublerFrontCoin != null ? coinDoublerFrontCoin.position : Vector3.Zero;
        if (doubled)
        {
            s.Fade(0f, coinDoublerTargetFoundCanvas, 1f, 0.3f);
            s.Move(0f, coinDoublerFrontCoin, p + new Vector3(-20, -18, 0), 0.2f);
            s.Move(0f, coinDoublerBackCoin, p + new Vector3(20, 18, 0), 0.2f);
            s.Fade(0.3f, coin2xText, 1f, 0.3f);
        }

        if (bonusText != null)
        {
            s.Fade(0f, bonusText, 1f, 0.3f);
            var label = bonusText.rectTransform;
            if (label != null)
            {
                label.anchoredPosition = new Vector2(label.anchoredPosition.X, 0f);
                s.AnchorY(0f, label, 70f, 1.5f);
            }
        }

        var interval = CoinSpread / a;
        var from = LoupePosition();
        if (paysPowerUpCurrency)
        {
            var t = 0f;
            for (var k = 0; k < powerUpCurrencyReward; k++, t += interval)
            {
                var piece = PoolManagerExtensions.Spawn(powerUpCurrencyTemplate, coinsContainer);
                if (piece != null)
                {
                    s.FlowerPiece(t);
                    AddFlight(s, t, piece, from, BurstDistance);
                }
            }
        }

        for (var i = 1; i <= a; i++)
        {
            var coin = PoolManagerExtensions.Spawn(coinTemplate, coinsContainer);
            if (coin == null)
            {
                continue;
            }

            var t = (i - 1) * interval;
            s.CountCoin(t, i);
            AddFlight(s, t, coin, from, BurstDistance);
        }

        s.Fade(s.end, bonusText, 0f, 0.3f);
        if (doubled)
        {
            var end = a * CoinSpread / a;
            s.Fade(end, coin2xText, 0f, 0.1f);
            s.Fade(end, coinDoublerTargetFoundCanvas, 0f, 0.3f);
            s.Move(end, coinDoublerFrontCoin, p, 0.01f);
            s.Move(end, coinDoublerBackCoin, p, 0.01f);
        }

        return s;
    }

    /// <summary>A burst from the loupe with the usual reach; returns the time after the last insert.</summary>
    public float SpawnEffectBurst(SceneObject? template, Transform? parent, int spawnCount, float interval, Sequence sequence, float t, Action? perEffect)
        => SpawnEffectBurst(template, parent, LoupePosition(), spawnCount, BurstDistance, interval, sequence, t, perEffect);

    /// <summary>
    /// Pooled copies of <paramref name="template"/> fly out from <paramref name="position"/> in random
    /// directions, one every <paramref name="interval"/> seconds from <paramref name="t"/> on
    /// <paramref name="sequence"/>; returns the time after the last insert.
    /// </summary>
    public static float SpawnEffectBurst(SceneObject? template, Transform? parent, Vector3 position, int spawnCount, float distance,
        float interval, Sequence sequence, float t, Action? perEffect)
    {
        for (var i = 0; i < spawnCount; i++)
        {
            var copy = PoolManagerExtensions.Spawn(template, parent);
            if (copy == null)
            {
                // Nothing to show, but later pieces keep their time.
                t += interval;
                continue;
            }

            copy.transform.position = position;
            copy.transform.localScale = Vector3.Zero;
            var sub = Tween.Sequence().InsertCallback(0f, () =>
            {
                perEffect?.Invoke();
                Haptic.Play(HapticType.LightImpact);
            });
            AddFlight(sub, copy, position, distance);
            sequence.Insert(t, sub);
            t += interval;
        }

        return t;
    }

    /// <summary>
    /// Counts a category reward into the displayed flower total over 3 s after a short pause, whatever its
    /// size. The record was credited by the screen that calls this.
    /// </summary>
    public void AddPowerUpCategoryCompletionCurrency(int rewardCount)
    {
        if (rewardCount <= 0)
        {
            return;
        }

        StopRoutine(_countUpRoutine);
        _countUpRoutine = StartRoutine(CategoryCountUp(rewardCount));
    }

    private IEnumerator CategoryCountUp(int rewardCount)
    {
        var s = Tween.Sequence().AppendInterval(0.5f);
        var step = CategoryCountUpDuration / rewardCount;
        for (var i = 0; i < rewardCount; i++)
        {
            s.AppendCallback(CountCategoryStep);
            s.AppendInterval(step);
        }

        yield return s.WaitForCompletion();
        _countUpRoutine = null;
    }

    private static void AddFlight(CoinPayment s, float t, SceneObject copy, Vector3 from, float distance)
    {
        var theta = Rng.Range(0, 360) * (MathF.PI / 180f);
        var tr = copy.transform;
        tr.position = from;
        tr.localScale = Vector3.Zero;
        s.Move(t, tr, from + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * distance, 1f);
        s.Scale(t, tr, 1.3f, 0.1f);
        s.Scale(t + 0.9f, tr, 0f, 0.1f);
        s.Recycle(t + 1f, copy);
    }

    internal void PaymentFinished(CoinPayment payment)
    {
        _activePayments.Remove(payment);
        _payments.Return(payment);
    }

    protected override void OnDisable()
    {
        // The routines that stepped the payments stop with this object: send their pieces home now.
        for (var i = _activePayments.Count - 1; i >= 0; i--)
        {
            _activePayments[i].Abort();
        }
    }

    private static void AddFlight(Sequence sub, SceneObject copy, Vector3 from, float distance)
    {
        var theta = Rng.Range(0, 360) * (MathF.PI / 180f);
        var t = copy.transform;
        sub.Insert(0f, t.TweenMove(from + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * distance, 1f));
        sub.Insert(0f, t.TweenScale(1.3f, 0.1f));
        sub.Insert(0.9f, t.TweenScale(0f, 0.1f));
        sub.OnComplete(() => PoolManagerExtensions.Recycle(copy));
    }

    private static void InsertIf(Sequence s, float time, Tween? tween)
    {
        if (tween != null)
        {
            s.Insert(time, tween);
        }
    }

    private Vector3 LoupePosition() => targetLoupe != null ? targetLoupe.position : Vector3.Zero;

    internal void CountCoin(int shown)
    {
        if (bonusText != null)
        {
            bonusText.text = BonusLabel(shown);
        }

        _currentGold = CurrencyManager.GainGold(_currentGold, 1);
        ShowGold();
        PlayCoinSound();
        LightImpact();
    }

    // The burst itself plays the haptic for each piece.
    internal void CountFlowerPiece()
    {
        addDisplayedPowerUpCurrency?.Invoke();
        PlayCoinSound();
    }

    private void CountCategoryStep()
    {
        addDisplayedPowerUpCurrency?.Invoke();
        PlayCoinSound();
        LightImpact();
    }

    internal void LightImpact()
    {
        if (playLightImpact != null)
        {
            playLightImpact();
        }
        else
        {
            Haptic.Play(HapticType.LightImpact);
        }
    }

    private void PlayCoinSound()
    {
        if (coinSound != null && coinSound.clip != null)
        {
            coinSound.PlayOneShot(coinSound.clip);
        }
    }

    private void ShowGold()
    {
        if (goldText == null)
        {
            return;
        }

        // The counter changes on every coin: hand the label characters, not a new string each time.
        Span<char> buffer = stackalloc char[CurrencyManager.MaxDisplayLength];
        CurrencyManager.TryFormatGoldDisplay(_currentGold, buffer, out var written);
        if (!buffer[..written].SequenceEqual(goldText.textSpan))
        {
            goldText.SetText(buffer[..written]);

            // Same rule as the controller's counter: the label is as wide as its text, or "13" wraps onto two lines.
            goldText.rectTransform?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, goldText.preferredWidth);
        }
    }

    // The "+N" texts are made once each: a find should not build a string per coin.
    private static readonly List<string> BonusLabels = new() { "+0" };

    private static string BonusLabel(int n)
    {
        while (BonusLabels.Count <= n)
        {
            BonusLabels.Add("+" + BonusLabels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return BonusLabels[n];
    }
}
