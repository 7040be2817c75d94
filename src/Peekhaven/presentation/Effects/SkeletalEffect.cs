using Peekhaven.Engine;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Pooling;

namespace Peekhaven.Presentation.Effects;

/// <summary>A pooled skeletal effect that plays its "play" animation once and goes back to its pool.</summary>
public class SkeletalEffect : Component, IPoolWarmable
{
    public const string AnimationName = "play";

    public SkeletonAnimation? animator;

    private bool _isPlaying;

    public bool isPlaying => _isPlaying;

    // Effects are spawned all through a celebration: the play is watched from LateUpdate (after the
    // skeleton has stepped, as a routine would see it) rather than by a new routine per play. It is held
    // by number, not by entry, so the state can reuse its entries.
    private AnimationState? _playState;
    private int _play;

    public void Play()
    {
        if (_isPlaying && _playState != null)
        {
            // Played again mid-play: the new play ends the old one, and that end sends the copy home once.
            StartPlaying(out _);
            return;
        }

        _play = StartPlaying(out _playState);
        if (_playState == null)
        {
            FinishPlaying();
        }
    }

    protected override void LateUpdate()
    {
        if (_isPlaying && _playState != null && !_playState.IsRunning(0, _play))
        {
            _playState = null;
            FinishPlaying();
        }
    }

    // The skeleton, its tracks and one entry are built while the pool fills, not on the first play mid-find.
    public void OnCreatedInPool()
    {
        var a = animator != null ? animator : GetComponent<SkeletonAnimation>();
        a?.state?.Reserve(1);
    }

    protected override void Awake()
    {
        animator ??= GetComponent<SkeletonAnimation>();

        // The effect decides when to play; a looping start would keep it out of the pool forever.
        if (animator != null)
        {
            animator.playOnStart = false;
        }
    }

    protected override void OnDisable()
    {
        // Switched off mid-play (its screen closed): LateUpdate no longer runs, so hand the copy back once.
        if (_isPlaying)
        {
            _isPlaying = false;
            _playState = null;
            PoolManagerExtensions.RecycleEndOfFrame(sceneObject);
        }
    }

    // The play's number and the state it runs on; no state when there is nothing to play.
    private int StartPlaying(out AnimationState? playedOn)
    {
        _isPlaying = true;
        var state = animator != null ? animator.state : null;
        if (state == null || state.data.FindAnimation(AnimationName) == null)
        {
            Log.Warning(name + " has no \"" + AnimationName + "\" animation to play");
            playedOn = null;
            return 0;
        }

        playedOn = state;
        return state.Play(0, AnimationName, false);
    }

    private void FinishPlaying()
    {
        _isPlaying = false;
        PoolManagerExtensions.Recycle(sceneObject);
    }
}
