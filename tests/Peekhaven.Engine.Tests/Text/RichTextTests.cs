/*
 * Tests how RichText turns tagged text into styled characters and plain text. Strip is checked for
 * which tags it removes, and the Parse helper gives one StyledChar per visible code point, whose
 * style and source index the other tests read by position. Tags that aren't understood stay in the
 * text as ordinary characters.
 */
using Peekhaven.Engine.Text;

namespace Peekhaven.Engine.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// Starts from white with tags enabled, so a colour or size that differs from the arguments
    /// came from a tag.
    /// </summary>
    private static List<StyledChar> Parse(string text, float size = 10f)
    {
        var list = new List<StyledChar>();
        RichText.Parse(text, Color.white, size, true, list);
        return list;
    }

    [Theory]
    [InlineData("<color=#FF0000>ab</color>c", "abc")]
    [InlineData("a<size=20>b</size>", "ab")]
    [InlineData("<mspace=18>12:05</mspace>", "12:05")]
    [InlineData("<b>x</b><i>y</i>", "xy")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("<size=>x", "<size=>x")]
    [InlineData("2<3", "2<3")]
    [InlineData("日本語😀", "日本語😀")]
    public void Strips_understood_tags_and_keeps_the_rest(string text, string expected)
    {
        Assert.Equal(expected, RichText.Strip(text));
    }

    [Fact]
    public void Styles_nest_and_close_back_to_the_outer_value()
    {
        // Visible characters are r, g, r, w, h at 0 to 4. The alpha tag is never closed and holds
        // to the end of the text.
        var c = Parse("<color=#FF0000>r<color=#00FF0080>g</color>r</color>w<alpha=#80>h");
        Assert.Equal(Color.red, c[0].color);
        Assert.Equal(0f, c[1].color.r);
        Assert.Equal(128 / 255f, c[1].color.a, 3);
        Assert.Equal(Color.red, c[2].color);
        Assert.Equal(Color.white, c[3].color);
        Assert.Equal(128 / 255f, c[4].color.a, 3);
    }

    [Fact]
    public void Size_and_mspace_units()
    {
        var c = Parse("<size=20>a<size=50%>b</size></size>c<mspace=18>d</mspace><mspace=0.35em>e", 40f);
        Assert.Equal(20f, c[0].size);
        // A percentage is taken of the base size, not the enclosing one: 50 % of 40 is 20, where
        // 50 % of the outer 20 would give 10.
        Assert.Equal(20f, c[1].size);
        Assert.Equal(40f, c[2].size);
        Assert.Equal(18f, c[3].MonoAdvance);
        Assert.Equal(0.35f * 40f, c[4].MonoAdvance, 4);
        Assert.Equal(0f, c[2].monoSpace);
    }

    [Fact]
    public void Source_indices_point_into_the_original_string()
    {
        var c = Parse("<b>x</b>😀y");
        // Indices count UTF-16 units, tags included: "<b>" fills 0–2, x is 3, "</b>" fills 4–7.
        // The emoji takes 8 and 9, so y is at 10.
        Assert.Equal(3, c[0].sourceIndex);
        Assert.Equal(8, c[1].sourceIndex);
        Assert.Equal(0x1F600, c[1].codepoint);
        Assert.Equal(10, c[2].sourceIndex);
        Assert.True(c[0].bold);
        Assert.False(c[1].bold);
    }

    [Fact]
    public void Plain_mode_keeps_tags_as_text()
    {
        var list = new List<StyledChar>();
        RichText.Parse("<b>x</b>", Color.white, 10f, false, list);
        // Three characters for the opening tag, one for x and four for the closing tag.
        Assert.Equal(8, list.Count);
    }
}
