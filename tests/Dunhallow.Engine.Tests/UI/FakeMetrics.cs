using Dunhallow.Engine.Typesetting;

namespace Dunhallow.Engine.Tests.UI;

/// <summary>Monospaced measures: ASCII half the size wide, everything else the full size; lines as tall as the size.</summary>
internal sealed class FakeMetrics : IGlyphMetrics
{
    public static readonly FakeMetrics Instance = new();

    public float Advance(int codepoint, float size) => codepoint < 0x80 ? size / 2 : size;

    public float LineHeight(float size) => size;
}
