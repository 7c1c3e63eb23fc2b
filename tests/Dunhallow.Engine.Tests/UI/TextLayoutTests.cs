/*
 * Checks line breaking, overflow, alignment, mixed sizes, colours and measuring in TextLayout. The
 * layouts use fixed glyph widths instead of a real font, so expected positions can be worked out
 * by hand. Box sizes are chosen to isolate one limit at a time: wrapping cases get a height of
 * 1000 so that no line is cut.
 */
using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class TextLayoutTests
{
    private static string Lines(TextLayoutResult r)
    {
        // Runs are grouped by their bottom edge, since runs of different size on one line share it
        // but not their top: size 40 at y 0 and size 20 at y 20 both end at 40.
        var byLine = r.Runs.GroupBy(run => run.Position.Y + run.Size).Select(g => string.Concat(g.Select(x => x.Text)));
        return string.Join("|", byLine);
    }

    // Size 10: ASCII 5 wide, CJK 10 wide.
    [Theory]
    [InlineData("野兽终于退去了", 40, "野兽终于|退去了")]
    [InlineData("你好，世界", 20, "你|好，|世界")]
    [InlineData("hello world", 30, "hello|world")]
    [InlineData("abcdefghij", 20, "abcd|efgh|ij")]
    [InlineData("攻击+30\n防御", 200, "攻击+30|防御")]
    [InlineData("名称【剑】", 30, "名称|【剑】")]
    public void WrapsLines(string text, float width, string expected)
    {
        var r = TextLayout.Layout(text, new TextStyle(FontSize: 10), new Vector2(width, 1000), FakeMetrics.Instance);
        // Punctuation can move a break. At width 20 the first two characters fit, but the comma
        // may not start a line, so the second character goes down with it. An opening bracket
        // likewise may not end a line, and the space at a break is dropped.
        Assert.Equal(expected, Lines(r));
    }

    [Fact]
    public void OverflowKeepsOneLineAndTruncateDropsLinesThatDoNotFit()
    {
        var style = new TextStyle(FontSize: 10, HorizontalOverflow: HorizontalWrapMode.Overflow);
        // Seven glyphs need 70 units, yet the box of 20 must not wrap them.
        Assert.Equal(1, TextLayout.Layout("野兽终于退去了", style, new Vector2(20, 100), FakeMetrics.Instance).LineCount);

        var cut = TextLayout.Layout("一二三四五六", new TextStyle(FontSize: 10), new Vector2(20, 25), FakeMetrics.Instance);
        // Two glyphs fit per line, giving three lines, but a height of 25 holds only two of 10.
        // LineCount includes the cut line and VisibleLineCount does not.
        Assert.Equal(3, cut.LineCount);
        Assert.Equal(2, cut.VisibleLineCount);
        Assert.Equal("一二|三四", Lines(cut));

        // Even the first line is dropped when it is taller than the box.
        var none = TextLayout.Layout("一", new TextStyle(FontSize: 40), new Vector2(100, 20), FakeMetrics.Instance);
        Assert.Empty(none.Runs);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 45)]
    [InlineData(TextAnchor.LowerRight, 80, 90)]
    public void AlignsInTheBox(TextAnchor anchor, float x, float y)
    {
        var r = TextLayout.Layout("一二", new TextStyle(FontSize: 10, Alignment: anchor), new Vector2(100, 100), FakeMetrics.Instance);
        // The text block is 20 by 10, so centring gives (100 - 20) / 2 = 40 and (100 - 10) / 2 =
        // 45.
        Assert.Equal(new Vector2(x, y), r.Runs[0].Position);
    }

    [Fact]
    public void MixedSizesShareTheBaselineAndLineSpacingScalesLines()
    {
        var r = TextLayout.Layout("大<size=20>小</size>\n下", new TextStyle(FontSize: 40, LineSpacing: 1.5f), new Vector2(500, 500), FakeMetrics.Instance);
        Assert.Equal(new Vector2(0, 0), r.Runs[0].Position);
        Assert.Equal(new Vector2(40, 20), r.Runs[1].Position); // bottom aligned with the 40 glyph
        Assert.Equal(60, r.Runs[2].Position.Y);
        // Width is 40 + 20 on the first line; height is two lines of 40 * 1.5, so spacing counts
        // after the last line too.
        Assert.Equal(new Vector2(60, 120), r.ContentSize);
    }

    [Fact]
    public void ColoursComeFromTagsOrTheWidget()
    {
        var r = TextLayout.Layout("白<color=red>红</color>", new TextStyle(FontSize: 10, Color: Color.White), new Vector2(100, 100), FakeMetrics.Instance);
        Assert.Equal([Color.White, Color.Red], r.Runs.Select(x => x.Color));
        Assert.Equal(2, r.GlyphCount);
    }

    [Fact]
    public void PreferredSizeIsTheUnwrappedText()
    {
        var size = TextLayout.PreferredSize("一二三\n<size=20>四</size>", new TextStyle(FontSize: 10), FakeMetrics.Instance);
        // The widest line gives 30, and the line heights 10 and 20 add up to 30.
        Assert.Equal(new Vector2(30, 30), size);
        Assert.Equal(Vector2.Zero, TextLayout.PreferredSize("", new TextStyle(FontSize: 10), FakeMetrics.Instance));
    }

    [Fact]
    public void ScaleMeasuresAtPixelSizeAndReturnsBoxUnits()
    {
        var pixels = new ScaledMetrics();
        var r = TextLayout.Layout("一二", new TextStyle(FontSize: 30), new Vector2(1000, 1000), pixels, scale: 2f / 3);
        // Size 30 at scale 2/3 is measured at 20 pixels. Two advances of 10 make 20 pixels, which
        // divided by the scale return as 30 box units.
        Assert.Equal(20, pixels.LastSize);
        Assert.Equal(30, r.Runs[0].Width, 3);
    }

    private sealed class ScaledMetrics : IGlyphMetrics
    {
        /// <summary>
        /// Keeps the size of the latest Advance call, so the test can see which size the layout
        /// measured with.
        /// </summary>
        public float LastSize { get; private set; }

        public float Advance(int codepoint, float size)
        {
            LastSize = size;
            return size / 2;
        }

        public float LineHeight(float size) => size;
    }
}
