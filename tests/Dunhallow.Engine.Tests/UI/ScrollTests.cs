/*
 * Checks dragging, elastic pull, wheel input and positions set from code on a vertical ScrollRect.
 * Make builds the scene, and the tests then drive it through UiFixture or the input feed. The
 * content is 1400 units taller than the viewport, so its local Y runs from 300 at the top,
 * normalized position 1, to 1700 at the bottom, normalized position 0.
 */
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 400 x 600 viewport with a 400 x 2000 content whose top edge starts at the viewport's top.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content, List<Vector2> Changes) Make(ScrollMovement movement)
    {
        var ui = new UiFixture();
        var view = ui.Rect("Scroll", Vector2.Zero, new Vector2(400, 600));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = ui.Scene.CreateObject("Content", view).AddComponent<RectTransform>();
        // The anchors stretch the content across the viewport's width and tie it to the top edge.
        // With the pivot also at the top, local Y is the height of the content's top edge, which
        // is 300 in a viewport 600 high.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2000);
        content.SceneObject.LocalPosition = new Vector3(0, 300, 0);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        ui.Frames();
        return (ui, scroll, content, changes);
    }

    [Fact]
    public void DragMovesTheContentAndReportsTheChange()
    {
        var (ui, scroll, content, changes) = Make(ScrollMovement.Elastic);
        // Without inertia the content stays where the release leaves it, so exact positions can be
        // asserted.
        scroll.Inertia = false;

        ui.Drag(new Vector2(0, -200), new Vector2(0, 100));

        // Dragging up by 300 moves the content from 300 to 600.
        Assert.Equal(600, content.SceneObject.LocalPosition.Y, 1);
        Assert.NotEmpty(changes);
        Assert.Equal(1 - (300f / 1400), scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ElasticPullPastTheTopSpringsBack()
    {
        var (ui, scroll, content, _) = Make(ScrollMovement.Elastic);

        ui.Scene.Input.PressPointer(UiFixture.Screen(new Vector2(0, 100)));
        ui.Frames();
        for (int i = 1; i <= 5; i++)
        {
            ui.Scene.Input.PressPointer(UiFixture.Screen(new Vector2(0, 100 - (60 * i))));
            ui.Frames();
        }

        float pulled = content.SceneObject.LocalPosition.Y;
        // Following the pointer fully would bring Y to 0; the range allows a movement of 1 to 150.
        Assert.InRange(pulled, 150, 299); // moved down, but less than the 300 dragged
        ui.Scene.Input.ReleasePointer();
        ui.Frames(90);

        Assert.Equal(300, content.SceneObject.LocalPosition.Y, 1);
        Assert.Equal(1, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ClampedWheelStopsAtTheEnds()
    {
        var (ui, scroll, content, changes) = Make(ScrollMovement.Clamped);
        var feed = UIInputFeed.For(ui.Scene.Input);
        // The pointer must rest over the viewport, unpressed, before the wheel is fed.
        ui.Scene.Input.SetPointer(UiFixture.Screen(Vector2.Zero), false);

        feed.Wheel(-100); // towards the bottom end
        ui.Frames(2);
        Assert.Equal(300 + 1400, content.SceneObject.LocalPosition.Y, 1);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);

        feed.Wheel(1);
        ui.Frames(2);
        Assert.Equal(1700 - scroll.ScrollSensitivity, content.SceneObject.LocalPosition.Y, 1);
        // Two frames ran after each wheel step, yet one report per step is expected, so a frame
        // without movement must not report.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void ContentPositionSetFromCodeIsReadBackAndReported()
    {
        var (ui, scroll, content, changes) = Make(ScrollMovement.Clamped);

        scroll.ContentPosition = new Vector2(0, 1000);
        ui.Frames();
        Assert.Equal(new Vector2(0, 1000), scroll.ContentPosition);
        Assert.Single(changes);

        scroll.NormalizedPosition = new Vector2(0, 1);
        ui.Frames();
        Assert.Equal(300, content.SceneObject.LocalPosition.Y, 1);
    }

    [Fact]
    public void DragStartedOnAButtonInsideScrollsAndCancelsTheClick()
    {
        var (ui, scroll, content, _) = Make(ScrollMovement.Elastic);
        scroll.Inertia = false;
        var clicks = new List<string>();
        var cell = ui.Button("Cell", new Vector2(0, -250), new Vector2(300, 100), clicks, content.SceneObject);

        ui.Drag(new Vector2(0, 50), new Vector2(0, 250));

        // The cell moves with the content, so the pointer is still over it at the release; the
        // drag itself has to cancel the click.
        Assert.Empty(clicks);
        Assert.False(cell.IsPressed);
        Assert.Equal(500, content.SceneObject.LocalPosition.Y, 1);
        ui.Tap(new Vector2(0, 250)); // the cell moved up with the content
        Assert.Equal(["Cell"], clicks);
    }
}
