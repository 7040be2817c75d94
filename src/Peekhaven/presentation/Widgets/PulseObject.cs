/*
 * Runs an endless scale sequence on its object, which Pulse restarts and StopPulse ends.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Every 1.5 s gives its object a quick double throb to draw the eye.</summary>
public class PulseObject : Component
{
    private Sequence? _pulseSequence;

    protected override void Start() => Pulse();

    public void Pulse()
    {
        _pulseSequence?.Kill();
        // Four yoyo loops of 0.1 s go up, down, up, down, so each round takes 1.5 + 0.4 = 1.9 s.
        _pulseSequence = Tween.Sequence()
            .AppendInterval(1.5f)
            .Append(transform.TweenScale(1.5f, 0.1f).SetLoops(4, LoopType.Yoyo))
            .SetLoops(-1);
    }

    public void StopPulse()
    {
        _pulseSequence?.Kill();
        _pulseSequence = null;
        // A kill can land in mid-throb, so the scale is set back by hand.
        transform.localScale = Vector3.One;
    }

    protected override void OnDestroy() => _pulseSequence?.Kill();
}
