using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Tween shorthands for the interface. Each tween targets its component, so <c>Tweens.Kill(component)</c>
/// stops it and it ends quietly when the component is destroyed. Anchored positions: see TweenAnchorPos.
/// </summary>
public static class UITweens
{
    public static Tweener<float> TweenFade(this FadeGroup group, float end, float duration)
        => Tween.To<float>(group, static o => ((FadeGroup)o).alpha, static (o, a) => ((FadeGroup)o).alpha = a, end, duration);

    /// <summary>Fades the graphic's colour alpha (no mesh rebuild while only the alpha moves).</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration)
        => Tween.To<float>(graphic, static o => ((Graphic)o).color.a, static (o, a) => ((Graphic)o).color = ((Graphic)o).color.WithAlpha(a), end, duration);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.To<Color>(graphic, static o => ((Graphic)o).color, static (o, c) => ((Graphic)o).color = c, end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
        => Tween.To<float>(image, static o => ((Image)o).fillAmount, static (o, f) => ((Image)o).fillAmount = f, end, duration);
}
