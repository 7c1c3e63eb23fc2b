/*
 * Turns widget markup into a flat list of styled spans. Parse scans the text once, collecting
 * plain characters in a run and keeping the open colours and sizes on two stacks whose last
 * entries are the current style. ReadTag classifies whatever stands between '<' and '>'; for a
 * recognised tag, Parse flushes the run in the old style and then changes a stack. Strip joins the
 * spans of the same parse, so shown and stripped text agree on what is a tag.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Typesetting;

/// <summary>A stretch of text in one style. Null colour or size means "the widget's own".</summary>
public readonly record struct RichSpan(string Text, Color? Color, float? Size);

/// <summary>
/// Parses the markup of widget texts: <c>&lt;color=red&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;size=45&gt;</c> and their closing tags, nested freely.
/// A tag that is not one of these (or carries a bad value) stays in the text as written;
/// a closing tag with nothing open stays too; an unclosed tag styles the text to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, and the three-argument colours are fully opaque.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new Color(0, 255, 255),
        ["black"] = new Color(0, 0, 0),
        ["blue"] = new Color(0, 0, 255),
        ["brown"] = new Color(165, 42, 42),
        ["cyan"] = new Color(0, 255, 255),
        ["darkblue"] = new Color(0, 0, 160),
        ["fuchsia"] = new Color(255, 0, 255),
        ["green"] = new Color(0, 128, 0),
        ["grey"] = new Color(128, 128, 128),
        ["gray"] = new Color(128, 128, 128),
        ["lightblue"] = new Color(173, 216, 230),
        ["lime"] = new Color(0, 255, 0),
        ["magenta"] = new Color(255, 0, 255),
        ["maroon"] = new Color(128, 0, 0),
        ["navy"] = new Color(0, 0, 128),
        ["olive"] = new Color(128, 128, 0),
        ["orange"] = new Color(255, 165, 0),
        ["purple"] = new Color(128, 0, 128),
        ["red"] = new Color(255, 0, 0),
        ["silver"] = new Color(192, 192, 192),
        ["teal"] = new Color(0, 128, 128),
        ["white"] = new Color(255, 255, 255),
        ["yellow"] = new Color(255, 255, 0),
    };

    /// <summary>Splits <paramref name="text"/> into styled spans; empty spans are dropped.</summary>
    public static List<RichSpan> Parse(string? text)
    {
        var spans = new List<RichSpan>();
        if (string.IsNullOrEmpty(text))
        {
            return spans;
        }

        // Colours and sizes nest independently, so tags may cross: in
        // "<color=red><size=45>a</color>b</size>" the "b" loses the colour but keeps size 45.
        var colors = new List<Color>();
        var sizes = new List<float>();
        var run = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // Without a closing '>' this is -1, and the '<' is then kept as plain text.
                int close = text.IndexOf('>', i + 1);
                Color color = default;
                float size = 0;
                var kind = close > i
                    ? ReadTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, out color, out size)
                    : TagKind.None;
                if (kind != TagKind.None)
                {
                    // The run was collected under the style before this tag, so it must be flushed
                    // before the stacks change.
                    Flush(spans, run, colors, sizes);
                    switch (kind)
                    {
                        case TagKind.OpenColor: colors.Add(color); break;
                        case TagKind.CloseColor: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.OpenSize: sizes.Add(size); break;
                        default: sizes.RemoveAt(sizes.Count - 1); break;
                    }

                    i = close + 1;
                    continue;
                }
            }

            // After an unrecognised tag only the '<' is consumed, so a real tag further on is
            // still found: in "a<b<size=45>c" the first '<' stays as text and "<size=45>" takes
            // effect.
            run.Append(ch);
            i++;
        }

        Flush(spans, run, colors, sizes);
        return spans;
    }

    /// <summary>The text as shown, without the tags that <see cref="Parse"/> recognises.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var span in Parse(text))
        {
            sb.Append(span.Text);
        }

        return sb.ToString();
    }

    /// <summary>Reads a colour name or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // Allows spaces around the value and one pair of quotes, so "red" may be written with or
        // without them.
        value = Unquote(value.Trim());
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Six digits get an opaque alpha appended, so both forms unpack alike: FF8000
                // becomes FF8000FF, that is 255, 128, 0, 255.
                v = (v << 8) | 0xFF;
            }

            color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Removes one pair of matching quotes. The length test keeps a lone quote character from
    /// counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && ((v[0] == '"' && v[^1] == '"') || (v[0] == '\'' && v[^1] == '\'')))
        {
            return v[1..^1];
        }

        return v;
    }

    private enum TagKind { None, OpenColor, CloseColor, OpenSize, CloseSize }

    /// <summary>
    /// Only reads the stacks; Parse changes them according to the result. The colour is meaningful
    /// only with OpenColor and the size only with OpenSize.
    /// </summary>
    private static TagKind ReadTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, out Color color, out float size)
    {
        color = default;
        size = 0;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // Reporting None with nothing open leaves the tag in the text, and guarantees that
            // Parse never removes from an empty stack.
            return colors.Count > 0 ? TagKind.CloseColor : TagKind.None;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            return sizes.Count > 0 ? TagKind.CloseSize : TagKind.None;
        }

        int eq = tag.IndexOf('=');
        // Refuses a tag with no '=' as well as one with nothing before it.
        if (eq <= 0)
        {
            return TagKind.None;
        }

        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..];
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && TryParseColor(value, out color))
        {
            return TagKind.OpenColor;
        }

        // The float style also accepts signs and exponents, so the range check is needed: zero,
        // negative, NaN and infinite sizes leave the tag as text.
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(Unquote(value.Trim()), NumberStyles.Float, CultureInfo.InvariantCulture, out size)
            && size > 0 && float.IsFinite(size))
        {
            return TagKind.OpenSize;
        }

        return TagKind.None;
    }

    /// <summary>
    /// Ends the current run in the innermost open style. An empty run adds nothing, and a run
    /// styled like the last span is joined to it: "a&lt;color=red&gt;&lt;/color&gt;b" gives the
    /// single span "ab".
    /// </summary>
    private static void Flush(List<RichSpan> spans, StringBuilder run, List<Color> colors, List<float> sizes)
    {
        if (run.Length == 0)
        {
            return;
        }

        Color? color = colors.Count > 0 ? colors[^1] : null;
        float? size = sizes.Count > 0 ? sizes[^1] : null;
        if (spans.Count > 0 && spans[^1].Color == color && spans[^1].Size == size)
        {
            spans[^1] = spans[^1] with { Text = spans[^1].Text + run };
        }
        else
        {
            spans.Add(new RichSpan(run.ToString(), color, size));
        }

        run.Clear();
    }
}
