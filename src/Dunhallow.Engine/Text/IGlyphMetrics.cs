namespace Dunhallow.Engine.Typesetting;

/// <summary>Glyph measures that text layout needs, in pixels at a given font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one code point.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance between two baselines at line spacing 1.</summary>
    float LineHeight(float size);
}
