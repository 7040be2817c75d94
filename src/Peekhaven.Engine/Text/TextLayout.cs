/*
 * Turns styled characters into positioned boxes in three ordered steps: Layout measures every
 * character, BreakLines cuts the text into lines through AddLine, and Place walks those lines to
 * fill the character list. The steps share _advance and _shift, which are indexed like the input
 * text. Each pass overwrites the previous results, and both Preferred methods run a full pass too.
 * Positions start at the box's top left corner with y growing upwards, so lines move towards
 * negative y.
 */
using System.Numerics;

namespace Peekhaven.Engine.Text;

/// <summary>
/// Lays parsed characters out in a box: proportional or fixed advances, word wrapping (by the
/// rules of <see cref="LineBreaks"/>), alignment, line spacing and truncation. Reusable; keeps its buffers between passes.
/// </summary>
public sealed class TextLayout
{
    private readonly List<CharLayout> _chars = new();
    private readonly List<Line> _lines = new();
    /// <summary>
    /// Indexed by character; entries past the current text's length are leftovers from earlier
    /// passes.
    /// </summary>
    private float[] _advance = new float[64];
    private float[] _shift = new float[64];

    public IReadOnlyList<CharLayout> characters => _chars;

    public int lineCount => _lines.Count;

    /// <summary>Widest line, trailing spaces left out.</summary>
    public float width { get; private set; }

    /// <summary>Sum of the line heights.</summary>
    public float height { get; private set; }

    internal List<CharLayout> mutableCharacters => _chars;

    public void Layout(List<StyledChar> text, IGlyphSource font, IGlyphSource? boldFont, in TextSettings settings)
    {
        _chars.Clear();
        _lines.Clear();
        width = 0f;
        height = 0f;
        var n = text.Count;
        // Both arrays share one length, so one check covers them. Nothing is copied over because
        // the loop below refills every entry in use.
        if (_advance.Length < n)
        {
            _advance = new float[Math.Max(n, _advance.Length * 2)];
            _shift = new float[_advance.Length];
        }

        for (var i = 0; i < n; i++)
        {
            var c = text[i];
            var f = c.bold && boldFont != null ? boldFont : font;
            var natural = NaturalAdvance(f, c);
            var mono = c.MonoAdvance;
            // A fixed cell centres its glyph: cell 20 and natural advance 12 give a shift of 4. A
            // wider glyph gets a negative shift and overhangs both sides equally.
            if (mono > 0f && c.codepoint != '\n')
            {
                _advance[i] = mono;
                _shift[i] = (mono - natural) * 0.5f;
            }
            else
            {
                _advance[i] = c.codepoint == '\n' ? 0f : natural;
                _shift[i] = 0f;
            }
        }

        BreakLines(text, settings);
        Place(text, font, boldFont, settings);
    }

    /// <summary>Width the text wants on one line per paragraph.</summary>
    public float PreferredWidth(List<StyledChar> text, IGlyphSource font, IGlyphSource? boldFont, TextSettings settings)
    {
        // The settings are a by-value copy, so the caller's wrap flag survives. The stored
        // characters do come from this unwrapped pass, so run Layout again before reading
        // positions.
        settings.wrap = false;
        Layout(text, font, boldFont, settings);
        return width;
    }

    /// <summary>Height the text needs at the settings' width.</summary>
    public float PreferredHeight(List<StyledChar> text, IGlyphSource font, IGlyphSource? boldFont, TextSettings settings)
    {
        Layout(text, font, boldFont, settings);
        return height;
    }

    public static bool IsBreakingSpace(int c) => c == ' ' || c == '\t' || c == 0x3000;

    /// <summary>Scripts written without spaces: a line may break before or after any of these.</summary>
    public static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x20000 && c <= 0x2FFFF);

    private static float NaturalAdvance(IGlyphSource font, in StyledChar c)
    {
        if (c.codepoint == '\n')
        {
            return 0f;
        }

        var scale = c.size / font.baseSize;
        if (c.codepoint == '\t')
        {
            // A tab is four spaces wide, or two ems when the font has no space glyph.
            return font.TryGetGlyph(' ', out var space) ? space.advance * scale * 4f : c.size * 2f;
        }

        // Place falls back to '?' in the same way; change both together or measured and drawn
        // glyphs will differ.
        if (font.TryGetGlyph(c.codepoint, out var g) || font.TryGetGlyph('?', out g))
        {
            return (g.advance > 0f ? g.advance : g.width) * scale;
        }

        return c.size * 0.5f;
    }

    private void BreakLines(List<StyledChar> text, in TextSettings settings)
    {
        var n = text.Count;
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < n; i++)
        {
            var cp = text[i].codepoint;
            if (cp == '\n')
            {
                // The newline belongs to the line it ends, so every character lands in exactly one
                // line and the output keeps input order.
                AddLine(text, start, i + 1);
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }

            if (i > start && LineBreaks.CanBreakBetween(text[i - 1].codepoint, cp))
            {
                lastBreak = i;
            }

            var adv = _advance[i];
            // Requiring i > start leaves at least one character on each wrapped line, however
            // narrow the box. Spaces never trigger a wrap; they hang past the edge. The tolerance
            // absorbs rounding when the width equals the measured text.
            if (settings.wrap && i > start && x + adv > settings.width + 0.001f && !IsBreakingSpace(cp))
            {
                // Without an allowed break the word is split at i. With width 50, advances of 10
                // and "aaa bbb" breakable at 4, the overflow at i = 6 ends the line at 4, and x
                // restarts at 10 for the 'b' already passed.
                var at = lastBreak > start ? lastBreak : i;
                AddLine(text, start, at);
                start = at;
                x = 0f;
                for (var k = at; k < i; k++)
                {
                    x += _advance[k];
                }

                lastBreak = -1;
            }

            x += adv;
        }

        // Empty text still gets one line, and a final newline opens an empty one: "a\n" gives the
        // ranges 0..2 and 2..2.
        if (start < n || n == 0 || text[n - 1].codepoint == '\n')
        {
            AddLine(text, start, n);
        }
    }

    private void AddLine(List<StyledChar> text, int start, int end)
    {
        var size = 0f;
        var w = 0f;
        var x = 0f;
        for (var i = start; i < end; i++)
        {
            size = MathF.Max(size, text[i].size);
            x += _advance[i];
            var cp = text[i].codepoint;
            if (!IsBreakingSpace(cp) && cp != '\n')
            {
                // Only visible characters move w forward, so inner spaces count and trailing ones
                // do not.
                w = x;
            }
        }

        // An empty line borrows the size of the character before it, so a blank last line keeps
        // its height. Empty text yields size 0.
        if (size <= 0f)
        {
            size = start > 0 && start - 1 < text.Count ? text[start - 1].size : text.Count > 0 ? text[0].size : 0f;
        }

        _lines.Add(new Line { start = start, end = end, width = w, size = size });
    }

    private void Place(List<StyledChar> text, IGlyphSource font, IGlyphSource? boldFont, in TextSettings s)
    {
        // Zero or negative spacing counts as 1, so default settings do not collapse the lines.
        var spacing = s.lineSpacing > 0f ? s.lineSpacing : 1f;
        var total = 0f;
        foreach (var line in _lines)
        {
            total += line.size * spacing;
            width = MathF.Max(width, line.width);
        }

        height = total;
        var (hx, vy) = s.alignment.Factors();
        // Box height 100 and text height 40 give -30 for middle and -60 for lower. Text taller
        // than the box gives a positive top for these two.
        var top = -(s.height - total) * vy;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var lineHeight = line.size * spacing;
            // The largest size on the line and the regular font set one baseline, which mixed
            // sizes and bold characters share.
            var baseline = top - (line.size * font.ascentRatio);
            // Truncated lines still get entries and positions; only isVisible stays off, so
            // character indices match the input.
            var truncated = s.overflow == TextOverflow.Truncate && top - lineHeight < -s.height - 0.01f;
            var pen = (s.width - line.width) * hx;
            for (var i = line.start; i < line.end; i++)
            {
                var c = text[i];
                var f = c.bold && boldFont != null ? boldFont : font;
                var scale = c.size / f.baseSize;
                var layout = new CharLayout
                {
                    codepoint = c.codepoint,
                    sourceIndex = c.sourceIndex,
                    bold = c.bold && boldFont != null,
                    line = li,
                    size = c.size,
                    color = c.color,
                    origin = new Vector2(pen, baseline),
                    advance = _advance[i],
                };
                var found = f.TryGetGlyph(c.codepoint, out var g) || f.TryGetGlyph('?', out g);
                if (found && c.codepoint != '\n' && !IsBreakingSpace(c.codepoint))
                {
                    // offsetY runs down from the ascent line: baseline -16, ascent 16 and scaled
                    // offset 2 put the glyph's top at -2.
                    var glyphTop = baseline + (c.size * f.ascentRatio) - (g.offsetY * scale);
                    var left = pen + _shift[i] + (g.offsetX * scale);
                    layout.min = new Vector2(left, glyphTop - (g.height * scale));
                    layout.max = new Vector2(left + (g.width * scale), glyphTop);
                    layout.isVisible = !truncated && g.width > 0f && g.height > 0f;
                }
                else
                {
                    // Spaces, newlines and characters without any glyph get a flat box on the
                    // baseline, as wide as their advance.
                    layout.min = new Vector2(pen, baseline);
                    layout.max = new Vector2(pen + _advance[i], baseline);
                }

                _chars.Add(layout);
                pen += _advance[i];
            }

            top -= lineHeight;
        }
    }


    /// <summary>
    /// A half-open character range, start included and end excluded; size is the largest font size
    /// in it.
    /// </summary>
    private struct Line
    {
        public int start;
        public int end;
        public float width;
        public float size;
    }
}
