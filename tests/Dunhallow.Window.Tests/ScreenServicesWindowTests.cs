/*
 * Builds a small scene from an inline JSON layout, hands its objects to a Manage, triggers a tip,
 * a confirm dialog and a spoken line, then judges the drawing by counting coloured pixels in
 * rectangles of the saved picture. InOwnProcess comes first, so the window opens in the child
 * process while the parent only reports how the child ended. In the child, the callback given to
 * Picture fills the scene before the host runs and returns the condition that must hold before the
 * picture is taken.
 */
namespace Dunhallow.Window.Tests;

/// <summary>
/// A tip, the confirm dialog and the speak box of the manager, in Chinese, drawn in a real window. The
/// canvas (1920 x 1080 into 1280 x 720) maps canvas point (x, y) to window pixel (640 + x * 2/3, 360 - y * 2/3).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class ScreenServicesWindowTests() : ScreenTest("services")
{
    // The dialog, the speak box and the tip stack as the main scene carries them.
    private const string Layout = """
        {"root": {"name": "Services", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [0, 0], "AnchorMin": [0, 0], "AnchorMax": [1, 1]}}],
         "children": [
          {"name": "Tips", "position": [0, 300, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [900, 56]}}]},
          {"name": "Confirm", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [1000, 460]}}, {"type": "Image", "fields": {"Color": "#283040"}}],
           "children": [
            {"name": "Message", "position": [0, 80, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [900, 200]}},
              {"type": "Text", "fields": {"FontSize": 44, "Color": "#FFFFFF", "Alignment": "MiddleCenter"}}]},
            {"name": "OK", "position": [-220, -140, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [300, 100]}},
              {"type": "Image", "fields": {"Color": "#2E8B57"}}, {"type": "Button", "fields": {}}],
             "children": [{"name": "Caption", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [300, 100]}},
              {"type": "Text", "fields": {"Value": "确定", "FontSize": 44, "Color": "#FFFFFF", "Alignment": "MiddleCenter"}}]}]},
            {"name": "Cancel", "position": [220, -140, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [300, 100]}},
              {"type": "Image", "fields": {"Color": "#8B2E2E"}}, {"type": "Button", "fields": {}}],
             "children": [{"name": "Caption", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [300, 100]}},
              {"type": "Text", "fields": {"Value": "取消", "FontSize": 44, "Color": "#FFFFFF", "Alignment": "MiddleCenter"}}]}]}]},
          {"name": "Speak", "position": [0, -400, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [1800, 240]}},
            {"type": "Image", "fields": {"Color": "#101010E0"}},
            {"type": "Tip_Speak", "fields": {"SpeakText": {"ref": "Speak/Line"}, "NMEText": {"ref": "Speak/Name"}, "ChoseList": {"ref": "Speak/Choices"}, "ChoseCG": {"ref": "Speak/Choices"}}}],
           "children": [
            {"name": "Name", "position": [-700, 80, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [300, 60]}},
              {"type": "Text", "fields": {"FontSize": 40, "Color": "#FFFF4C"}}]},
            {"name": "Line", "position": [0, -20, 0], "components": [{"type": "RectTransform", "fields": {"SizeDelta": [1700, 140]}},
              {"type": "Text", "fields": {"FontSize": 44, "Color": "#FFFFFF"}}]},
            {"name": "Choices", "components": [{"type": "RectTransform", "fields": {"SizeDelta": [10, 10]}}, {"type": "PanelGroup", "fields": {}}]}]}]}}
        """;

    /// <summary>
    /// The asset lookup throws, so a template that asks for an asset while being parsed stops the
    /// test with the key named.
    /// </summary>
    private static LayoutTemplate Parse(string key, string json) =>
        LayoutTemplate.Parse(key, json, (k, _) => throw new InvalidOperationException("no asset " + k));

    /// <summary>
    /// The camera background and the dialog and button fills each have a channel far below 200, so
    /// only light glyph pixels count.
    /// </summary>
    private static bool White(Color c) => Above(c, 200);

    /// <summary>
    /// The speaker's #FFFF4C is (255, 255, 76) and passes; white text fails on its blue channel.
    /// </summary>
    private static bool Yellow(Color c) => c.R > 200 && c.G > 200 && c.B < 120;

    [Fact]
    public void ATipTheDialogAndTheSpeakBoxAreDrawnInChinese()
    {
        if (!InOwnProcess())
        {
            // Reached in the parent only after the child passed, since a failed or skipped child
            // throws inside the call above.
            return;
        }
        // One frame is only the minimum: the run goes on until the returned condition holds and
        // the store has no asset in flight.
        var p = Picture("services", 1, (host, _) =>
        {
            var scene = host.Scene;
            scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(20, 30, 60);
            var m = scene.CreateObject("Manage").AddComponent<Manage>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The layout's root is anchored from 0 to 1 with no extra size, so it fills the canvas
            // and its children's positions count from the canvas centre.
            var services = scene.Instantiate(Parse("services", Layout), canvas);
            m.TipObj = services.Find("Tips");
            m.ConfirmObj = services.Find("Confirm");
            m.SpeakObj = services.Find("Speak");
            // Hidden before the run, so the box has to be shown again for the name and line checks
            // to pass.
            m.SpeakObj!.SetActive(false);
            const string tipKey = "Assets/GameData/LoadCastwork/Common/提示.castwork";
            // Unlike the inline layout, the tip's template is the content pack's own, read
            // straight from disk and registered before NewTips is called.
            m.CommonPreList[Manage.TipTemplateName] = Parse(tipKey, File.ReadAllText(Path.Combine(ContentRoot, tipKey)));

            m.NewTips("接受新任务【重建Dunhallow】");
            m.NewConfirm("确定要放弃该任务吗？", () => { }, () => { });
            const string line = "野兽终于退去了";
            m.NewSpeak(line, "系统：", []);
            // The layout binds SpeakText to Speak/Line; waiting until its value equals the whole
            // line keeps a half-typed text out of the picture.
            var typed = m.SpeakObj!.GetComponent<Tip_Speak>()!.SpeakText;
            return () => typed.Value == line;
        });

        // The tip at canvas (0, 300): its white glyphs around window (640, 160).
        Assert.True(p.Count(new Rectangle(380, 140, 520, 40), White) > 400, "the tip's text is missing");
        // The dialog's message at canvas (0, 80) and its two captions at (-220, -140) and (220, -140).
        Assert.True(p.Count(new Rectangle(440, 290, 400, 45), White) > 400, "the dialog's message is missing");
        // The caption's centre is window (640 - 147, 360 + 93) = (493, 453), and the rectangle
        // stays inside the 200 x 67 pixel button.
        Assert.True(p.Count(new Rectangle(470, 435, 120, 40), White) > 150, "the OK caption is missing");
        Assert.True(p.Count(new Rectangle(690, 435, 120, 40), White) > 150, "the Cancel caption is missing");
        // The speak box at canvas (0, -400): the yellow speaker top left, the typed line below it.
        Assert.True(p.Count(new Rectangle(60, 550, 120, 35), Yellow) > 120, "the speaker's name is missing");
        // The line's box begins at canvas (-850, -350), which is window (73, 593), just inside
        // this rectangle.
        Assert.True(p.Count(new Rectangle(60, 590, 500, 40), White) > 400, "the typed line is missing");
    }
}
