using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Progress;

public sealed class DialogFitTests
{
    /// <summary>Every character as wide and every line as tall as the font size.</summary>
    private sealed class SquareGlyphs : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size;

        public float LineHeight(float size) => size;
    }

    private static SceneObject Node(Scene scene, string name, SceneObject? parent, float y, float w, float h)
    {
        var o = scene.CreateObject(name);
        if (parent != null)
            o.SetParent(parent);
        o.LocalPosition = new Vector3(0, y, 0);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        return o;
    }

    // A confirm dialog as the main scene has it: a 520-high panel, a 300-high message box at 60 and the buttons at
    // -170, with a title above the message; 40-unit lines of at most 10 characters.
    [Theory]
    [InlineData(3, false, 0f)]       // three lines fit in 300
    [InlineData(10, false, 100f)]    // ten lines need 400
    [InlineData(10, true, 100f)]     // the same, growing upwards
    public void A_dialog_grows_by_what_its_message_needs_and_keeps_its_other_parts_at_their_edges(int lines, bool keepBottom, float grown)
    {
        var scene = new Scene();
        var panel = Node(scene, "Confirm", null, -100, 960, 520);
        var message = Node(scene, "Text", panel, 60, 400, 300).AddComponent<Text>();
        message.FontSize = 40;
        message.Metrics = new SquareGlyphs();
        var ok = Node(scene, "OkBTN", panel, -170, 280, 96);
        var title = Node(scene, "Title", panel, 230, 600, 56);

        message.Value = new string('字', 10 * lines);
        DialogFit.Fit(panel, message, keepBottom);

        Assert.Equal(520 + grown, panel.GetComponent<RectTransform>()!.SizeDelta.Y);
        Assert.Equal(300 + grown, message.RectTransform!.SizeDelta.Y);
        Assert.Equal(-100 + (keepBottom ? grown / 2 : 0), panel.LocalPosition.Y);
        Assert.Equal((-170 - grown / 2, 230 + grown / 2), (ok.LocalPosition.Y, title.LocalPosition.Y));

        // A short message afterwards brings the template's sizes back.
        message.Value = "好";
        DialogFit.Fit(panel, message, keepBottom);
        Assert.Equal((520f, 300f, -100f, -170f), (panel.GetComponent<RectTransform>()!.SizeDelta.Y, message.RectTransform.SizeDelta.Y,
            panel.LocalPosition.Y, ok.LocalPosition.Y));
    }
}
