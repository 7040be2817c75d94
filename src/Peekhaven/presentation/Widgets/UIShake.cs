/*
 * Offsets a rect from the position it had at Start, changing direction at intervals.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Jitters a rect around its resting spot, picking a new direction every <see cref="shakeDelay"/> seconds.</summary>
public class UIShake : Component
{
    public float shakeStrength = 2f;
    public float shakeDelay = 0.05f;
    public float intensity = 1f;

    private float _time;
    private Vector2 _direction;
    private Vector2 _originalPosition;

    protected override void Start()
    {
        _originalPosition = rectTransform?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (rectTransform is not { } rt)
        {
            return;
        }

        _time += Time.deltaTime;
        // The direction starts at zero, so the rect rests until the first delay has passed.
        if (_time >= shakeDelay)
        {
            _direction = RandomDirection.Next();
            _time = 0f;
        }

        // Computed from the stored position so offsets do not add up; this also overwrites
        // movement that other code gives the rect.
        rt.anchoredPosition = _originalPosition + (_direction * shakeStrength * intensity);
    }
}
