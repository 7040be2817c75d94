/*
 * Checks how the canvas scaler turns screen pixels into reference units and how anchored rects
 * follow from it. The first test calls the scale formula directly; the others set a screen size,
 * run a host frame so the layout takes effect, and compare world corners, which are in pixels.
 * Local sizes are in reference units, so expected corners are those units times the scale.
 */
using System.Numerics;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class CanvasLayoutTests : UiTest
{
    [Theory]
    [InlineData(1920, 1080, 1080, 1920, 0f, 1920f / 1080f)] // landscape screen, portrait reference, match width
    [InlineData(1920, 1080, 1080, 1920, 1f, 1080f / 1920f)] // match height
    [InlineData(1080, 1920, 1080, 1920, 0.5f, 1f)] // exact fit
    [InlineData(2160, 1920, 1080, 1920, 0.5f, 1.41421356f)] // 2× wide, 1× tall: blended in log space = √2
    public void Scaler_blends_width_and_height_logarithmically(int sw, int sh, float rw, float rh, float match, float expected)
    {
        // Match 0 takes the width ratio, match 1 the height ratio. Between them a plain average of
        // 2 and 1 would give 1.5, not √2.
        Assert.Equal(expected, CanvasScaler.ComputeScale(new Vector2(sw, sh), new Vector2(rw, rh), match), 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void Canvas_rect_covers_the_screen_in_reference_units(int width, int height)
    {
        SetScreen(width, height);
        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 1f;
        Host.Step();

        // Matching height fixes the canvas at 1920 units tall. A 1920 by 1080 screen has scale
        // 0.5625, so its width becomes about 3413 units.
        var scale = height / 1920f;
        Assert.Equal(new Vector2(width / scale, 1920f), Root.rect.size);
        // Corner 0 is the lower left and corner 2 the upper right, so these two describe the whole
        // rect.
        Span<Vector3> c = stackalloc Vector3[4];
        Root.GetWorldCorners(c);
        Assert.Equal(Vector3.Zero, c[0]);
        Assert.Equal(width, c[2].X, 2);
        Assert.Equal(height, c[2].Y, 2);
    }

    [Fact]
    public void Anchors_follow_the_screen_in_portrait_and_landscape()
    {
        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;

        // A bar stretched along the bottom with 20-unit margins, and a 100-unit button pinned top-right.
        var bar = new SceneObject("Bar", true).rectTransform!;
        bar.SetParent(Root, false);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0f);
        // The x anchors are apart, so -40 means 40 less than the parent's width, 20 on each side
        // with the centred pivot. The y anchors coincide, so 200 is the height itself.
        bar.sizeDelta = new Vector2(-40, 200);
        bar.anchoredPosition = new Vector2(0, 20);
        var corner = new SceneObject("Corner", true).rectTransform!;
        corner.SetParent(Root, false);
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        // With anchors and pivot both at the top right, the untouched position keeps the button
        // flush with that corner.
        corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(100, 100);

        Span<Vector3> c = stackalloc Vector3[4];
        // The same objects go through both sizes, so the second pass also shows that a screen
        // change is picked up. Its scale is about 1.78, which puts the bar's left edge near 35.6
        // pixels.
        foreach (var (w, h) in new[] { (1080, 1920), (1920, 1080) })
        {
            SetScreen(w, h);
            Host.Step();
            var scale = w / 1080f;
            bar.GetWorldCorners(c);
            Assert.Equal(20 * scale, c[0].X, 2);
            Assert.Equal(20 * scale, c[0].Y, 2);
            Assert.Equal(w - (20 * scale), c[2].X, 2);
            // The top edge is the 20-unit margin plus the 200-unit height.
            Assert.Equal(220 * scale, c[2].Y, 2);
            corner.GetWorldCorners(c);
            Assert.Equal(w, c[2].X, 2);
            Assert.Equal(h, c[2].Y, 2);
            Assert.Equal(w - (100 * scale), c[0].X, 2);
        }
    }
}
