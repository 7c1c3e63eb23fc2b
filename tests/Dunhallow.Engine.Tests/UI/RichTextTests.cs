/*
 * Checks how rich-text markup becomes styled spans, plain text and colours. The parsing cases
 * flatten the returned spans into one string, so text, order, colour and size are compared
 * together. Unknown or malformed tags are expected to stay in the text as typed, while an unclosed
 * known tag styles the rest of it.
 */
using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class RichTextTests
{
    // Spans written as text|colour|size, joined by " / "; "-" is the widget's own style.
    [Theory]
    [InlineData("plain", "plain|-|-")]
    [InlineData("<color=red>狂暴</color>", "狂暴|FF0000FF|-")]
    [InlineData("<size=45><color=red>狂暴</color></size>", "狂暴|FF0000FF|45")]
    [InlineData("a<color=#808080>灰<size=20>小</size>灰</color>b", "a|-|- / 灰|808080FF|- / 小|808080FF|20 / 灰|808080FF|- / b|-|-")]
    [InlineData("<color=#A1A1A180>半</color>", "半|A1A1A180|-")]
    [InlineData("<color=green>外<color=yellow>内</color>外</color>", "外|008000FF|- / 内|FFFF00FF|- / 外|008000FF|-")]
    [InlineData("x<color=red></color>y", "xy|-|-")]
    [InlineData("<size=25></size>", "")]
    [InlineData("<b>粗</b>", "<b>粗</b>|-|-")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>|-|-")]
    [InlineData("<color=#12345>x", "<color=#12345>x|-|-")]
    [InlineData("<size=abc>x", "<size=abc>x|-|-")]
    [InlineData("<color=red>到结尾", "到结尾|FF0000FF|-")]
    [InlineData("a</color>b", "a</color>b|-|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|-")]
    [InlineData("x<y", "x<y|-|-")]
    [InlineData("装备　　<color=red>3000　/　3000</color>", "装备　　|-|- / 3000　/　3000|FF0000FF|-")]
    [InlineData("{0}\n<size=25>Lv:3</size>", "{0}\n|-|- / Lv:3|-|25")]
    public void ParsesSpans(string text, string expected)
    {
        // X2 pads a channel to two digits, so red becomes FF0000FF with alpha last. The invariant
        // culture keeps a fractional size from changing its separator with the machine's locale.
        var spans = RichText.Parse(text).Select(s =>
            $"{s.Text}|{(s.Color is { } c ? c.R.ToString("X2") + c.G.ToString("X2") + c.B.ToString("X2") + c.A.ToString("X2") : "-")}|{(s.Size is { } z ? z.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}");
        Assert.Equal(expected, string.Join(" / ", spans));
    }

    [Fact]
    public void StripKeepsUnknownTagsAndDropsKnownOnes()
    {
        // The unknown i tag must survive although it sits inside two known tags that vanish.
        Assert.Equal("选择\n消耗<i>x1", RichText.Strip("选择\n<size=25><color=red>消耗<i>x1</color></size>"));
    }

    [Theory]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("RED", 255, 0, 0, 255)]
    [InlineData("\"black\"", 0, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    public void ReadsColours(string value, int r, int g, int b, int a)
    {
        Assert.True(RichText.TryParseColor(value, out var c));
        // Hex digits read as red, green, blue, alpha, so a trailing 80 gives 128; a colour without
        // alpha gets 255.
        Assert.Equal(new Color(r, g, b, a), c);
    }
}
