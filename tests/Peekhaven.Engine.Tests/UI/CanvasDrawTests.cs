/*
 * Checks what the canvas sends to the graphics device rather than what the components store. Tests
 * build a small tree under Root, run one host frame and inspect the draw records of the null
 * device: texture, indices, vertex colours, scissor and mask mode. Pic creates the images and
 * Frame runs and records the frame, so a test can change a component and call Frame again to see
 * the effect.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class CanvasDrawTests : UiTest
{
    private readonly Sprite _icon;

    public CanvasDrawTests()
    {
        // The name is what lets the tests tell this texture from the white one that images without
        // a sprite draw with.
        var texture = Texture.FromImage(new PixelImage(8, 8));
        texture.name = "icon";
        _icon = Sprite.FromTexture(texture);
    }

    /// <summary>
    /// Old records are cleared first, so the result holds this frame's draws only. It is returned
    /// as a copy because the next call clears the device's list.
    /// </summary>
    private List<NullGraphicsDevice.DrawRecord> Frame()
    {
        var device = (NullGraphicsDevice)Graphics.device;
        device.recordDraws = true;
        device.draws.Clear();
        Host.Step();
        return device.draws.ToList();
    }

    private Image Pic(Transform parent, string name, Vector2 at, Vector2 size, Sprite? sprite = null)
    {
        var img = With<Image>(Box(parent, name, at, size));
        img.sprite = sprite;
        return img;
    }

    [Theory]
    [InlineData(0.001f)] // rounds to a zero byte when baked
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    public void A_fade_in_that_was_drawn_nearly_invisible_ends_fully_visible(float first)
    {
        var img = Pic(Root, "Ring", new Vector2(200, 100), new Vector2(50, 50));
        // The first drawn frame has zero alpha, so every later value must still reach the screen
        // after an invisible bake.
        img.color = img.color.WithAlpha(0f);
        Frame();
        foreach (var a in new[] { first, 0.4f, 0.8f, 1f })
        {
            img.color = img.color.WithAlpha(a);
            var draws = Frame();
            // For 0.001 this is 0.255, which rounds to byte 0; for 0.02 it is 5.1, which must
            // already be drawn.
            if (a * 255 < 0.5f)
            {
                // Baked to a zero alpha byte: fully transparent, so it is not drawn at all.
                Assert.Empty(draws);
                continue;
            }

            var draw = Assert.Single(draws);
            // The band absorbs rounding: alpha 0.4 is 102, so 100 to 104 passes.
            Assert.InRange(draw.vertices[0].color.a, (int)(a * 255) - 2, (int)(a * 255) + 2);
        }
    }

    [Fact]
    public void Interleaved_rows_batch_by_texture_without_breaking_overlaps()
    {
        for (var i = 0; i < 5; i++)
        {
            // Rows are 50 high and 60 apart, so they do not overlap. That lets all backgrounds go
            // out before all icons without changing the picture.
            var row = Pic(Root, "Row" + i, new Vector2(200, 100 + (i * 60)), new Vector2(300, 50)).rectTransform!;
            Pic(row, "Icon", new Vector2(20, 25), new Vector2(30, 30), _icon);
        }

        var draws = Frame();
        Assert.Equal(2, draws.Count);
        Assert.Same(Texture.white, draws[0].texture);
        // Five icon quads of six indices share one draw; strict hierarchy order would need ten
        // draws.
        Assert.Equal(5 * 6, draws[1].indices.Length);
    }

    [Fact]
    public void Overlapping_graphics_keep_hierarchy_order()
    {
        // Each image is shifted by 20 but is 100 wide, so all three overlap. Joining Top to
        // Bottom's white batch would put it under Middle, hence three draws.
        Pic(Root, "Bottom", new Vector2(100, 100), new Vector2(100, 100));
        Pic(Root, "Middle", new Vector2(120, 120), new Vector2(100, 100), _icon);
        Pic(Root, "Top", new Vector2(140, 140), new Vector2(100, 100));
        var draws = Frame();
        Assert.Equal(new[] { "white", "icon", "white" }, draws.Select(d => d.texture.name == "white" ? "white" : "icon"));
    }

    [Fact]
    public void Fade_groups_multiply_alpha_and_a_clear_group_draws_nothing()
    {
        var outer = Box(Root, "Outer", new Vector2(100, 100), new Vector2(100, 100));
        var og = With<FadeGroup>(outer);
        og.alpha = 0.5f;
        var inner = Box(outer, "Inner", new Vector2(50, 50), new Vector2(100, 100));
        var ig = With<FadeGroup>(inner);
        ig.alpha = 0.5f;
        Pic(inner, "Pic", new Vector2(50, 50), new Vector2(10, 10));
        // 0.5 × 0.5 × 255 = 63.75, which rounds to 64. Ignoring the outer group leaves 0.5 × 255 =
        // 127.5, drawn as 128.
        Assert.Equal(64, Frame().Single().vertices[0].color.a);
        ig.ignoreParentGroups = true;
        Assert.Equal(128, Frame().Single().vertices[0].color.a);
        Assert.Equal(0.5f, FadeGroup.GetAlpha(inner));
        ig.alpha = 0f;
        Assert.Empty(Frame());
    }

    [Fact]
    public void Fading_a_graphic_scales_its_drawn_alpha_without_rebuilding_and_group_tweens_run()
    {
        var img = Pic(Root, "Pic", new Vector2(50, 50), new Vector2(10, 10));
        // A frame has to run first so that the mesh is built before it is copied for comparison.
        Frame();
        var mesh = img.mesh.vertices.ToArray();
        img.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        Host.RunFor(1f);
        Assert.Equal(mesh, img.mesh.vertices.ToArray()); // built vertices untouched
        // Half of 255 is 127.5, so either neighbouring byte is accepted.
        Assert.InRange(Frame().Single().vertices[0].color.a, 127, 128);

        // The group sits on Root, above the image, so its fade must hide the image without
        // touching the image's own alpha.
        var group = With<FadeGroup>(Root);
        group.TweenFade(0f, 0.5f);
        Host.RunFor(0.6f);
        Assert.Equal(0f, group.alpha);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Graphics_outside_their_mask_or_the_screen_are_not_sent()
    {
        var view = Box(Root, "View", new Vector2(100, 100), new Vector2(80, 40));
        With<RectMask>(view);
        // Child positions count from the view's lower-left corner, so (40, 20) is the middle of
        // the 80 by 40 view, while y = 300 is far outside it.
        Pic(view, "Shown", new Vector2(40, 20), new Vector2(10, 10));
        Pic(view, "ScrolledAway", new Vector2(40, 300), new Vector2(10, 10));
        Pic(Root, "OffScreen", new Vector2(-100, 100), new Vector2(10, 10));
        var draws = Frame();
        // Six indices are one quad, so only the image inside the mask was sent.
        Assert.Equal(6, draws.Sum(d => d.indices.Length));
    }

    [Fact]
    public void Rect_mask_clips_with_a_scissor_box_and_shape_mask_with_a_stencil()
    {
        var view = Box(Root, "View", new Vector2(100, 100), new Vector2(80, 40));
        With<RectMask>(view);
        // The picture is larger than the view, so it survives culling and has to be clipped.
        Pic(view, "Inside", new Vector2(40, 20), new Vector2(200, 200));
        var round = Pic(Root, "Round", new Vector2(400, 400), new Vector2(100, 100), _icon).rectTransform!;
        With<ShapeMask>(round).showMaskGraphic = false;
        Pic(round, "Picture", new Vector2(50, 50), new Vector2(100, 100));
        var draws = Frame();
        // The view is centred on (100, 100), so its box starts at 100 - 40 = 60 and 100 - 20 = 80.
        Assert.Equal((60, 80, 80, 40), draws[0].scissor);
        // The hidden mask graphic is still drawn, but in write mode, to mark the shape that its
        // child is then clipped to.
        Assert.Contains(draws, d => d.maskMode == MaskMode.Write && d.texture.name == "icon");
        Assert.Contains(draws, d => d.maskMode == MaskMode.Clip && d.texture.name == "white");
    }
}
