/*
 * Keeps an on/off state that the manager reads together with coinMultiplier; no coins are counted
 * here. UsePowerUp switches it on and, when _useTimer is set, fills a timer that Update runs down,
 * blinking near the end and stopping itself at zero. Without the timer it stays on until
 * StopPowerUp is called. The blink is held in one sequence handle, so a restart, a stop or
 * destruction can kill it.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;

namespace Peekhaven.PowerUps;

/// <summary>Multiplies the coins of the find it is used on; an indicator shows it is on, and an optional timer runs it down.</summary>
public sealed class PowerUpCoinMultiplier : Component, PowerUp
{
    public float powerUpDuration;
    public float flashDuration;
    public int flashCount;
    public int coinMultiplier = 5;
    public bool _useTimer;

    public Image? _fillCoinTimer;
    public FadeGroup? _coinTimerUI;
    public AnimateInObject? _buttonAnimator;

    /// <summary>Played when the doubling starts; the tick when its timer starts blinking.</summary>
    public AudioSource? useSound;
    public AudioSource? tickSound;

    private float _curPowerUpTimeRemaining;
    private bool _powerUpEnabled;
    private bool _flashing;
    private Sequence? _flashSequence;

    public float timeRemaining => _curPowerUpTimeRemaining;

    public PowerUpType Type() => PowerUpType.CoinMultiplier;

    public bool PowerUpEnabled() => _powerUpEnabled;

    public void UsePowerUp()
    {
        useSound?.Play();
        if (_buttonAnimator != null)
        {
            StartRoutine(_buttonAnimator.AnimateIn());
        }

        _powerUpEnabled = true;
        if (_useTimer)
        {
            SetFill(1f);
            _flashing = false;
            _curPowerUpTimeRemaining = powerUpDuration;
        }
    }

    public void StopPowerUp()
    {
        // The timer may have stopped it before the manager does; a second stop must not play the
        // out animation again.
        if (!_powerUpEnabled)
        {
            return;
        }

        _powerUpEnabled = false;
        _flashSequence?.Kill();
        if (_buttonAnimator != null)
        {
            StartRoutine(_buttonAnimator.AnimateOut());
        }
    }

    /// <summary>
    /// The countdown runs in Update instead, as the target's position plays no part in it.
    /// </summary>
    public void UpdatePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition) { }

    protected override void Update()
    {
        if (!_useTimer || !_powerUpEnabled)
        {
            return;
        }

        if (_curPowerUpTimeRemaining > 0f)
        {
            _curPowerUpTimeRemaining = MathF.Max(0f, _curPowerUpTimeRemaining - Time.deltaTime);
            // With a flashDuration of 0.5 and a flashCount of 4, blinking begins at 2 seconds
            // left; _flashing keeps this to once per use.
            if (!_flashing && _curPowerUpTimeRemaining <= flashDuration * flashCount)
            {
                _flashing = true;
                tickSound?.Play();
                FlashUI();
            }
        }
        else
        {
            // Reached the frame after the time hits zero, since the clamp above leaves exactly 0.
            StopPowerUp();
        }

        // A duration of zero gives an empty fill instead of a division by zero.
        SetFill(powerUpDuration > 0f ? _curPowerUpTimeRemaining / powerUpDuration : 0f);
    }

    /// <summary>The timer blinks while it runs out, then fades away.</summary>
    public void FlashUI()
    {
        var group = _coinTimerUI;
        if (group == null)
        {
            return;
        }

        _flashSequence?.Kill();
        var s = Tween.Sequence();

        // Reduced motion: no blinking, the timer just fades over the same time.
        if (Comfort.ComfortMotion.reduced)
        {
            s.Append(group.TweenFade(0f, flashDuration * (flashCount + 1)));
            _flashSequence = s;
            return;
        }

        for (var i = 0; i < flashCount; i++)
        {
            // For a flashCount of 3 the targets run 1, 0, 1, and the closing fade below goes to 0.
            s.Append(group.TweenFade(i % 2 == 0 ? 1f : 0f, flashDuration));
        }

        s.Append(group.TweenFade(0f, flashDuration));
        _flashSequence = s;
    }

    protected override void OnDestroy() => _flashSequence?.Kill();

    private void SetFill(float fill)
    {
        if (_fillCoinTimer != null)
        {
            _fillCoinTimer.fillAmount = fill;
        }
    }
}
