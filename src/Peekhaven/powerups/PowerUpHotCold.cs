using Peekhaven.Engine.Localization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Menus;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.PowerUps;

/// <summary>A thermometer, a tinted screen edge and a tinted ring round the loupe that grow hotter as the view nears the target.</summary>
public sealed class PowerUpHotCold : Component, PowerUp
{
    /// <summary>At this many map pixels or more the scale reads coldest.</summary>
    public const float ColdDistance = 4500f;

    public SceneObject? _hotColdUI;
    public Vignette? _vignette;

    /// <summary>Coldest first.</summary>
    public TemperatureData[] _temeratureData = Array.Empty<TemperatureData>();

    public MultiLevelImage? _thermometerImage;

    /// <summary>The reading in words, for players who cannot rely on the colours (shown in high visibility).</summary>
    public Localize? _temperatureWord;

    /// <summary>The words of the scale, coldest first; a longer scale repeats the last.</summary>
    public static readonly string[] TemperatureTerms =
        { "Light/TempFreezing", "Light/TempCold", "Light/TempWarm", "Light/TempHot", "Light/TempBurning" };
    public RectTransform? _thermometerRect;
    public Image? _viewFinderRing;
    public AnimateInObject? _buttonAnimator;
    public float colorTransitionDuration = 1f;

    /// <summary>Played when the help starts; the tick with every change of reading after the first.</summary>
    public AudioSource? useSound;
    public AudioSource? tickSound;

    /// <summary>Shown with the power-up; faded out while a finger is on the map.</summary>
    public Image? shadow;

    private bool _powerUpEnabled;
    private bool _visible;
    // Kept as a handle so a wiggle per reading change makes no garbage.
    private TweenHandle _wiggleSequence;
    private int _curIndex = -1;

    public int currentIndex => _curIndex;

    public bool visible => _visible;

    protected override void Awake()
    {
        _hotColdUI?.SetActive(false);
        if (_vignette != null)
        {
            _vignette.colorTransitionDuration = colorTransitionDuration;
        }
    }

    protected override void OnDestroy() => _wiggleSequence.Kill();

    public PowerUpType Type() => PowerUpType.HotCold;

    public bool PowerUpEnabled() => _powerUpEnabled;

    public void UsePowerUp()
    {
        _powerUpEnabled = true;
        SetVisible(true);
        useSound?.Play();
    }

    public void StopPowerUp()
    {
        _powerUpEnabled = false;
        SetVisible(false);
    }

    public void UpdatePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition)
        => UpdateTemerature(1f - (Vector2.Distance(targetPosition, targetLoupPosition) / ColdDistance));

    /// <summary>The scale entry for nearness <paramref name="s"/> (1 at the target, 0 or less far away).</summary>
    public static int TemperatureIndex(float s, int entries) => Math.Clamp((int)MathF.Floor(entries * s), 0, Math.Max(0, entries - 1));

    public void UpdateTemerature(float s)
    {
        var n = _temeratureData.Length;
        if (n == 0)
        {
            return;
        }

        var i = TemperatureIndex(s, n);
        var color = _temeratureData[i].color;
        if (_vignette != null)
        {
            _vignette.color = color;
        }

        _thermometerImage?.SetLevel(i);
        if (i != _curIndex)
        {
            _temperatureWord?.SetTerm(TemperatureTerms[Math.Min(i, TemperatureTerms.Length - 1)]);
        }

        if (_viewFinderRing != null)
        {
            Tweens.Kill(_viewFinderRing);
            _viewFinderRing.TweenColor(color, colorTransitionDuration).SetRecyclable();
        }

        if (i != _curIndex)
        {
            Wiggle();
            if (_curIndex >= 0)
            {
                tickSound?.Play();
            }
        }

        _curIndex = i;
    }

    public void FadeShadow(float alpha)
    {
        if (shadow != null)
        {
            Tweens.Kill(shadow);
            shadow.TweenFade(alpha, 0.15f).SetRecyclable();
        }
    }

    private void SetVisible(bool v)
    {
        _visible = v;
        if (v)
        {
            _hotColdUI?.SetActive(true);
        }

        if (_buttonAnimator != null)
        {
            StartRoutine(v ? _buttonAnimator.AnimateIn() : _buttonAnimator.AnimateOut());
        }

        if (_vignette != null)
        {
            _vignette.sceneObject.SetActive(true);
            _vignette.Show(v);
        }

        _viewFinderRing?.sceneObject.SetActive(v);
        FadeShadow(v ? 1f : 0f);
        if (!v)
        {
            _curIndex = -1;
        }
    }

    // A little shake of the thermometer each time the reading changes.
    private void Wiggle()
    {
        _wiggleSequence.Kill();
        var rt = _thermometerRect;
        if (rt == null)
        {
            return;
        }

        // Reduced motion: the reading changes without the shake.
        if (Comfort.ComfortMotion.reduced)
        {
            rt.localRotation = 0f;
            return;
        }

        var s = Tween.Sequence();
        var angle = 5f;
        for (var k = 0; k < 4; k++)
        {
            s.Append(rt.TweenLocalRotate(angle, 0.1f).SetEase(Ease.OutBack));
            angle *= -0.7f;
        }

        s.Append(rt.TweenLocalRotate(0f, 0.05f).SetEase(Ease.OutBack));
        _wiggleSequence = s.Keep();
    }
}
