/*
 * Loads the real gallery template from the content folder into a UiFixture and checks its starting
 * state, a button tap and list scrolling. Both tests go through Load, which resolves sprites from
 * disk but swaps in fake text metrics, so results do not depend on installed fonts.
 */
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

/// <summary>The gallery template binds and its widgets work without a window.</summary>
public class GalleryTemplateTests
{
    private const string Key = "Assets/Gallery/Gallery.castwork";

    private static SceneObject Load(UiFixture ui)
    {
        var root = ContentAssetStore.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");
        var json = File.ReadAllText(Path.Combine(root, Key));
        // Decoding the actual image files makes a wrong sprite path or an unreadable image in the
        // template fail the test.
        var template = LayoutTemplate.Parse(Key, json, (key, type) =>
        {
            Assert.Equal(typeof(Sprite), type);
            return Sprite.FromTexture(key, SpriteTexture.Decode(File.ReadAllBytes(Path.Combine(root, key))));
        });
        var gallery = ui.Scene.Instantiate(template, ui.Root);
        // Inactive objects are included so that text shown later is measured the same way; this
        // has to happen before the first frame lays anything out.
        foreach (var text in gallery.GetComponentsInChildren<Text>(includeInactive: true))
        {
            text.Metrics = FakeMetrics.Instance;
        }

        ui.Frames();
        return gallery;
    }

    [Fact]
    public void WidgetsAreBoundWithTheirStartingValues()
    {
        var ui = new UiFixture();
        var g = Load(ui);

        Assert.Equal("蓝色品质", g.Find("QualityDropdown/Label")!.GetComponent<Text>()!.Value);
        Assert.Equal(3, g.Find("CountSlider")!.GetComponent<Slider>()!.Value);
        // The slider shows its value by moving the fill's right anchor: 3 gives 0.3 of the width.
        Assert.Equal(new Vector2(0.3f, 1), g.Find("CountSlider/Fill")!.GetComponent<RectTransform>()!.AnchorMax);
        Assert.Equal("领主大人", g.Find("NameInput/Text")!.GetComponent<Text>()!.Value);
        Assert.False(g.Find("NameInput/Placeholder")!.GetComponent<Text>()!.Enabled);
        Assert.True(g.Find("AutoToggle")!.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0.5f, g.Find("HalfPanel")!.GetComponent<PanelGroup>()!.Alpha);
    }

    [Fact]
    public void TemplateButtonRunsItsPersistentCallAndTheListScrolls()
    {
        var ui = new UiFixture();
        var g = Load(ui);

        ui.Tap(new Vector2(-440, -40)); // "关闭提示"
        Assert.False(g.Find("Notice")!.ActiveSelf);

        var list = g.Find("ListView")!.GetComponent<ScrollRect>()!;
        var start = list.ContentPosition.Y;
        // The pointer is placed over the list first, as the wheel input carries no position of its
        // own.
        ui.Scene.Input.SetPointer(UiFixture.Screen(new Vector2(640, 0)), false);
        UIInputFeed.For(ui.Scene.Input).Wheel(-2);
        // Many frames give the scrolling time to settle; it must then lie within 1800 - 820 = 980
        // of the start.
        ui.Frames(60);
        Assert.True(list.ContentPosition.Y > start);
        Assert.InRange(list.ContentPosition.Y, start, start + (1800 - 820));
    }
}
