/*
 * Places styled text in a box and returns positioned runs for drawing. Layout flattens the spans
 * into one glyph list, has BreakLines cut it into index ranges, then measures line heights, drops
 * lines that do not fit, and emits one run per stretch of equal style. PreferredSize runs the same
 * path with an unlimited box and keeps only the content size. Lines refer to glyphs by index and
 * glyphs refer to styles by index, so neither list may be reordered during a layout.
 */
using System.Text;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Typesetting;

/// <summary>
/// The order of the values matters: Layout takes value / 3 as the row and value % 3 as the column.
/// MiddleRight is 5, which gives row 1 and column 2.
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>How a text is set: base style, box and rules.</summary>
public sealed record TextStyle(
    float FontSize = 30,
    Color? Color = null,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    float LineSpacing = 1,
    bool RichText = true);

/// <summary>One drawn piece: text of one style on one line, its top-left corner inside the box.</summary>
public readonly record struct TextRun(string Text, Vector2 Position, float Size, Color Color, float Width);

/// <summary>The result of setting a text into a box.</summary>
public sealed class TextLayoutResult
{
    public List<TextRun> Runs { get; } = [];

    /// <summary>Lines after wrapping, including those cut by vertical truncation.</summary>
    public int LineCount { get; internal set; }

    /// <summary>Lines that are drawn.</summary>
    public int VisibleLineCount { get; internal set; }

    /// <summary>Width of the widest line and height of all lines, as wrapped.</summary>
    public Vector2 ContentSize { get; internal set; }

    /// <summary>
    /// Code points placed in runs: inner spaces count, while trailing spaces, line breaks and
    /// truncated lines do not.
    /// </summary>
    public int GlyphCount { get; internal set; }
}

/// <summary>
/// Sets rich text into a box: line breaks at "\n", wrapping at spaces and between CJK
/// characters (closing punctuation never starts a line, opening punctuation never ends one),
/// lines as tall as their tallest glyph times the line spacing, alignment and truncation.
/// Measures are taken at <c>size * scale</c> pixels and given back in box units.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。、；：？！）」』】》〉”’…—,.;:?!)]}%";
    private const string NoLineEnd = "（「『【《〈“‘([{";

    private struct Glyph
    {
        public int Codepoint;
        /// <summary>
        /// Index into the style list that Layout builds, one entry per span.
        /// </summary>
        public int Style;
        public float Advance;
    }

    /// <summary>
    /// A range of glyphs from Start up to but not including End. End may take in trailing spaces
    /// and the "\n", which Width leaves out. Ascent is the tallest glyph's line height, and Height
    /// is that times the line spacing.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float Height;
        public float Ascent;
    }

    public static TextLayoutResult Layout(string? text, TextStyle style, Vector2 box, IGlyphMetrics metrics, float scale = 1)
    {
        var result = new TextLayoutResult();
        var spans = style.RichText
            ? RichText.Parse(text)
            : string.IsNullOrEmpty(text) ? [] : [new RichSpan(text, null, null)];
        var baseColor = style.Color ?? Color.White;
        var styles = new List<(float Size, Color Color)>(spans.Count);
        var glyphs = new List<Glyph>();
        foreach (var span in spans)
        {
            float size = span.Size ?? style.FontSize;
            styles.Add((size, span.Color ?? baseColor));
            int s = styles.Count - 1;
            for (int i = 0; i < span.Text.Length; i++)
            {
                // A surrogate pair becomes one code point, and the extra increment steps over its
                // second half.
                int cp = char.IsSurrogatePair(span.Text, i) ? char.ConvertToUtf32(span.Text, i++) : span.Text[i];
                // Measured at the scaled size and divided back: size 30 at scale 2 is measured at
                // 60 pixels, then halved. A line break takes no width.
                float adv = cp == '\n' ? 0 : metrics.Advance(cp, size * scale) / scale;
                glyphs.Add(new Glyph { Codepoint = cp, Style = s, Advance = adv });
            }
        }

        bool wrap = style.HorizontalOverflow == HorizontalWrapMode.Wrap;
        // An infinite width turns wrapping off, while "\n" still ends a line.
        var lines = BreakLines(glyphs, wrap ? box.X : float.PositiveInfinity);
        float baseHeight = metrics.LineHeight(style.FontSize * scale) / scale;
        float total = 0;
        float widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float tallest = 0;
            for (int g = line.Start; g < line.End; g++)
            {
                float size = styles[glyphs[g].Style].Size;
                tallest = MathF.Max(tallest, metrics.LineHeight(size * scale) / scale);
            }

            // Only a line without glyphs, such as the one after a final "\n", falls back to the
            // base size. A blank line in the middle still holds its "\n" and takes the height of
            // that glyph's style.
            line.Ascent = tallest > 0 ? tallest : baseHeight;
            line.Height = line.Ascent * style.LineSpacing;
            // Line is a struct, so the changed copy must be stored back.
            lines[l] = line;
            total += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        result.LineCount = lines.Count;
        result.ContentSize = new Vector2(widest, total);

        int visible = lines.Count;
        if (style.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float used = 0;
            visible = 0;
            foreach (var line in lines)
            {
                // Tests the ascent, not the full height, so spacing below the last line cannot cut
                // it. With ascent 30 and spacing 1.5, two lines fit a box 80 high (45 + 30 = 75),
                // although their heights add up to 90. The 0.01 absorbs rounding.
                if (used + line.Ascent > box.Y + 0.01f)
                {
                    break;
                }

                used += line.Height;
                visible++;
            }
        }

        result.VisibleLineCount = visible;
        // Vertical alignment counts only the lines that are drawn, so truncated text is still
        // centred or set at the bottom correctly.
        float shownHeight = 0;
        for (int l = 0; l < visible; l++)
        {
            shownHeight += lines[l].Height;
        }

        int column = (int)style.Alignment % 3;
        int row = (int)style.Alignment / 3;
        float y = row switch
        {
            0 => 0,
            1 => (box.Y - shownHeight) / 2,
            _ => box.Y - shownHeight,
        };
        var sb = new StringBuilder();
        for (int l = 0; l < visible; l++)
        {
            var line = lines[l];
            float x = column switch
            {
                0 => 0,
                1 => (box.X - line.Width) / 2,
                _ => box.X - line.Width,
            };
            int g = line.Start;
            int end = line.End;
            // Skips the same trailing characters as TrimmedWidth, so the drawn glyphs match the
            // width used for alignment.
            while (end > g && (glyphs[end - 1].Codepoint == ' ' || glyphs[end - 1].Codepoint == '\n'))
            {
                end--;
            }

            while (g < end)
            {
                int s = glyphs[g].Style;
                float runX = x;
                sb.Clear();
                while (g < end && glyphs[g].Style == s)
                {
                    sb.Append(char.ConvertFromUtf32(glyphs[g].Codepoint));
                    x += glyphs[g].Advance;
                    result.GlyphCount++;

                    g++;
                }

                if (sb.Length > 0)
                {
                    var (size, color) = styles[s];
                    // Lines up the bottoms of mixed sizes: in a line with ascent 40, a run of line
                    // height 30 starts 10 lower.
                    float runTop = y + line.Ascent - (metrics.LineHeight(size * scale) / scale);
                    result.Runs.Add(new TextRun(sb.ToString(), new Vector2(runX, runTop), size, color, x - runX));
                }
            }

            y += line.Height;
        }

        return result;
    }

    /// <summary>Width of the text set on one line per "\n" and its height at that width.</summary>
    public static Vector2 PreferredSize(string? text, TextStyle style, IGlyphMetrics metrics, float scale = 1)
    {
        var free = style with
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        // The infinite box makes run positions meaningless for some alignments, but ContentSize is
        // computed before alignment and stays finite.
        return Layout(text, free, new Vector2(float.PositiveInfinity, float.PositiveInfinity), metrics, scale).ContentSize;
    }

    /// <summary>
    /// Fills lines greedily. For "ab cd" with advances of 10 and a limit of 40, the "d" brings the
    /// width to 50, so the cut falls before "c": the first line measures 20 without its space, and
    /// the next starts at 20 for "cd".
    /// </summary>
    private static List<Line> BreakLines(List<Glyph> glyphs, float maxWidth)
    {
        var lines = new List<Line>();
        int start = 0;
        float width = 0;
        int lastBreak = -1; // glyph index where a new line may begin
        for (int i = 0; i < glyphs.Count; i++)
        {
            int cp = glyphs[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add(new Line { Start = start, End = i + 1, Width = TrimmedWidth(glyphs, start, i) });
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }

            // Recorded before the width test, so the glyph that overflows may itself begin the
            // next line.
            if (i > start && CanBreakBefore(glyphs, i))
            {
                lastBreak = i;
            }

            width += glyphs[i].Advance;
            // A space may hang past the edge, since trailing spaces are not measured. Requiring i
            // > start leaves at least one glyph on each line, even in a box narrower than that
            // glyph.
            if (width > maxWidth + 0.01f && i > start && cp != ' ')
            {
                // With no allowed break in the line, a long word is cut right before the glyph
                // that overflows.
                int cut = lastBreak > start ? lastBreak : i;
                lines.Add(new Line { Start = start, End = cut, Width = TrimmedWidth(glyphs, start, cut) });
                start = cut;
                while (start < i && glyphs[start].Codepoint == ' ')
                {
                    start++;
                }

                // The glyphs from the cut through i now belong to the new line, so its width is
                // summed again from them.
                width = 0;
                for (int k = start; k <= i; k++)
                {
                    width += glyphs[k].Advance;
                }

                lastBreak = -1;
            }
        }

        // Adds the remaining glyphs as the last line, or an empty line after a final "\n", so
        // "a\n" has two lines. Testing the line count first keeps glyphs[^1] from being read on an
        // empty list.
        if (start < glyphs.Count || lines.Count == 0 || glyphs[^1].Codepoint == '\n')
        {
            lines.Add(new Line { Start = start, End = glyphs.Count, Width = TrimmedWidth(glyphs, start, glyphs.Count) });
        }

        // Empty text has no lines at all, and so a content size of zero.
        if (glyphs.Count == 0)
        {
            lines.Clear();
        }

        return lines;
    }

    private static float TrimmedWidth(List<Glyph> glyphs, int start, int end)
    {
        while (end > start && (glyphs[end - 1].Codepoint == ' ' || glyphs[end - 1].Codepoint == '\n'))
        {
            end--;
        }

        float w = 0;
        for (int i = start; i < end; i++)
        {
            w += glyphs[i].Advance;
        }

        return w;
    }

    /// <summary>
    /// Needs i of at least 1, which the caller's i &gt; start ensures. The punctuation rules come
    /// first and win over spaces and wide characters: no break falls before "，" even after a space.
    /// The range checks keep larger code points from being truncated by the cast to char.
    /// </summary>
    private static bool CanBreakBefore(List<Glyph> glyphs, int i)
    {
        int prev = glyphs[i - 1].Codepoint;
        int cur = glyphs[i].Codepoint;
        if (cur < 0x10000 && NoLineStart.Contains((char)cur))
        {
            return false;
        }

        if (prev < 0x10000 && NoLineEnd.Contains((char)prev))
        {
            return false;
        }

        return prev == ' ' || IsWide(prev) || IsWide(cur);
    }

    /// <summary>
    /// Code points from 0x2E80 up allow a break on either side, so such text wraps without spaces;
    /// '中' (0x4E2D) is one.
    /// </summary>
    private static bool IsWide(int cp) => cp >= 0x2E80;
}
