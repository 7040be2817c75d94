/*
 * Renders a half-transparent red sprite into a texture, draws that texture twice over a green
 * rectangle, and compares three screenshot pixels with the expected blends. Run builds the camera,
 * sprite and Compositor, lets a few frames pass and samples the result. Compositor draws through
 * the overlay hook it joins while enabled, and its fixed coordinates must stay in step with the
 * sample points in Run.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Scenarios;

/// <summary>
/// A camera picture with see-through parts, drawn over green: half-transparent red must land as
/// half red over green, and fading the picture must fade its colour too (premultiplied compositing).
/// </summary>
[AutoTest("render-texture-blend")]
public sealed class RenderTextureBlendAutoTest : IAutoTest
{
    public IEnumerator Run(AutoTestContext context)
    {
        var rt = new RenderTexture(64, 64);
        var camObj = new SceneObject("Picture Camera");
        camObj.transform.position = new Vector3(1000, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 1;
        // A transparent background leaves the sprite as the only source of alpha; an opaque one
        // would hide the green.
        cam.backgroundColor = Color.clear;
        cam.targetTexture = rt;
        cam.depth = -5;

        var spriteObj = new SceneObject("Half Red");
        spriteObj.transform.position = new Vector3(1000, 0, 0);
        spriteObj.transform.localScale = new Vector3(400, 400, 1);
        var sprite = spriteObj.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.FromTexture(Texture.white);
        sprite.color = new Color(1, 0, 0, 0.5f);

        var overlay = new SceneObject("Compositor").AddComponent<Compositor>();
        // Set before the first yield, so the picture is there by the time a frame calls
        // DrawOverlay.
        overlay.picture = rt;
        yield return context.Frames(3);
        yield return context.Screenshot("render-texture-blend.png");
        var shot = context.lastScreenshot!;

        // The points are the centres of the two 80 pixel quads, then bare green to the right of
        // both, which end at x 200.
        var full = ScreenPixels.At(shot, new Vector2(60, 60));
        var faded = ScreenPixels.At(shot, new Vector2(160, 60));
        var green = ScreenPixels.At(shot, new Vector2(250, 60));
        context.Record("full", full);
        context.Record("faded", faded);
        context.Check(ScreenPixels.Near(green, new Color32(0, 255, 0, 255), 2), $"the backdrop is green ({green})");
        context.Check(ScreenPixels.Near(full, new Color32(128, 127, 0, 255), 4), $"half red over green ({full})");
        // Half of the picture's half alpha is a quarter: red 255 / 4 is about 64 and green keeps
        // 191. If only alpha faded, red would stay near 128.
        context.Check(ScreenPixels.Near(faded, new Color32(64, 191, 0, 255), 4), $"the faded picture is a quarter red over green ({faded})");
    }

    private sealed class Compositor : Component, IOverlayRenderer
    {
        public RenderTexture? picture;

        public int overlayOrder => 1000;

        public void DrawOverlay(DrawBatch batch)
        {
            batch.DrawRect(0, 0, 300, 120, new Color32(0, 255, 0, 255));
            Quad(batch, 20, 20, Color32.white);
            // Only the tint's alpha is halved and its colour stays white, so the blending itself
            // has to dim the red.
            Quad(batch, 120, 20, new Color32(255, 255, 255, 128));
        }

        protected override void OnEnable() => RenderPipeline.AddOverlay(this);

        protected override void OnDisable() => RenderPipeline.RemoveOverlay(this);

        private void Quad(DrawBatch batch, float x, float y, Color32 tint)
        {
            batch.DrawQuad(picture!, null,
                new Vertex2D(x, y, 0, 0, tint), new Vertex2D(x, y + 80, 0, 1, tint),
                new Vertex2D(x + 80, y + 80, 1, 1, tint), new Vertex2D(x + 80, y, 1, 0, tint));
        }
    }
}
