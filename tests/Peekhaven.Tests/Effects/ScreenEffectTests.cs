/*
 * Tests the full-screen and sprite effects frame by frame on a headless host: the vignette's edge
 * pictures, the shockwave and the camera distortion. Each test builds its objects by hand, runs
 * the host for a set time and reads colours, scales or textures between steps. The distortion
 * tests also use the null graphics device, setting its framebuffer size or reading back the draws
 * it recorded. The engine is reset before the host is made and after it is disposed, so tests do
 * not pass state on.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Effects;

namespace Peekhaven.Tests.Effects;

public class ScreenEffectTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ScreenEffectTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds four edge pictures under a 1080 by 1920 canvas and a vignette that drives them. The
    /// pictures start white with alpha 0, so a test sees them only after Show.
    /// </summary>
    private static (Vignette vignette, Image[] edges) MakeVignette()
    {
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.rectTransform!.sizeDelta = new Vector2(1080, 1920);
        var edges = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            var o = new SceneObject("Edge" + i, rect: true);
            o.transform.SetParent(canvas.transform, false);
            edges[i] = o.AddComponent<Image>();
            edges[i].color = new Color(1, 1, 1, 0);
        }

        var host = new SceneObject("Vignette");
        // The object stays off until the images and the fade value are set, so the vignette first
        // becomes active with its wiring complete.
        host.SetActive(false);
        var vignette = host.AddComponent<Vignette>();
        // The order matters: the thickness test reads edges 0 and 1 by height, and edges 2 and 3
        // by width.
        vignette.SetImages(null, edges[0], edges[1], edges[2], edges[3]);
        vignette.fadeValue = 0.8f;
        host.SetActive(true);
        return (vignette, edges);
    }

    [Fact]
    public void Setting_the_vignette_to_its_own_colour_starts_no_tween()
    {
        var (vignette, edges) = MakeVignette();
        _host.RunFor(0.2f);

        vignette.color = vignette.color;

        Assert.All(edges, e => Assert.False(Tweens.IsTweening(e)));
    }

    [Fact]
    public void A_new_colour_glides_in_while_the_shown_alpha_stays()
    {
        var (vignette, edges) = MakeVignette();
        vignette.Show(true);
        _host.RunFor(0.2f);
        Assert.All(edges, e => Assert.Equal(0.8f, e.color.a, 3));

        // The new colour has alpha 1, yet the edges must end at 0.8, the fade value: only red,
        // green and blue follow the assigned colour.
        vignette.color = new Color(1f, 0f, 0f, 1f);
        _host.RunFor(0.05f);
        // Green goes from 1 to 0, so a value strictly between them shows a glide rather than a
        // jump. By 0.15 seconds it has to be finished.
        Assert.InRange(edges[0].color.g, 0.01f, 0.99f);
        _host.RunFor(0.1f);

        Assert.All(edges, e => Assert.Equal(new Color(1f, 0f, 0f, 0.8f), e.color));
        vignette.Show(false);
        _host.RunFor(0.15f);
        Assert.All(edges, e => Assert.Equal(0f, e.color.a, 3));
    }

    [Fact]
    public void The_edges_take_the_vignette_thickness()
    {
        var (vignette, edges) = MakeVignette();
        vignette.size = 90f;
        vignette.UpdateSize();

        // No frame runs between UpdateSize and these reads, so the new sizes must be in place when
        // it returns.
        Assert.Equal(90f, edges[0].rectTransform!.rect.height, 3);
        Assert.Equal(90f, edges[1].rectTransform!.rect.height, 3);
        Assert.Equal(90f, edges[2].rectTransform!.rect.width, 3);
        Assert.Equal(90f, edges[3].rectTransform!.rect.width, 3);
    }

    [Fact]
    public void A_shockwave_grows_to_four_times_while_fading_then_switches_off()
    {
        var o = new SceneObject("Shockwave");
        var sprite = o.AddComponent<SpriteRenderer>();
        var wave = o.AddComponent<Shockwave>();
        wave.spriteRenderer = sprite;
        // Starts switched off, so Play itself has to activate the object.
        o.SetActive(false);

        wave.Play();
        Assert.True(o.activeSelf);
        Assert.Equal(Vector3.Zero, o.transform.localScale);
        _host.RunFor(0.5f);
        // Halfway values are checked as ranges because they depend on the easing. The exact end
        // values, scale 4 and alpha 0, are read after 1.1 seconds in all.
        Assert.InRange(o.transform.localScale.X, 1f, 3.9f);
        Assert.InRange(sprite.color.a, 0.05f, 0.95f);

        _host.RunFor(0.6f);
        Assert.False(o.activeSelf);
        Assert.Equal(4f, o.transform.localScale.X, 3);
        Assert.Equal(0f, sprite.color.a, 3);
    }

    [Fact]
    public void Distortion_draws_normals_off_screen_and_follows_the_window_size()
    {
        var device = (NullGraphicsDevice)Graphics.device;
        // The size is set before the camera object is switched on, as the normal texture is
        // expected to match the framebuffer after the first frame.
        device.framebufferWidth = 1280;
        device.framebufferHeight = 720;
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        var distortion = cameraObject.AddComponent<Distortion>();
        distortion.targetCamera = camera;
        // Selects layer 5 alone, a mask value of 32, which the hidden camera must take over as its
        // culling mask.
        distortion.normalMask = 1 << 5;
        cameraObject.SetActive(true);

        _host.Step();
        var hidden = distortion.normalCamera!;
        Assert.Equal("NormalCamera", hidden.sceneObject.name);
        Assert.Same(camera.transform, hidden.transform.parent);
        Assert.False(hidden.enabled);
        Assert.Equal(1 << 5, hidden.cullingMask);
        Assert.Equal(Distortion.NeutralNormal, hidden.backgroundColor);
        var first = distortion.normalTexture!;
        Assert.Equal((1280, 720), (first.width, first.height));
        Assert.Same(first, distortion.postEffectMaterial!.GetTexture("_DistortionTex"));
        Assert.Equal(0.5f, distortion.postEffectMaterial.GetFloat("_Strength"));
        // The main camera must not be left pointing at an off-screen texture once the frame is
        // over.
        Assert.Null(camera.targetTexture);

        device.framebufferWidth = 800;
        device.framebufferHeight = 600;
        // A changed window size is picked up within the next frame, by replacing the texture with
        // another one instead of keeping the old one.
        _host.Step();
        var second = distortion.normalTexture!;
        Assert.NotSame(first, second);
        Assert.Equal((800, 600), (second.width, second.height));

        distortion.enabled = false;
        // One frame is run before checking that disabling the component has dropped the texture
        // and destroyed the hidden camera.
        _host.Step();
        Assert.Null(distortion.normalTexture);
        Assert.True(hidden.IsDestroyed);
    }

    [Fact]
    public void The_composed_picture_goes_to_the_screen_through_the_distortion_material()
    {
        var device = (NullGraphicsDevice)Graphics.device;
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        var distortion = cameraObject.AddComponent<Distortion>();
        distortion.targetCamera = camera;
        cameraObject.SetActive(true);
        // Recording starts once the scene is ready, so that the list holds the draws of the frame
        // stepped below.
        device.recordDraws = true;

        _host.Step();

        // The last draw is the one that puts the composed picture on screen. It must use the
        // distortion material and read from a render texture, and a null target on the last pass
        // means the window itself.
        var last = device.draws[^1];
        Assert.Same(distortion.postEffectMaterial, last.material);
        Assert.IsType<RenderTexture>(last.texture);
        Assert.Null(device.passes[^1].target);
        device.recordDraws = false;
    }
}
