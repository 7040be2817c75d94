/*
 * Checks the geometry that images, shadows and text labels build, by reading vertices, indices and
 * counts straight from each graphic's mesh. Reading the mesh brings it up to date after a property
 * change, so most checks need no frame step. Vertex positions are relative to the graphic's
 * centre, and a plain rectangle takes four vertices. Label tests also cover change events,
 * fallback and bold fonts, shrinking to fit, and updates that must not allocate. Several of them
 * depend on font files and end early where these are absent.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tests.Text;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.UI;

namespace Peekhaven.Engine.Tests.UI;

public class GraphicMeshTests : UiTest
{
    /// <summary>
    /// A 30×30 sprite with a border of 10 on each side, which divides it into a 3×3 grid of equal
    /// cells.
    /// </summary>
    private static Sprite Bordered()
    {
        var tex = Texture.FromImage(new PixelImage(30, 30));
        return new Sprite(tex, "panel", 0, 0, 30, 30, border: new Vector4(10, 10, 10, 10));
    }

    [Fact]
    public void Sliced_image_keeps_corner_size_and_can_leave_the_centre_out()
    {
        var img = With<Image>(Box(Root, "Panel", new Vector2(200, 200), new Vector2(300, 100)));
        img.sprite = Bordered();
        img.type = ImageType.Sliced;
        // Nine cells with four vertices each make 36; leaving out the centre cell takes four away.
        Assert.Equal(36, img.mesh.vertexCount);
        var v = img.mesh.vertices;
        Assert.Equal(new Vector2(-150, -50), v[0].position);
        Assert.Equal(new Vector2(-140, -40), v[2].position); // bottom-left corner stays 10 units
        img.fillCenter = false;
        Assert.Equal(32, img.mesh.vertexCount);

        // Too small for the border: the border shrinks evenly.
        img.rectTransform!.sizeDelta = new Vector2(10, 100);
        // Left and right borders need 20 units but only 10 are there, so each is halved to 5 and
        // the corner ends at x = 0. The height of 100 has room, so the vertical border stays 10
        // and ends at y = -40.
        Assert.Equal(new Vector2(-5 + 5, -50 + 10), img.mesh.vertices[2].position);
    }

    [Fact]
    public void Filled_and_aspect_fitted_images()
    {
        var img = With<Image>(Box(Root, "Ring", new Vector2(200, 200), new Vector2(100, 100)));
        img.type = ImageType.Filled;
        img.fillAmount = 0.5f;
        Assert.Equal(5, img.mesh.vertexCount); // centre, bottom, two left corners, top
        img.fillAmount = 0f;
        Assert.Equal(0, img.mesh.vertexCount);
        // Values outside 0 to 1 are clamped when set, so 7 reads back as a full 1.
        img.fillAmount = 7f;
        Assert.Equal(1f, img.fillAmount);

        var wide = With<Image>(Box(Root, "Pic", new Vector2(200, 200), new Vector2(200, 100)));
        wide.sprite = new Sprite(Texture.FromImage(new PixelImage(40, 40)), "sq", 0, 0, 40, 40);
        // A square sprite in a 200×100 rect is drawn 100×100 around the centre, so opposite
        // corners lie at -50 and 50 on both axes.
        wide.preserveAspect = true;
        var box = wide.mesh.vertices;
        Assert.Equal(new Vector2(-50, -50), box[0].position);
        Assert.Equal(new Vector2(50, 50), box[2].position);
    }

    [Fact]
    public void Shadow_draws_an_offset_copy_underneath_and_leaves_the_original_indices()
    {
        var img = With<Image>(Box(Root, "Btn", new Vector2(200, 200), new Vector2(100, 40)));
        var shadow = With<Shadow>(img.rectTransform!);
        shadow.effectDistance = new Vector2(0, -6);
        var mesh = img.mesh;
        // The image's four vertices keep places 0 to 3 and the shadow's copies follow from 4 on,
        // so code that edits the image by index still finds its own vertices. Only the index order
        // changes, which puts the shadow underneath.
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(new Vector2(-50, -20), mesh.vertices[0].position);
        // The lower edge at -20 moved down by the effect distance of 6.
        Assert.Equal(new Vector2(-50, -26), mesh.vertices[4].position);
        Assert.True(mesh.indices[0] >= 4); // the copy is drawn first
        // The default shadow is about half transparent; the range accepts 127.5 rounded either
        // way.
        Assert.InRange(mesh.vertices[4].color.a, 127, 128);
        shadow.enabled = false;
        Assert.Equal(4, img.mesh.vertexCount);
    }

    /// <summary>
    /// A system font in which all characters have the same advance, so expected widths are simple
    /// multiples of one glyph. Tests that use it return without checking anything on a machine that
    /// lacks the file.
    /// </summary>
    private const string Mono = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    [Fact]
    public void Label_builds_one_quad_per_visible_character_that_effects_can_move()
    {
        if (!File.Exists(Mono))
        {
            return;
        }

        var font = Font.FromFile(Mono);
        font.TryGetGlyph('a', out var a);
        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(400, 100)));
        label.font = font;
        // At the font's base size the glyph advances apply unscaled and can be compared directly
        // with label positions.
        label.fontSize = font.baseSize;
        label.text = "ab c";
        var changed = 0;
        // The handler is added after the text was set and still gets one call, because the label
        // builds its text only when something is first read from it.
        label.textChanged += _ => changed++;
        Assert.Equal(4, label.characterCount);
        Assert.Equal(12, label.mesh.vertexCount);
        // The space counts as a character but has no quad, so it has no vertex index, and three
        // visible characters give 12 vertices.
        Assert.Equal(-1, label.GetCharacterVertexIndex(2));
        var c = label.GetCharacter(3);
        Assert.Equal(-200f + (3 * a.advance), c.origin.X, 3); // rect's left edge plus three advances
        Assert.Equal(1, changed);

        var vi = label.GetCharacterVertexIndex(3);
        // Writes into the built vertices in place. The mesh shows the change because nothing has
        // marked the label for a rebuild; setting the text, as below, builds fresh vertices.
        label.vertices[vi].position += new Vector2(0, 5);
        Assert.Equal(c.min.Y + 5, label.mesh.vertices[vi].position.Y, 3); // kept until the next rebuild
        label.text = "xyz";
        Assert.Equal(12, label.mesh.vertexCount); // rebuilt when next read or drawn
        Assert.Equal(2, changed);
        Assert.Equal(3 * a.advance, label.preferredWidth, 3);
        label.fontSize = font.baseSize / 2;
        // Half the font size halves the advances, so three characters take 1.5 base advances.
        Assert.Equal(1.5f * a.advance, label.preferredWidth, 3);
    }

    [Fact]
    public void Label_shows_characters_from_a_span_without_making_strings_and_copies_keep_them()
    {
        if (!File.Exists(Mono))
        {
            return;
        }

        var font = Font.FromFile(Mono);
        font.TryGetGlyph('8', out var digit);
        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(400, 100)));
        label.font = font;
        label.fontSize = font.baseSize;
        var changed = 0;
        label.textChanged += _ => changed++;
        var buffer = new char[8];
        // Formats into one reused buffer, so the test itself creates no strings that would show up
        // in the allocation count.
        void Show(int value)
        {
            value.TryFormat(buffer, out var n);
            label.SetText(buffer.AsSpan(0, n));
        }

        Show(100);
        Assert.Equal(12, label.mesh.vertexCount);
        // The same characters again are not a change: no rebuild follows and the event count stays
        // at 1.
        Show(100);
        _ = label.mesh;
        Assert.Equal(1, changed);

        // Warm-up: 101 to 119 shows all ten digits, so glyph loading and other first-use work is
        // over before the measurement starts.
        for (var v = 101; v < 120; v++)
        {
            Show(v);
            _ = label.mesh;
            _ = label.preferredWidth;
        }

        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var v = 1000; v < 1100; v++)
        {
            Show(v);
            _ = label.mesh;
            _ = label.preferredWidth;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4 * digit.advance, label.preferredWidth, 3);
        // The string is asked for only after the measurement, since the label was given characters
        // and not a string.
        Assert.Equal("1099", label.text);

        // The copy has to hold its own characters: it still shows 1099 after the original has
        // moved on to 7.
        var copy = SceneObject.Instantiate(label, Root);
        Show(7);
        Assert.Equal("1099", copy.text);
        Assert.Equal("7", label.text);
        label.text = "ab";
        Assert.Equal("ab", label.textSpan.ToString());
    }

    [Fact]
    public void Label_with_a_real_font_loads_the_glyphs_it_shows()
    {
        if (!File.Exists(FontTests.Sans) || !File.Exists(FontTests.Cjk))
        {
            return;
        }

        var font = Font.FromFile(FontTests.Sans);
        font.AddFallbackFile(FontTests.Cjk);
        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(400, 100)));
        label.font = font;
        label.text = "Score <mspace=0.6em>12</mspace> 日本";
        // Tags do not count as characters. "Score", a space, "12", a space and two CJK characters
        // make 11, and the two spaces have no quad, which leaves nine.
        Assert.Equal(11, label.characterCount);
        Assert.Equal(9 * 4, label.mesh.vertexCount);
        // 0x672C is the last character of the text; showing it made the font load it.
        Assert.True(font.HasGlyph(0x672C));
        Assert.True(label.preferredWidth > 100f);
    }

    [Fact]
    public void Bold_runs_use_the_bold_face_from_the_same_atlas()
    {
        var regular = ContentRoot.Resolve("fonts/NotoSans-Regular", ".ttf");
        var boldFile = ContentRoot.Resolve("fonts/NotoSans-Bold", ".ttf");
        if (!File.Exists(regular) || !File.Exists(boldFile))
        {
            return;
        }

        var font = Font.FromFile(regular);
        font.SetBoldFaceFile(boldFile);
        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(400, 100)));
        label.font = font;
        label.text = "W<b>W</b>";
        // Character indices skip the tags, so index 1 is the second W.
        Assert.True(label.GetCharacter(1).bold);
        // Vertex 0 starts the first W's quad and vertex 4 the second's, so different texture
        // coordinates mean two different pictures in the one texture.
        var v = label.mesh.vertices;
        Assert.NotEqual(v[0].uv, v[4].uv); // two different glyph pictures
        Assert.True(font.TryGetGlyph('W', false, out var thin));
        Assert.True(font.TryGetGlyph('W', true, out var thick));
        Assert.True(thick.advance > thin.advance);
        Assert.Same(font.texture, label.mainTexture);
    }

    [Fact]
    public void Huge_text_is_cut_to_what_one_draw_holds_instead_of_failing()
    {
        if (!File.Exists(Mono))
        {
            return;
        }

        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(400, 100)));
        label.font = Font.FromFile(Mono);
        // 20,000 quads would need 80,000 vertices. The limit of 65,536 holds 16,384 quads, so the
        // last character is left without a vertex index.
        label.text = new string('a', 20_000);
        using var log = Log.Capture();
        Assert.True(label.mesh.vertexCount <= 65536);
        Assert.Contains(log.Warnings, w => w.Contains("shows only its first"));
        Assert.Equal(-1, label.GetCharacterVertexIndex(19_999));
        // Goes through a frame with the cut text, to show that drawing it does not fail either.
        Host.Step();
    }

    [Theory]
    // text, wrap, box: a short text keeps its size; a long one shrinks until it lies inside; a wrapped one
    // may take more lines before it shrinks; a text that cannot fit stops at the smallest size.
    [InlineData("Play", false, 400f, 100f, true)]
    [InlineData("Einstellungen zurücksetzen", false, 400f, 100f, false)]
    [InlineData("Fortschritt wirklich zurücksetzen", true, 400f, 90f, false)]
    [InlineData("設定をリセットしますか設定をリセットしますか", false, 400f, 100f, false)]
    public void Shrink_to_fit_keeps_the_text_inside_its_rect(string text, bool wrap, float width, float height, bool keepsSize)
    {
        var sans = ContentRoot.Resolve("fonts/NotoSans-Regular", ".ttf");
        var cjk = ContentRoot.Resolve("fonts/DroidSansFallbackFull", ".ttf");
        // These fonts ship with the content, so a missing file fails the test instead of skipping
        // it.
        Assert.True(File.Exists(sans) && File.Exists(cjk), "the shipped fonts are missing");
        var font = Font.FromFile(sans);
        font.AddFallbackFile(cjk);
        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(width, height)));
        label.font = font;
        label.fontSize = 60f;
        label.fontSizeMin = 10f;
        label.enableWordWrapping = wrap;
        label.alignment = TextAlignment.MiddleCenter;
        label.text = text;
        // Measured before shrinking is switched on, to show later that the text really was too
        // big, or that a short one was left untouched.
        var unfitted = label.textBounds;
        label.shrinkToFit = true;

        var rect = label.rectTransform!.rect;
        var bounds = label.textBounds;
        Assert.True(bounds.width > 0f, "nothing drawn");
        Assert.True(bounds.xMin >= rect.xMin - 0.5f && bounds.xMax <= rect.xMax + 0.5f, $"{bounds} outside {rect}");
        Assert.True(bounds.yMin >= rect.yMin - 0.5f && bounds.yMax <= rect.yMax + 0.5f, $"{bounds} outside {rect}");
        Assert.Equal(60f, label.fontSize); // the asked size is kept for when the text gets shorter
        if (keepsSize)
        {
            Assert.Equal(60f, label.shownFontSize);
            Assert.Equal(unfitted, bounds);
        }
        else
        {
            Assert.True(unfitted.width > rect.width || unfitted.height > rect.height, $"{unfitted} already fits {rect}");
            Assert.InRange(label.shownFontSize, 20f, 59.9f);
            // Guards against shrinking too far: the result has to fill more than 90 % of the width
            // or, for wrapped text, more than half the height.
            Assert.True(bounds.width > rect.width * 0.9f || bounds.height > rect.height * 0.5f, "shrunk far more than needed");
        }

        // The shown size is worked out again for each text, so a short one returns to the full 60
        // instead of keeping the last smaller size.
        label.text = "Play";
        Assert.Equal(60f, label.shownFontSize);
    }

    [Fact]
    public void Shrink_to_fit_stops_at_the_smallest_size_and_settles_without_allocating()
    {
        if (!File.Exists(Mono))
        {
            return;
        }

        var label = With<Label>(Box(Root, "Text", new Vector2(300, 300), new Vector2(100, 40)));
        label.font = Font.FromFile(Mono);
        label.fontSize = 40f;
        label.fontSizeMin = 20f;
        label.shrinkToFit = true;
        label.text = new string('m', 60);
        // Sixty characters do not fit into 100 units even at size 20, so the size stops at the
        // minimum and the text may run over.
        Assert.Equal(20f, label.shownFontSize);
        label.color = new Color(1f, 0f, 0f, 0.5f); // a fade rebuilds the mesh but keeps the fit
        Assert.Equal(20f, label.shownFontSize);
        // 4000 units leave more than 66 for each of the 60 characters, which is ample at the asked
        // size of 40.
        label.rectTransform!.sizeDelta = new Vector2(4000, 40);
        Assert.Equal(40f, label.shownFontSize); // room again: back to the asked size

        // Shows both texts once before measuring, so that buffers have grown to the longer one.
        // The loop then swaps the two, and each swap is a real change that rebuilds the mesh.
        label.SetText("mm");
        _ = label.mesh;
        label.SetText("mmmmmmmmmm");
        _ = label.mesh;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            label.SetText(i % 2 == 0 ? "mm" : "mmmmmmmmmm");
            _ = label.mesh;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
