/*
 * Checks how Text components get their FontChain from the FontSource given to their host. One test
 * runs hosts with different chains, or none, side by side, using fonts installed on the machine;
 * the other uses a source whose loader fails and checks that the failure is remembered and logged
 * once.
 */
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.Typesetting;
using Dunhallow.Engine.UI;
using Dunhallow.Testing;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class FontSourceTests
{
    private static Text Label(HostBase host, string value)
    {
        var obj = host.Scene.CreateObject("Label");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 100);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        return text;
    }

    [Fact]
    public void EachHostsTextsMeasureWithThatHostsChainAlone()
    {
        IReadOnlyList<FontFace> faces;
        try
        {
            faces = FontLocator.Locate();
        }
        catch (FontUnavailableException e)
        {
            // Assert.Skip ends the test by throwing; the return is there because the compiler
            // would otherwise see faces as unassigned below.
            Assert.Skip(e.Message);
            return;
        }

        // Both chains hold the same faces, so measurements could not tell them apart; the test
        // compares chain references instead.
        using var first = new FontChain(faces);
        using var second = new FontChain(faces);
        var a = new HeadlessHost(fonts: FontSource.Of(first));
        var b = new HeadlessHost(fonts: FontSource.Of(second));
        var none = new HeadlessHost();
        var inA = Label(a, "中文 Text");
        var inB = Label(b, "中文 Text");
        var inNone = Label(none, "中文 Text");
        a.RunFrames(1);

        Assert.Same(first, inA.Chain);
        Assert.Same(second, inB.Chain);
        Assert.Null(inNone.Chain);
        Assert.True(inA.PreferredWidth > 0);
        Assert.Equal(0, inNone.PreferredWidth);
        // A scene the host loads later keeps the host's chain; a chain set on the text wins over the scene's.
        var next = a.NewScene("next");
        a.LoadScene(next);
        a.RunFrames(1);
        Assert.Same(first, Label(a, "下一个").Chain);
        inB.Fonts = first;
        Assert.Same(first, inB.Chain);
    }

    [Fact]
    public void AMissingFontIsLoggedOnceAndLeavesTextsUndrawn()
    {
        using var logs = TestLogs.Attach();
        int tries = 0;
        // The loader counts its calls, so three frames and the later reads of Chain and
        // PreferredWidth would expose a retry.
        using var source = new FontSource(() =>
        {
            tries++;
            throw new FontUnavailableException(FontLocator.MissingCjkMessage);
        });
        var host = new HeadlessHost(fonts: source);
        var text = Label(host, "没有字体");

        host.RunFrames(3);
        Assert.Null(text.Chain);
        Assert.Null(source.Chain);
        Assert.Equal(0, text.PreferredWidth);

        Assert.Equal(1, tries);
        Assert.Equal(FontLocator.MissingCjkMessage, source.Problem);
        Assert.Equal([FontLocator.MissingCjkMessage], logs.Errors);
    }
}
