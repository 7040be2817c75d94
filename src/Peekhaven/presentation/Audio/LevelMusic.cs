using Peekhaven.Engine;
using Peekhaven.Engine.Audio;

namespace Peekhaven.Presentation;

/// <summary>Level music with a layered second track that comes in, in sync, after a delay.</summary>
public sealed class LevelMusic : Component
{
    public AudioSource? musicTrack;
    public AudioSource? additiveTrack;
    public float additiveStartTime = 30f;

    /// <summary>Zen's calmer piece, played instead of the level music and its layer.</summary>
    public AudioSource? zenTrack;

    private float _timer;

    protected override void Awake()
    {
        // One start time for both keeps the layer on the beat.
        var at = AudioSettings.dspTime;
        musicTrack?.PlayScheduled(at);
        additiveTrack?.PlayScheduled(at);
    }

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer >= additiveStartTime)
        {
            if (additiveTrack != null)
            {
                additiveTrack.volume = 1f;
            }

            enabled = false;
        }
    }

    public void PlayZen()
    {
        if (zenTrack == null || zenTrack.isPlaying)
        {
            return;
        }

        musicTrack?.Stop();
        additiveTrack?.Stop();
        zenTrack.Play();
        enabled = false;
    }
}
