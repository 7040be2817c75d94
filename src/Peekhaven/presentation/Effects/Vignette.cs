using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// Tints the screen edges: four edge images, or one radial image. Colour changes glide; showing and
/// hiding fade the alpha. The two are kept apart so a colour change never undoes a fade.
/// </summary>
public class Vignette : Component
{
    public float size = 150f;
    public float colorTransitionDuration = 0.1f;

    /// <summary>The alpha the images fade to when shown.</summary>
    public float fadeValue = 1f;

    public bool radialOnly;

    [Serialized] private Color _color = Color.white;
    [Serialized] private Image? _radial;
    [Serialized] private Image? _top;
    [Serialized] private Image? _bottom;
    [Serialized] private Image? _left;
    [Serialized] private Image? _right;

    private readonly object _colorId = new();
    private readonly object _fadeId = new();

    public Color color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                UpdateColor();
            }
        }
    }

    /// <summary>Wires the images when the vignette is built in code.</summary>
    public void SetImages(Image? radial, Image? top, Image? bottom, Image? left, Image? right)
    {
        _radial = radial;
        _top = top;
        _bottom = bottom;
        _left = left;
        _right = right;
    }

    /// <summary>Glides the tint of the used images to the current colour; their alpha belongs to the fades.</summary>
    public void UpdateColor()
    {
        Tweens.Kill(_colorId);
        if (radialOnly)
        {
            TintTo(_radial);
            return;
        }

        TintTo(_top);
        TintTo(_bottom);
        TintTo(_left);
        TintTo(_right);
    }

    public void UpdateSize()
    {
        _top?.rectTransform?.SetSizeWithCurrentAnchors(RectAxis.Vertical, size);
        _bottom?.rectTransform?.SetSizeWithCurrentAnchors(RectAxis.Vertical, size);
        _left?.rectTransform?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
        _right?.rectTransform?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
    }

    public void Show(bool show)
    {
        if (!show)
        {
            DoFade(0f, 0.1f);
            return;
        }

        _color = new Color(_color.r, _color.g, _color.b, 0f);
        UpdateColor();
        DoFade(fadeValue, 0.15f);
    }

    public void DoFade(float endValue, float duration)
    {
        Tweens.Kill(_fadeId);
        if (radialOnly)
        {
            FadeImage(_radial, endValue, duration);
            return;
        }

        FadeImage(_top, endValue, duration);
        FadeImage(_bottom, endValue, duration);
        FadeImage(_left, endValue, duration);
        FadeImage(_right, endValue, duration);
    }

    protected override void Awake()
    {
        UpdateSize();
        UpdateColor();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(_colorId);
        Tweens.Kill(_fadeId);
    }

    private void TintTo(Image? image)
    {
        if (image == null)
        {
            return;
        }

        // Static accessors over the image and a recycled tween: hot/cold retints every reading change.
        var end = _color;
        Tween.To<Color>(
                image,
                static o => ((Image)o).color,
                static (o, c) => ((Image)o).color = new Color(c.r, c.g, c.b, ((Image)o).color.a),
                new Color(end.r, end.g, end.b, image.color.a),
                colorTransitionDuration)
            .SetId(_colorId)
            .SetRecyclable();
    }

    private void FadeImage(Image? image, float endValue, float duration)
    {
        if (image != null)
        {
            image.FadeTo(endValue, duration).SetId(_fadeId);
        }
    }
}
