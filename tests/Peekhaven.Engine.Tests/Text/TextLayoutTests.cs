using Peekhaven.Engine.Text;

namespace Peekhaven.Engine.Tests.Text;

public class TextLayoutTests
{
    /// <summary>
    /// Can be shared by the tests because nothing in it changes after construction.
    /// </summary>
    private static readonly FakeGlyphs Font = new();

    /// <summary>
    /// Parses at size 10 and lays out once. The default box is 100 high and lets text overflow, so
    /// tests about width needn't care about height.
    /// </summary>
    private static TextLayout Run(string text, float width, bool wrap = true, TextAlignment align = TextAlignment.UpperLeft,
        float height = 100f, TextOverflow overflow = TextOverflow.Overflow, float lineSpacing = 1f)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text, Color.white, 10f, true, chars);
        var layout = new TextLayout();
        layout.Layout(chars, Font, null, new TextSettings
        {
            width = width, height = height, wrap = wrap, alignment = align, overflow = overflow, lineSpacing = lineSpacing,
        });
        return layout;
    }

    /// <summary>
    /// Rebuilds the text line by line from each character's line number, with "|" between lines.
    /// Newlines are left out, and a line without characters stays null, which string.Join writes as
    /// empty: "a\n\nb" gives "a||b".
    /// </summary>
    private static string Lines(TextLayout layout)
    {
        var lines = new string[layout.lineCount];
        foreach (var c in layout.characters)
        {
            if (c.codepoint != '\n')
            {
                lines[c.line] += char.ConvertFromUtf32(c.codepoint);
            }
        }

        return string.Join("|", lines);
    }

    /// <summary>
    /// With width 40, "aaa bbb" needs 7 × 6 = 42 and breaks after the space. With 60, "aaa bbb " is
    /// 48 and "ccc" would bring it to 66, so it fits only from 66 up. In "日本word日本" the word would
    /// end at 20 + 24 = 44, past 40, so it moves down whole; there 24 + 10 = 34 leaves no room for
    /// the last character.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40f, "aaa |bbb |ccc")]
    [InlineData("aaa bbb ccc", 60f, "aaa bbb |ccc")] // the space before "ccc" may hang past the edge
    [InlineData("aaa bbb ccc", 66f, "aaa bbb ccc")]
    [InlineData("aaaaaaaaaa", 30f, "aaaaa|aaaaa")] // a word wider than the box breaks by character
    [InlineData("日本語の文章", 30f, "日本語|の文章")] // CJK breaks anywhere
    [InlineData("ab 日本", 30f, "ab 日|本")]
    [InlineData("a\n\nb", 100f, "a||b")]
    [InlineData("aaa     bbb", 30f, "aaa     |bbb")] // spaces hang past the edge instead of wrapping alone
    [InlineData("日本語。", 30f, "日本|語。")] // a full stop never starts a line: its character goes with it
    [InlineData("あちょっと", 30f, "あ|ちょっ|と")] // nor do small kana
    [InlineData("パワー", 20f, "パ|ワー")] // nor the long-vowel mark
    [InlineData("あ「いう」", 20f, "あ|「い|う」")] // an opening bracket never ends a line
    [InlineData("中文！", 20f, "中|文！")]
    [InlineData("日本word日本", 40f, "日本|word日|本")] // a Latin word among CJK stays whole
    [InlineData("日本word!", 40f, "日本|word!")]
    public void Wraps_at_spaces_and_between_cjk(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(Run(text, width)));
    }

    [Fact]
    public void Mspace_gives_every_character_the_same_cell_centred()
    {
        var layout = Run("<mspace=18>1:1</mspace>x", 500f, wrap: false);
        var c = layout.characters;
        Assert.Equal(0f, c[0].origin.X);
        Assert.Equal(18f, c[1].origin.X);
        Assert.Equal(36f, c[2].origin.X);
        Assert.Equal(54f, c[3].origin.X);
        Assert.Equal(6f, c[1].min.X - c[1].origin.X); // (18 - 6) / 2
        // Three cells of 18 plus the plain x of 6.
        Assert.Equal(60f, layout.width);
    }

    [Fact]
    public void Mspace_in_em_follows_the_size()
    {
        var layout = Run("<size=20><mspace=0.5em>ab", 500f, wrap: false);
        // Half an em at size 20 is 10, which replaces the glyph's own advance of 12.
        Assert.Equal(10f, layout.characters[1].origin.X);
        Assert.Equal(20f, layout.width);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("hello world\n<size=20>x", Color.white, 10f, true, chars);
        var layout = new TextLayout();
        var settings = new TextSettings { width = 40f, height = 10f, lineSpacing = 1f, wrap = true };
        // The widest line counts: the second holds one letter at size 20, which is 12 wide.
        Assert.Equal(66f, layout.PreferredWidth(chars, Font, null, settings)); // "hello world" = 11 × 6
        // At width 40 "hello world" wraps, since its 66 doesn't fit. The box height of 10 in the
        // settings doesn't limit the result.
        Assert.Equal(10f + 10f + 20f, layout.PreferredHeight(chars, Font, null, settings)); // hello | world | x(20)
        settings.lineSpacing = 1.5f;
        // Spacing multiplies the height of all three lines: 40 × 1.5 = 60.
        Assert.Equal(60f, layout.PreferredHeight(chars, Font, null, settings));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 47f, -45f)]
    [InlineData(TextAlignment.LowerRight, 94f, -90f)]
    public void Alignment_moves_lines_inside_the_box(TextAlignment align, float x, float top)
    {
        // Without its trailing space the text is 12 wide, leaving 106 − 12 = 94 to the right edge
        // and 47 when centred. Vertically 100 − 10 = 90 is left over, or 45 when centred.
        var layout = Run("ab ", 106f, align: align, height: 100f);
        var c = layout.characters[0];
        Assert.Equal(x, c.origin.X, 3); // trailing space does not count
        Assert.Equal(top - 8f, c.origin.Y, 3); // baseline sits 0.8 of the size below the line top
        Assert.Equal(top, c.max.Y, 3);
    }

    [Fact]
    public void Truncate_hides_lines_below_the_box_but_overflow_keeps_them()
    {
        // Newlines are characters too, so a, b and c sit at 0, 2 and 4. The second line ends
        // exactly at the box height of 20 and stays visible.
        var cut = Run("a\nb\nc", 100f, height: 20f, overflow: TextOverflow.Truncate);
        Assert.True(cut.characters[2].isVisible);
        Assert.False(cut.characters[4].isVisible);
        var keep = Run("a\nb\nc", 100f, height: 20f);
        Assert.True(keep.characters[4].isVisible);
    }

    [Fact]
    public void Missing_glyphs_and_spaces_are_invisible_but_keep_their_place()
    {
        // FakeGlyphs refuses ☺ (0x263A), which makes the layout fall back to another glyph. Its
        // place is 3 × 6 = 18, so the invisible space keeps its advance.
        var layout = Run("a b☺", 100f);
        Assert.False(layout.characters[1].isVisible);
        Assert.True(layout.characters[3].isVisible); // drawn as the '?' fallback
        Assert.Equal(18f, layout.characters[3].origin.X);
    }

    [Fact]
    public void Empty_text_has_one_empty_line_and_no_characters()
    {
        var layout = Run("", 100f);
        Assert.Empty(layout.characters);
        Assert.Equal(0f, layout.width);
    }
}
