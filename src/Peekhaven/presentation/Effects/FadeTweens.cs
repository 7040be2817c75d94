/*
 * Builds tweens whose getter and setter work on the live color or alpha of a graphic or fade
 * group; SetAlpha alone writes at once, without a tween.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Effects;

/// <summary>Alpha tweens for pictures, labels and fade groups, targeted at what they fade so they can be killed by it.</summary>
public static class FadeTweens
{
    public static Tweener<float> FadeTo(this Graphic graphic, float endAlpha, float duration)
        => Tween.To(
                () => graphic.color.a,
                a =>
                {
                    // Re-read on each step so that only alpha is replaced and a tint changed
                    // mid-fade survives.
                    var c = graphic.color;
                    graphic.color = new Color(c.r, c.g, c.b, a);
                },
                endAlpha,
                duration)
            .SetTarget(graphic);

    public static Tweener<float> FadeTo(this FadeGroup group, float endAlpha, float duration)
        => Tween.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>
    /// Writes alpha too, so beside a running FadeTo on the same graphic the later setter wins.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration)
        => Tween.To(() => graphic.color, c => graphic.color = c, end, duration).SetTarget(graphic);

    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        var c = graphic.color;
        graphic.color = new Color(c.r, c.g, c.b, alpha);
    }
}
