using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// Keeps the loupe's picture at the loupe's size in window pixels, so the camera draws no pixel that would
/// only be filtered away. While the loupe grows past its resting size (a find), the picture is drawn at
/// <see cref="grownPixels"/> instead, as large as it always was there.
/// </summary>
public sealed class LoupePictureSize : Component
{
    public TargetCamera? targetCamera;

    /// <summary>Picture edge while the loupe is grown.</summary>
    public int grownPixels = 512;

    private TargetLoupe? _loupe;
    private Canvas? _canvas;

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the picture for the loupe as it is now.</summary>
    public void Fit()
    {
        var display = targetCamera?.display;
        if (targetCamera == null || display == null)
        {
            return;
        }

        _loupe ??= display.GetComponentInParent<TargetLoupe>();
        _canvas ??= display.GetComponentInParent<Canvas>();
        var rest = _loupe?.currentSize ?? display.rectTransform?.rect.width ?? 0f;
        var scale = _canvas?.currentScale ?? 1f;
        var pixels = (int)MathF.Ceiling(rest * scale);
        if (pixels <= 0)
        {
            return;
        }

        var shown = _loupe?.rectTransform?.sizeDelta.X ?? rest;
        if (shown > rest + 0.5f)
        {
            pixels = Math.Max(pixels, grownPixels);
        }

        targetCamera.SetPictureSize(pixels);
    }
}
