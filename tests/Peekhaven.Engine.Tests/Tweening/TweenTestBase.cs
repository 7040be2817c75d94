using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase() => TweenManager.Reset();

    /// <summary>Frames of 1/8 s: exact in binary, so boundaries land where the test says.</summary>
    protected const float Frame = 0.125f;

    protected static void Step(int frames, float dt = Frame, float? unscaledDt = null)
    {
        for (var i = 0; i < frames; i++)
        {
            TweenManager.Update(dt, unscaledDt ?? dt);
        }
    }

    protected static void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        TweenManager.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A float behind a getter and setter, like a component field.</summary>
public sealed class Box
{
    public float v;

    public Tweener<float> To(float end, float duration) => Tween.To(() => v, x => v = x, end, duration);
}
