/*
 * Sets a source's volume each frame from the listener's distance to a rectangle centred on this
 * object. Awake starts the sound; Update makes sure of a listener and passes its X and Y to
 * VolumeAt, which turns the distance from DistancePointToRectangle into a linear fade.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.Presentation;

/// <summary>A map sound heard near a rectangle: full inside, fading to silence over <see cref="falloff"/>.</summary>
public sealed class AudioSourceRect : Component
{
    public Vector2 size = Vector2.One;
    public float falloff = 1f;

    private AudioSource? _audioSource;
    private AudioListener? _audioListener;

    public static float DistancePointToRectangle(Vector2 point, Rect rect)
    {
        // Each axis gives the gap to the nearer edge, or 0 between the edges; two gaps meet at a
        // corner, so 3 and 4 give 5.
        var dx = point.X < rect.xMin ? rect.xMin - point.X : point.X > rect.xMax ? point.X - rect.xMax : 0f;
        var dy = point.Y < rect.yMin ? rect.yMin - point.Y : point.Y > rect.yMax ? point.Y - rect.yMax : 0f;
        return dx == 0f ? dy : dy == 0f ? dx : MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>The volume heard at a listener point.</summary>
    public float VolumeAt(Vector2 listener)
    {
        var p = transform.position;
        var rect = new Rect(p.X - (size.X / 2f), p.Y - (size.Y / 2f), size.X, size.Y);
        var d = DistancePointToRectangle(listener, rect);
        // With falloff 2, a distance of 0.5 gives 0.75 and 2 or more gives 0; a falloff of 0 or
        // less skips the division and cuts hard at the edge.
        return falloff > 0f ? MathUtil.Lerp(1f, 0f, MathUtil.Clamp01(d / falloff)) : d > 0f ? 0f : 1f;
    }

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _audioListener = AudioListener.active;
        _audioSource?.PlayScheduled(AudioSettings.dspTime);
    }

    protected override void Update()
    {
        if (_audioSource == null)
        {
            return;
        }

        if (_audioListener == null || _audioListener.IsDestroyed)
        {
            _audioListener = AudioListener.active;
            if (_audioListener == null)
            {
                return;
            }
        }

        var l = _audioListener.transform.position;
        _audioSource.volume = VolumeAt(new Vector2(l.X, l.Y));
    }
}
