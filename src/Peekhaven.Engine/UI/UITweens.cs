using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Tween shorthands for the interface. Each tween targets its component, so <c>Tweens.Kill(component)</c>
/// stops it and it ends quietly when the component is destroyed. Anchored positions: see TweenAnchorPos.
/// </summary>
public static class UITweens
{
    public static Tweener<float> TweenFade(this FadeGroup group, float end, float duration)
        => Tween.To(() => group.alpha, a => group.alpha = a, end, duration).SetTarget(group);

    /// <summary>Fades the graphic's colour alpha (no mesh rebuild while only the alpha moves).</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration)
        => Tween.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), end, duration).SetTarget(graphic);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.To(() => graphic.color, c => graphic.color = c, end, duration).SetTarget(graphic);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
        => Tween.To(() => image.fillAmount, f => image.fillAmount = f, end, duration).SetTarget(image);
}
