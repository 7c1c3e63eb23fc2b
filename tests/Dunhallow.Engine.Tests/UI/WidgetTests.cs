/*
 * Checks the value widgets (slider, dropdown, toggle group and input field) when they are changed
 * from code and by simulated input. Each test attaches listeners that record events into a list,
 * then compares both the final value and the recorded sequence, so repeated or missing events are
 * caught. Taps, drags and frames go through UiFixture, while typed text goes through the scene's
 * UIInputFeed and is taken up when a frame is stepped.
 */
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(false, 2.5f, 2.5f)]
    [InlineData(true, 2.5f, 2f)]
    [InlineData(true, 3.5f, 4f)]
    [InlineData(true, -3f, 0f)]
    [InlineData(false, 99f, 8f)]
    public void SliderValueFromCodeIsClampedRoundedAndFiresOncePerChange(bool whole, float set, float expected)
    {
        var ui = new UiFixture();
        var slider = ui.Rect("Slider", Vector2.Zero, new Vector2(400, 40)).AddComponent<Slider>();
        slider.MaxValue = 8;
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = set;
        // The repeated assignment must stay silent. Halves round to the even number, so 2.5 gives
        // 2 and 3.5 gives 4, while -3 and 99 are clamped to the ends 0 and 8.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == 0 ? [] : [expected], seen); // starts at 0: no change, no event
    }

    [Fact]
    public void SliderFollowsPressAndDragAndMovesItsFill()
    {
        var ui = new UiFixture();
        var obj = ui.Rect("Slider", Vector2.Zero, new Vector2(400, 40));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        // The fill has no size of its own, so its width comes from the anchors the slider sets
        // within the parent.
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, obj).GetComponent<RectTransform>()!;
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        ui.Tap(new Vector2(100, 0));
        // The slider spans x -200 to 200, so x 100 is 300 / 400 of the way: 7.5 of 10, rounded to
        // 8.
        Assert.Equal(8, slider.Value);
        // The drag ends beyond the left edge and must stop at the minimum.
        ui.Drag(new Vector2(-100, 0), new Vector2(-300, 0));
        Assert.Equal(0, slider.Value);
        slider.Value = 5;
        ui.Frames();
        // Value 5 of 10 puts the right anchor halfway, which is 200 of the 400 units.
        Assert.Equal(new Vector2(0.5f, 1), fill.AnchorMax);
        Assert.Equal(200, fill.CanvasRect.Width, 2);
    }

    [Fact]
    public void DropdownValueFromCodeAndFromTheList()
    {
        var ui = new UiFixture();
        var obj = ui.Rect("Drop", new Vector2(0, 200), new Vector2(300, 60));
        obj.AddComponent<Image>();
        var caption = ui.Rect("Label", Vector2.Zero, new Vector2(300, 60), obj).AddComponent<Text>();
        caption.Metrics = FakeMetrics.Instance;
        var drop = obj.AddComponent<Dropdown>();
        drop.CaptionText = caption;
        drop.AddOptions(["全部", "白色", "蓝色"]);
        var seen = new List<int>();
        drop.OnValueChanged.AddListener(seen.Add);

        drop.Value = 2;
        drop.Value = 2;
        // An index past the end is clamped to the last option, 2. That is already selected, so no
        // further event is expected.
        drop.Value = 7;
        Assert.Equal(["蓝色"], [caption.Value]);
        Assert.Equal([2], seen);

        ui.Tap(new Vector2(0, 200));
        Assert.True(drop.IsExpanded);
        // Rows of 56 hang below the widget's bottom edge at y 170: row 1 is centred at 170 - 56 - 28.
        ui.Tap(new Vector2(0, 170 - 56 - 28));
        Assert.False(drop.IsExpanded);
        Assert.Equal(1, drop.Value);
        Assert.Equal("白色", caption.Value);

        ui.Tap(new Vector2(0, 200));
        // A tap away from the open list closes it without changing the selection.
        ui.Tap(new Vector2(800, -400));
        Assert.False(drop.IsExpanded);
        Assert.Equal([2, 1], seen);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var ui = new UiFixture();
        var group = ui.Root.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var o = ui.Rect("T" + i, new Vector2(-300 + (300 * i), 0), new Vector2(100, 100));
            o.AddComponent<Image>();
            var t = o.AddComponent<Toggle>();
            t.Group = group;
            toggles.Add(t);
        }

        // Listening starts only after the toggles have joined the group, so nothing from the setup
        // is recorded.
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, which would read
            // 3 in every callback.
            int k = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
        }

        toggles[0].IsOn = true;
        ui.Tap(new Vector2(300, 0));
        ui.Tap(new Vector2(300, 0)); // the last one on stays on

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle that was on reports its change to off before the tapped one reports on.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);
    }

    [Fact]
    public void InputFieldTakesTypedChineseUpToItsLimitAndSubmits()
    {
        var ui = new UiFixture();
        var obj = ui.Rect("Name", Vector2.Zero, new Vector2(400, 60));
        obj.AddComponent<Image>();
        var text = ui.Rect("Text", Vector2.Zero, new Vector2(380, 60), obj).AddComponent<Text>();
        text.Metrics = FakeMetrics.Instance;
        var field = obj.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = 4;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        var feed = UIInputFeed.For(ui.Scene.Input);

        ui.Tap(Vector2.Zero);
        Assert.True(field.IsFocused);
        feed.Type("领主<b>");
        ui.Frames();
        // The typed text has five characters and the limit is 4, so the closing bracket is
        // dropped.
        Assert.Equal("领主<b", field.Value);
        // Two backspaces remove the last two characters, leaving room for just two of the three
        // that follow.
        feed.Type("\b\b大人们");
        ui.Frames();
        Assert.Equal("领主大人", field.Value);
        Assert.Equal("领主大人", text.Value);
        // Rich text is off so that typed markup shows literally and is not parsed.
        Assert.False(text.RichText);
        feed.Type("\r");
        ui.Frames();

        Assert.False(field.IsFocused);
        Assert.Equal(["领主大人"], submitted);
        Assert.Equal(["领主大人"], ended);
        // Focus went with the submit, so later typing must not reach the field.
        feed.Type("x");
        ui.Frames();
        Assert.Equal("领主大人", field.Value);
    }

    [Fact]
    public void PressElsewhereEndsTheEdit()
    {
        var ui = new UiFixture();
        var obj = ui.Rect("Lv", Vector2.Zero, new Vector2(400, 60));
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        ui.Tap(Vector2.Zero);
        UIInputFeed.For(ui.Scene.Input).Type("12");
        // Tap steps a frame before it presses, so the typed digits are taken up before the press
        // outside ends the edit.
        ui.Tap(new Vector2(700, 300));

        Assert.False(field.IsFocused);
        Assert.Equal(["12"], ended);
    }
}
