/*
 * Shows a magnified view of whatever lies beneath a round window on screen. LateUpdate moves and
 * sizes the source camera to match the spot under the circle, and DrawOverlay draws that camera's
 * texture through a circular mask. Both take the circle from ScreenCircle, so the aim and the
 * drawn picture agree. The component is registered with the render pipeline only while enabled.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Sandbox;

/// <summary>
/// A round window fixed on screen showing another camera's render texture: a circle mask, the picture
/// clipped to it, then an inked ring drawn by a shader.
/// </summary>
public sealed class SandboxLoupe : Component, IOverlayRenderer
{
    /// <summary>
    /// Its position and zoom are overwritten in LateUpdate; without a target texture nothing is
    /// drawn.
    /// </summary>
    public Camera? source;
    public Camera? follow;

    /// <summary>Centre as a fraction of the window, and diameter as a fraction of its shorter side.</summary>
    public Vector2 anchor = new(0.78f, 0.3f);
    public float diameter = 0.42f;
    public Material? ring;
    public float magnification = 2f;

    private Texture? _circle;

    public int overlayOrder => 0;

    /// <summary>Centre and diameter in screen pixels.</summary>
    public (Vector2 centre, float size) ScreenCircle()
    {
        var size = diameter * Math.Min(Screen.width, Screen.height);
        // Keeps the whole circle 8 pixels inside the window. At 1280x720 the size is 302.4 and the
        // margin 159.2, so the centre stays at (998.4, 216). The inner Max stops the upper limit
        // falling below the lower one in a tiny window, where Math.Clamp would throw.
        var margin = (size * 0.5f) + 8f;
        var x = Math.Clamp(anchor.X * Screen.width, margin, Math.Max(margin, Screen.width - margin));
        var y = Math.Clamp(anchor.Y * Screen.height, margin, Math.Max(margin, Screen.height - margin));
        return (new Vector2(x, y), size);
    }

    public void DrawOverlay(DrawBatch batch)
    {
        var rt = source?.targetTexture;
        if (rt == null)
        {
            return;
        }

        _circle ??= MakeCircle(256);
        var (c, size) = ScreenCircle();
        var r = size * 0.5f;
        batch.BeginMask();
        Quad(batch, _circle, null, c, r);
        batch.BeginMaskedContent();
        Quad(batch, rt, null, c, r);
        batch.EndMask();
        if (ring != null)
        {
            // Slightly larger than the picture, so the ring overlaps its edge.
            Quad(batch, Texture.white, ring, c, r * 1.02f);
        }
    }

    protected override void OnEnable() => RenderPipeline.AddOverlay(this);

    protected override void OnDisable() => RenderPipeline.RemoveOverlay(this);

    protected override void LateUpdate()
    {
        // The loupe shows what lies under it, magnified.
        if (source != null && follow != null)
        {
            var (c, size) = ScreenCircle();
            var under = follow.ScreenToWorldPoint(new Vector3(c, 0));
            var p = source.transform.position;
            source.transform.position = new Vector3(under.X, under.Y, p.Z);
            // World height over pixel height. With an orthographic size of 5 on 720 pixels, a
            // 302.4-pixel loupe at magnification 2 gets a size of 1.05.
            var unitsPerPixel = 2f * follow.orthographicSize / Math.Max(1, follow.pixelHeight);
            source.orthographicSize = size * 0.5f * unitsPerPixel / Math.Max(0.01f, magnification);
        }
    }

    private static void Quad(DrawBatch batch, Texture texture, Material? material, Vector2 c, float r)
    {
        var w = Color32.white;
        batch.DrawQuad(texture, material,
            new Vertex2D(c.X - r, c.Y - r, 0, 0, w),
            new Vertex2D(c.X - r, c.Y + r, 0, 1, w),
            new Vertex2D(c.X + r, c.Y + r, 1, 1, w),
            new Vertex2D(c.X + r, c.Y - r, 1, 0, w));
    }

    private static Texture MakeCircle(int size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half));
                // Alpha falls from 1 to 0 over the last pixel before the rim, which smooths the
                // mask's edge.
                var a = Math.Clamp(half - d, 0f, 1f);
                image.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }

        return Texture.FromImage(image, FilterMode.Bilinear);
    }
}
