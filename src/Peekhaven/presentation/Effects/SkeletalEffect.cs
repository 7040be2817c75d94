using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Skeletal;
using Peekhaven.Pooling;

namespace Peekhaven.Presentation.Effects;

/// <summary>A pooled skeletal effect that plays its "play" animation once and goes back to its pool.</summary>
public class SkeletalEffect : Component
{
    public const string AnimationName = "play";

    public SkeletonAnimation? animator;

    private bool _isPlaying;

    public bool isPlaying => _isPlaying;

    public void Play() => StartRoutine(PlayRoutine());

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
        // Switched off mid-play (its screen closed): the routine is gone, so hand the copy back once.
        if (_isPlaying)
        {
            _isPlaying = false;
            PoolManagerExtensions.RecycleEndOfFrame(sceneObject);
        }
    }

    private IEnumerator PlayRoutine()
    {
        _isPlaying = true;
        var state = animator != null ? animator.state : null;
        if (state == null || state.data.FindAnimation(AnimationName) == null)
        {
            Log.Warning(name + " has no \"" + AnimationName + "\" animation to play");
        }
        else
        {
            yield return state.SetAnimation(0, AnimationName, false);
        }

        _isPlaying = false;
        PoolManagerExtensions.Recycle(sceneObject);
    }
}
