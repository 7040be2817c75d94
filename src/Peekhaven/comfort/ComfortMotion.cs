using Peekhaven.Engine.Tweening;
using Peekhaven.Shell;

namespace Peekhaven.Comfort;

/// <summary>
/// How long celebrations take under the player's motion choice: reduced motion plays them at
/// <see cref="ComfortSettings.ReducedCelebration"/> of their designed length, and drops blinking.
/// </summary>
public static class ComfortMotion
{
    public static bool reduced => GameServices.current.comfort.reducedMotion;

    /// <summary>The share of its designed time a celebration lasts now.</summary>
    public static float celebrationShare => reduced ? ComfortSettings.ReducedCelebration : 1f;

    /// <summary>A designed celebration time, shortened under reduced motion.</summary>
    public static float Seconds(float designed) => designed * celebrationShare;

    /// <summary>Plays a celebration tween (a whole sequence with its children) at the chosen pace.</summary>
    public static T Paced<T>(T tween)
        where T : Tween
    {
        tween.timeScale = 1f / celebrationShare;
        return tween;
    }
}
