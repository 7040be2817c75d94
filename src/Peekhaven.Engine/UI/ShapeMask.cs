using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Clips the children to the solid pixels of the graphic on this object (a round window from a round
/// sprite). Pointers outside the graphic's rect, or over a fully transparent pixel when the picture is
/// readable, do not reach the children.
/// </summary>
public class ShapeMask : Component
{
    /// <summary>Whether the mask's own graphic is drawn as well as used.</summary>
    public bool showMaskGraphic = true;

    public Graphic? graphic => GetComponent<Graphic>();

    public bool Contains(Vector2 screenPoint)
    {
        var g = graphic;
        if (g == null || !g.Raycast(screenPoint))
        {
            return g == null;
        }

        if (g is Image { sprite: { } sprite } image && sprite.texture.pixels is { } pixels && image.type != ImageType.Filled)
        {
            var rt = image.rectTransform!;
            var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0f));
            var rect = rt.rect;
            var t = (new Vector2(local.X, local.Y) - rect.min) / rect.size;
            var uv = sprite.UVFromPicturePixel(t * sprite.size);
            var px = Math.Clamp((int)(uv.X * pixels.width), 0, pixels.width - 1);
            var py = Math.Clamp((int)((1f - uv.Y) * pixels.height), 0, pixels.height - 1);
            return pixels.GetPixel(px, py).a > 0;
        }

        return true;
    }
}
