/*
 * Rebuilds a source's rolloff curve each frame from the camera's half width, so the sound's reach
 * grows and shrinks with the zoom. Awake finds the camera through the active listener's parents
 * and starts the sound; LateUpdate looks again if the camera is gone, then hands the curve from
 * BuildCurve to the source.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Presentation;

/// <summary>A map sound heard across the visible screen, fading out just past its edges; follows the zoom.</summary>
public sealed class AudioSourceScreen : Component
{
    public float screenFalloffPercentage = 0.2f;
    public float falloffDistance = 4f;

    private readonly Curve _curve = new();
    private AudioSource? _audioSource;
    private AudioListener? _audioListener;
    private Camera? _camera;

    public Curve curve => _curve;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        FindListener();
        _audioSource?.PlayScheduled(AudioSettings.dspTime);
    }

    protected override void LateUpdate()
    {
        if (_audioSource == null)
        {
            return;
        }

        if (_camera == null || _camera.IsDestroyed)
        {
            FindListener();
            if (_camera == null)
            {
                return;
            }
        }

        // Half the view's width: a size of 5 at aspect 1.6 gives 8, and with a falloffDistance of
        // 4 the source reaches 12.
        var half = _camera.orthographicSize * _camera.aspect;
        BuildCurve(_curve, half, screenFalloffPercentage, falloffDistance);
        _audioSource.maxDistance = half + falloffDistance;
        _audioSource.rolloffMode = AudioRolloffMode.Custom;
        _audioSource.SetCustomCurve(_curve);
    }

    /// <summary>Straight from full volume at the centre to 1 − percentage at the screen edge, then flat down to 0.</summary>
    public static void BuildCurve(Curve curve, float half, float screenFalloffPercentage, float falloffDistance)
    {
        curve.Clear();
        var edge = 1f - screenFalloffPercentage;
        // With half 10 and a percentage of 0.2, edge is 0.8 and slope -0.02 per unit, which as
        // tangent of both keys keeps the line straight; the test avoids dividing by a half of 0.
        var slope = half > 0f ? (edge - 1f) / half : 0f;
        curve.AddKey(new Curve.Key(0f, 1f, slope, slope));
        curve.AddKey(new Curve.Key(half, edge, slope, slope));
        curve.AddKey(new Curve.Key(half + falloffDistance, 0f, 0f, 0f));
    }

    private void FindListener()
    {
        _audioListener = AudioListener.active;
        _camera = _audioListener?.GetComponentInParent<Camera>();
    }
}
