namespace Peekhaven.Engine.Text;

/// <summary>Glyph measurements for layout. Metrics are at <see cref="baseSize"/> pixels and scale linearly.</summary>
public interface IGlyphSource
{
    float baseSize { get; }

    /// <summary>Share of the line height above the baseline (0..1).</summary>
    float ascentRatio { get; }

    bool TryGetGlyph(int codepoint, out GlyphMetrics metrics);
}
