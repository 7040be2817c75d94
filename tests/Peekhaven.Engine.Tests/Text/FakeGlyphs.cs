using Peekhaven.Engine.Text;

namespace Peekhaven.Engine.Tests.Text;

/// <summary>Predictable metrics: at size 10 every Latin glyph advances 6, CJK 10; glyph boxes fill the advance.</summary>
internal sealed class FakeGlyphs : IGlyphSource
{
    public float baseSize => 10f;

    public float ascentRatio => 0.8f;

    public float latinAdvance { get; init; } = 6f;

    public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics)
    {
        if (codepoint == 0x263A)
        {
            metrics = default;
            return false;
        }

        var adv = TextLayout.IsCjk(codepoint) ? 10f : latinAdvance;
        metrics = new GlyphMetrics { advance = adv, width = adv, height = 10f, offsetX = 0f, offsetY = 0f };
        return true;
    }
}
