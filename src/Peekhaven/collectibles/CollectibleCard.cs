using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Collectibles;

/// <summary>
/// A card that leans against its own movement and settles back, with a shadow that deepens as it turns. The
/// interface draws flat, so the card's turn about the x and y axes shows as the foreshortening an upright card
/// would have (its width by the cosine of the y angle, its height by that of the x angle); z is a plain rotation.
/// </summary>
public sealed class CollectibleCard : Component
{
    /// <summary>The rect the turn is drawn on; the card's own transform keeps its place and size for moves and zooms.</summary>
    public RectTransform? tilt;

    /// <summary>Scaled by the pulse.</summary>
    public RectTransform? container;

    public Image? background;
    public Image? back;
    public Image? shadow;
    public SkeletalEffectGenerator? effectGenerator;
    public float forceMultiplier = 0.06f;
    public float minDegrees = -24f;
    public float maxDegrees = 24f;
    public float restSeconds = 1f;
    public float shadowOpacity = 0.45f;
    public float shadowMaxOpacityAngle = 20f;
    public bool isDragActive = true;

    public const float PulseScale = 1.05f;
    public const float PulseStep = 0.1f;
    public const float PulseRest = 0.75f;

    private Vector3 _prevPos;
    private Vector3 _originalAngles;
    private Vector3 _angles;
    private float _rollDeg;
    private float _rollVel;
    private float _pitchDeg;
    private float _pitchVel;
    private Sequence? _pulseSequence;
    private bool _recorded;

    /// <summary>The card's turn in degrees about x, y and z.</summary>
    public Vector3 localAngles
    {
        get => _angles;
        set
        {
            _angles = value;
            ApplyAngles();
        }
    }

    public float pitchDegrees => _pitchDeg;

    public float rollDegrees => _rollDeg;

    public bool isPulsing => _pulseSequence != null && _pulseSequence.IsActive();

    protected override void Awake() => Record();

    private void Record()
    {
        if (_recorded)
        {
            return;
        }

        _recorded = true;
        _originalAngles = new Vector3(0f, 0f, tilt?.localRotation ?? 0f);
        _angles = _originalAngles;
        _prevPos = transform.position;
    }

    protected override void Update()
    {
        var pos = transform.position;
        var d = pos - _prevPos;
        if (d.LengthSquared() > float.Epsilon)
        {
            _pitchDeg = Math.Clamp(_pitchDeg + (d.Y * forceMultiplier), minDegrees, maxDegrees);
            _rollDeg = Math.Clamp(_rollDeg - (d.X * forceMultiplier), minDegrees, maxDegrees);
        }

        var smooth = restSeconds * 0.1f;
        _pitchDeg = MathUtil.SmoothDamp(_pitchDeg, 0f, ref _pitchVel, smooth);
        _rollDeg = MathUtil.SmoothDamp(_rollDeg, 0f, ref _rollVel, smooth);
        _prevPos = pos;
        if (isDragActive)
        {
            localAngles = new Vector3(_originalAngles.X + _pitchDeg, _originalAngles.Y + _rollDeg, _originalAngles.Z);
        }

        UpdateShadow();
    }

    public void ResetDragVelocity()
    {
        Record();
        _rollDeg = _rollVel = _pitchDeg = _pitchVel = 0f;
        _prevPos = transform.position;
        localAngles = _originalAngles;
        UpdateShadow();
    }

    /// <summary>Face down while locked.</summary>
    public void SetLocked(bool locked)
    {
        back?.sceneObject.SetActive(locked);
        background?.sceneObject.SetActive(!locked);
    }

    public bool isLocked => back != null && back.sceneObject.activeSelf;

    public void SetFace(Sprite? sprite)
    {
        if (background != null)
        {
            background.sprite = sprite;
        }
    }

    /// <summary>Turns the card to <paramref name="angles"/> (degrees) over <paramref name="seconds"/>.</summary>
    public Tween TweenAngles(Vector3 angles, float seconds)
        => Tween.To(() => localAngles, v => localAngles = v, angles, seconds).SetEase(Ease.Linear).SetTarget(this);

    /// <summary>A short double beat every second and a half, until stopped.</summary>
    public void Pulse()
    {
        StopPulse();
        if (container == null)
        {
            return;
        }

        var c = container;
        var seq = Tween.Sequence();
        seq.AppendInterval(PulseRest);
        for (var i = 0; i < 4; i++)
        {
            seq.Append(c.TweenScale(i % 2 == 0 ? PulseScale : 1f, PulseStep));
        }

        seq.AppendInterval(PulseRest);
        seq.SetLoops(-1);
        _pulseSequence = seq;
    }

    public void StopPulse()
    {
        _pulseSequence?.Kill();
        _pulseSequence = null;
        if (container != null)
        {
            container.localScale = Vector3.One;
        }
    }

    private void ApplyAngles()
    {
        if (tilt == null)
        {
            return;
        }

        const float toRad = MathF.PI / 180f;
        tilt.localRotation = _angles.Z;
        tilt.localScale = new Vector3(MathF.Cos(_angles.Y * toRad), MathF.Cos(_angles.X * toRad), 1f);
    }

    private void UpdateShadow()
    {
        if (shadow == null || shadowMaxOpacityAngle <= 0f)
        {
            return;
        }

        var y = SignedAngle(_angles.Y);
        shadow.color = shadow.color.WithAlpha(MathUtil.Clamp01(MathF.Abs(y) / shadowMaxOpacityAngle) * shadowOpacity);
    }

    /// <summary>An angle in degrees brought into −180…180.</summary>
    public static float SignedAngle(float degrees)
    {
        var a = degrees % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    protected override void OnDestroy() => _pulseSequence?.Kill();
}
