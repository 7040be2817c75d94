/*
 * Turns tagged label text into a flat list of code points, each carrying the style in force at its
 * place. Parse walks the UTF-16 text once and offers each '<' to TryTag, which either changes the
 * running ParseState and is skipped, or fails and leaves the '<' to be emitted as text.
 * ParseState.Make stamps the current style on every emitted character. Color and size tags nest
 * through stacks that each thread reuses between parses, so only one ParseState per thread may be
 * in use at a time.
 */
using System.Globalization;
using System.Text;

namespace Peekhaven.Engine.Text;

/// <summary>
/// Parses label text with inline tags: &lt;color=#RRGGBB[AA]&gt;, &lt;size=N|N%|Nem&gt;, &lt;mspace=N|Nem&gt;,
/// &lt;alpha=#AA&gt;, &lt;b&gt;, &lt;i&gt;, &lt;br&gt; and their closing forms. A tag we do not understand stays as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.red,
        ["green"] = Color.green,
        ["blue"] = Color.blue,
        ["yellow"] = Color.yellow,
        ["grey"] = Color.grey,
        ["gray"] = Color.grey,
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    /// <summary>Fills <paramref name="output"/> with the visible characters of <paramref name="text"/>.</summary>
    public static void Parse(ReadOnlySpan<char> text, Color color, float size, bool richText, List<StyledChar> output)
    {
        output.Clear();
        if (text.IsEmpty)
        {
            return;
        }

        var state = new ParseState(color, size);
        var i = 0;
        while (i < text.Length)
        {
            // When TryTag refuses, only the '<' is emitted and scanning resumes right after it, so
            // in "x<y<b>" the later <b> is still found.
            if (richText && text[i] == '<' && TryTag(text, i, ref state, out var end))
            {
                if (state.lineBreak)
                {
                    // TryTag cannot reach the output list, so <br> raises this flag. It is cleared
                    // before the next tag, and the newline takes the index of the tag's '<'.
                    state.lineBreak = false;
                    output.Add(state.Make('\n', i));
                }

                i = end;
                continue;
            }

            // An unpaired surrogate becomes U+FFFD and counts as one unit, so the loop moves on
            // and later conversion back to UTF-16 cannot throw.
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }

            // Dropping '\r' makes "\r\n" a single newline; source indexes still count it.
            if (rune.Value != '\r')
            {
                output.Add(state.Make(rune.Value, i));
            }

            i += used;
        }
    }

    /// <summary>The text with every understood tag removed.</summary>
    public static string Strip(string? text)
    {
        var chars = new List<StyledChar>();
        // Color and size are placeholders, since just the code points are read. A null text
        // converts to an empty span and gives "", and <br> comes out as '\n'.
        Parse(text, Color.white, 1f, true, chars);
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars)
        {
            sb.Append(char.ConvertFromUtf32(c.codepoint));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads one tag whose '&lt;' is at start; on success, end is the index just past '&gt;'.
    /// Values are checked before the state is touched, so a refused tag leaves no trace in the
    /// style.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> text, int start, ref ParseState state, out int end)
    {
        end = text[(start + 1)..].IndexOf('>');
        if (end < 0)
        {
            return false;
        }

        // IndexOf counted from start + 1, so shift back to text indexes. For "<color=red>" at 0 it
        // found 9, making end 10, the body "color=red" and the final end 11.
        end += start + 1;
        var body = text.Slice(start + 1, end - start - 1);
        end++;
        // Keeps prose such as "a < b > c" as text.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1]))
        {
            return false;
        }

        var closing = body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());

        if (closing)
        {
            if (eq >= 0)
            {
                return false;
            }

            return state.Close(name);
        }

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            // A counter, not a flag, so the inner </b> of nested bold tags does not end the outer
            // one.
            state.bold++;
            return true;
        }

        if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            // Italic is accepted and hidden from the text, but no style records it.
            return true;
        }

        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            state.lineBreak = true;
            return true;
        }

        if (eq < 0)
        {
            return false;
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var c))
            {
                return false;
            }

            state.colors.Push(state.color);
            // The label's own alpha still applies inside the tag: 0.5 in the tag on a 0.5 label
            // gives 0.25. Make multiplies in the <alpha> value on top.
            state.color = new Color(c.r, c.g, c.b, c.a * state.baseAlpha);
            return true;
        }

        if (name.Equals("alpha", StringComparison.OrdinalIgnoreCase))
        {
            if (value.Length != 3 || value[0] != '#' ||
                !byte.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a))
            {
                return false;
            }

            state.alpha = a / 255f;
            return true;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryLength(value, state.baseSize, out var px, out _))
            {
                return false;
            }

            state.sizes.Push(state.size);
            state.size = px;
            return true;
        }

        if (name.Equals("mspace", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryLength(value, state.baseSize, out var amount, out var em))
            {
                return false;
            }

            state.monoSpace = amount;
            // Ems stay unscaled because the size may change inside the tag: 0.5em advances 10 at
            // size 20 and 20 at size 40.
            state.monoSpaceEm = em;
            return true;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }

        return value;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                // Doubles each digit of the short form, so "F80" becomes "FF8800" and a fourth
                // digit becomes the alpha pair.
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (var k = 0; k < hex.Length; k++)
                {
                    wide[2 * k] = hex[k];
                    wide[(2 * k) + 1] = hex[k];
                }

                return Color.TryParseHex(new string(wide), out color);
            }

            color = default;
            return (hex.Length == 6 || hex.Length == 8) && Color.TryParseHex(new string(hex), out color);
        }

        return Named.TryGetValue(new string(value), out color);
    }

    /// <summary>"18" (pixels), "0.35em" (ems of the current size) or, when allowed, "50%" (of the label's size).</summary>
    private static bool TryLength(ReadOnlySpan<char> value, float baseSize, out float amount, out bool em)
    {
        em = false;
        amount = 0f;
        if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            em = true;
            value = value[..^2];
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }
        else if (value.EndsWith("%"))
        {
            if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
            {
                return false;
            }

            // Percentages refer to the label's size, not the enclosing tag's: 50% on a 24 pixel
            // label is 12, even inside <size=40>.
            amount = baseSize * pct / 100f;
            return true;
        }

        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) || !float.IsFinite(amount))
        {
            return false;
        }

        return amount >= 0f;
    }

    /// <summary>
    /// Thread-static fields start as null on each thread, so the ParseState constructor creates the
    /// stacks on first use.
    /// </summary>
    [ThreadStatic]
    private static Stack<Color>? SharedColors;

    [ThreadStatic]
    private static Stack<float>? SharedSizes;

    /// <summary>
    /// Mutable, so it is passed by ref; a copy would have its own fields yet share the stacks.
    /// </summary>
    private struct ParseState
    {
        public Color color;
        public float baseAlpha;
        public float alpha;
        public float size;
        public readonly float baseSize;
        public float monoSpace;
        public bool monoSpaceEm;
        public int bold;
        public bool lineBreak;
        public readonly Stack<Color> colors;
        public readonly Stack<float> sizes;

        public ParseState(Color color, float size)
        {
            this.color = color;
            baseAlpha = color.a;
            alpha = 1f;
            this.size = size;
            baseSize = size;
            // Reused between parses so rebuilding a label allocates nothing.
            colors = SharedColors ??= new Stack<Color>();
            sizes = SharedSizes ??= new Stack<float>();
            // Tags left unclosed by the previous parse leave entries behind, which would otherwise
            // leak into this one.
            colors.Clear();
            sizes.Clear();
        }

        public readonly StyledChar Make(int codepoint, int index) => new()
        {
            codepoint = codepoint,
            sourceIndex = index,
            color = new Color(color.r, color.g, color.b, color.a * alpha),
            size = size,
            monoSpace = monoSpace,
            monoSpaceEm = monoSpaceEm,
            bold = bold > 0,
        };

        /// <summary>
        /// Returns true for a known name even when nothing is open, so a stray closing tag
        /// disappears instead of showing as text.
        /// </summary>
        public bool Close(ReadOnlySpan<char> name)
        {
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (colors.Count > 0)
                {
                    color = colors.Pop();
                }

                return true;
            }

            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (sizes.Count > 0)
                {
                    size = sizes.Pop();
                }

                return true;
            }

            if (name.Equals("mspace", StringComparison.OrdinalIgnoreCase))
            {
                // Spacing has no stack: closing returns to proportional advance, whatever an outer
                // tag had set. Alpha likewise resets to 1.
                monoSpace = 0f;
                monoSpaceEm = false;
                return true;
            }

            if (name.Equals("alpha", StringComparison.OrdinalIgnoreCase))
            {
                alpha = 1f;
                return true;
            }

            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                // Stops at zero; a stray </b> would otherwise cancel the next <b>.
                bold = Math.Max(0, bold - 1);
                return true;
            }

            return name.Equals("i", StringComparison.OrdinalIgnoreCase);
        }
    }
}
