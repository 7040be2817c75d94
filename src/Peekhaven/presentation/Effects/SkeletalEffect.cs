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

    // Effects are spawned all through a celebration; the usual play reuses one stepper instead of a new routine body.
    private PlaySteps? _steps;
    private Routine? _stepsRoutine;

    public void Play()
    {
        if (_stepsRoutine is { isRunning: true })
        {
            StartRoutine(PlayRoutine());
            return;
        }

        _steps ??= new PlaySteps(this);
        _steps.Begin();
        _stepsRoutine = StartRoutine(_steps);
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
        // Switched off mid-play (its screen closed): the routine is gone, so hand the copy back once.
        if (_isPlaying)
        {
            _isPlaying = false;
            PoolManagerExtensions.RecycleEndOfFrame(sceneObject);
        }
    }

    /// <summary>The same steps as <see cref="PlayRoutine"/>, as an enumerator that can run again.</summary>
    private sealed class PlaySteps : IEnumerator
    {
        private readonly SkeletalEffect _owner;
        private int _step;

        public PlaySteps(SkeletalEffect owner) => _owner = owner;

        public object? Current { get; private set; }

        public void Begin()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    var entry = _owner.StartPlaying();
                    if (entry != null)
                    {
                        Current = entry;
                        return true;
                    }

                    goto case 1;
                case 1:
                    _step = 2;
                    Current = null;
                    _owner.FinishPlaying();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    private TrackEntry? StartPlaying()
    {
        _isPlaying = true;
        var state = animator != null ? animator.state : null;
        if (state == null || state.data.FindAnimation(AnimationName) == null)
        {
            Log.Warning(name + " has no \"" + AnimationName + "\" animation to play");
            return null;
        }

        return state.SetAnimation(0, AnimationName, false);
    }

    private void FinishPlaying()
    {
        _isPlaying = false;
        PoolManagerExtensions.Recycle(sceneObject);
    }

    private IEnumerator PlayRoutine()
    {
        var entry = StartPlaying();
        if (entry != null)
        {
            yield return entry;
        }

        FinishPlaying();
    }
}
