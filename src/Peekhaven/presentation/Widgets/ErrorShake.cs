using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Presentation.Widgets;

/// <summary>The sideways "no" shake of a control that cannot be used yet.</summary>
public static class ErrorShake
{
    public static readonly Vector2 Punch = new(50f, 0f);
    public const float Duration = 0.5f;
    public const int Vibrato = 10;
    public const float Elasticity = 1f;

    /// <summary>Punches the target sideways; when the tween ends or is killed the target goes back and <paramref name="ended"/> runs.</summary>
    public static Tween Start(RectTransform target, Action ended)
    {
        var rest = target.anchoredPosition;
        var done = false;
        void Restore()
        {
            if (done)
            {
                return;
            }

            done = true;
            if (!target.IsDestroyed)
            {
                target.anchoredPosition = rest;
            }

            ended();
        }

        // Reduced motion keeps the timing (and the sound that goes with it) but not the movement.
        var punch = Shell.GameServices.current.comfort.reducedMotion ? Vector2.Zero : Punch;
        return target.PunchAnchorPos(punch, Duration, Vibrato, Elasticity).OnComplete(Restore).OnKill(Restore);
    }
}
