using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// While a finger is on the map the loupe lets the map show through and drops its shadow. Runs on every
/// press and release, so its tweens take static getters and setters and recycle: nothing is made per press.
/// </summary>
public sealed class FingerFade
{
    public const float pressedBackgroundAlpha = 0.25f;
    public const float duration = 0.15f;

    private static readonly object FadeId = new();

    public void Fade(TargetCamera? camera, Image? shadow, bool down)
    {
        Tweens.Kill(FadeId);
        if (camera != null)
        {
            Tween.To<float>(camera, static c => ((TargetCamera)c).backgroundAlpha, static (c, v) => ((TargetCamera)c).backgroundAlpha = v,
                down ? pressedBackgroundAlpha : 1f, duration).SetId(FadeId).SetRecyclable();
        }

        if (shadow != null)
        {
            Tween.To<float>(shadow, static s => ((Image)s).color.a, static (s, a) =>
            {
                var image = (Image)s;
                var c = image.color;
                image.color = new Color(c.r, c.g, c.b, a);
            }, down ? 0f : 1f, duration).SetId(FadeId).SetRecyclable();
        }
    }
}
