using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.PowerUps;

/// <summary>An arrow on the loupe's rim pointing to the target; it fades away once the target is near.</summary>
public sealed class PowerUpArrow : Component, PowerUp
{
    public Image? arrow;

    /// <summary>What turns to the direction: the arrow itself, or a frame it sits on that follows the loupe's size.</summary>
    public RectTransform? orbit;

    /// <summary>Pictures drawn for each direction (lit from the same side whichever way the arrow turns).</summary>
    public Sprite?[] arrowSprites = Array.Empty<Sprite?>();

    /// <summary>Played when the arrow starts; the soft return sound when it shows again after the view was near.</summary>
    public AudioSource? useSound;
    public AudioSource? returnSound;

    public int imagesPerQuadrant = 4;
    public float offsetBetweenImages;

    /// <summary>Map pixels; the matching distance of play unless set.</summary>
    public float disappearDistance;

    private bool _powerUpEnabled;
    private bool _targetArrowVisible;
    private bool _shownSinceUse;

    public bool targetArrowVisible => _targetArrowVisible;

    protected override void Awake()
    {
        if (arrow != null)
        {
            arrow.color = arrow.color.WithAlpha(0f);
        }

        offsetBetweenImages = 90f / imagesPerQuadrant;
    }

    public PowerUpType Type() => PowerUpType.Arrow;

    public bool PowerUpEnabled() => _powerUpEnabled;

    public void UsePowerUp()
    {
        _powerUpEnabled = true;
        _shownSinceUse = false;
        useSound?.Play();
    }

    public void StopPowerUp()
    {
        _powerUpEnabled = false;
        if (_targetArrowVisible)
        {
            _targetArrowVisible = false;
            Fade(0f);
        }
    }

    public void UpdatePowerUp(Vector2 targetPosition, Vector2 targetLoupPosition)
    {
        var d = targetPosition - targetLoupPosition;
        var theta = Angle(d);
        if (arrow != null)
        {
            (orbit ?? arrow.rectTransform!).localRotation = theta;
            var index = PictureIndex(theta, imagesPerQuadrant, offsetBetweenImages);
            if (index >= 0 && index < arrowSprites.Length && arrowSprites[index] is { } sprite && arrow.sprite != sprite)
            {
                arrow.sprite = sprite;
                arrow.SetNativeSize();
            }
        }

        var visible = d.Length() > disappearDistance;
        if (visible != _targetArrowVisible)
        {
            _targetArrowVisible = visible;
            Fade(visible ? 1f : 0f);
            if (visible)
            {
                if (_shownSinceUse)
                {
                    returnSound?.Play();
                }

                _shownSinceUse = true;
            }
        }
    }

    /// <summary>Direction of <paramref name="d"/> in degrees, counter-clockwise from +x.</summary>
    public static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);

    /// <summary>Which of the direction pictures shows at angle <paramref name="theta"/>; neighbouring quarters share their edge picture.</summary>
    public static int PictureIndex(float theta, int imagesPerQuadrant, float offsetBetweenImages)
    {
        theta -= (MathF.Ceiling((theta + 180f) / 360f) - 1f) * 360f;
        int q;
        float r;
        if (theta < -90f)
        {
            q = 1;
            r = theta + 90f;
        }
        else if (theta < 0f)
        {
            q = 0;
            r = theta;
        }
        else if (theta <= 90f)
        {
            q = 3;
            r = theta - 90f;
        }
        else
        {
            q = 2;
            r = theta - 180f;
        }

        var b = (int)MathF.Round(MathF.Abs(r / offsetBetweenImages), MidpointRounding.ToEven);
        return (b % (imagesPerQuadrant + 1)) + (q * imagesPerQuadrant);
    }

    private void Fade(float alpha)
    {
        if (arrow != null)
        {
            Tweens.Kill(arrow);
            arrow.TweenFade(alpha, 0.15f).SetRecyclable();
        }
    }
}
