/*
 * Checks which widget receives a pointer press when widgets overlap, are hidden, disabled, masked,
 * or sit on nested and world-space canvases. Most cases build a scene with UiFixture, which turns
 * canvas points into window pixels, feeds the scene's input and steps frames so that the press is
 * processed. Its buttons append their names to a shared list, so one assertion covers both who was
 * clicked and in what order. The world-space case builds its own scene, because it needs a camera
 * and works in window pixels directly.
 */
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class RoutingTests
{
    [Fact]
    public void PressGoesToTheTopMostWidget()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Under", Vector2.Zero, new Vector2(400, 200), clicks);
        ui.Button("Over", new Vector2(100, 0), new Vector2(200, 200), clicks);

        // Under covers x -200 to 200 and Over, created later, covers 0 to 200. The first tap is
        // inside both and must reach only Over, the second is inside Under alone, and the third
        // misses both.
        ui.Tap(new Vector2(150, 0));
        ui.Tap(new Vector2(-150, 0));
        ui.Tap(new Vector2(700, 400));

        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void HiddenGroupLetsPressesThroughAndANonInteractableGroupSwallowsThem()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Under", Vector2.Zero, new Vector2(400, 400), clicks);
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.AddComponent<PanelGroup>();
        ui.Button("Top", Vector2.Zero, new Vector2(200, 200), clicks, panel);

        // Four taps at one point leave three entries: Top, then Under while the group is hidden,
        // nothing while it is non-interactable, and Top again. The missing entry is what shows
        // that the press was swallowed and not passed down to Under.
        ui.Tap(Vector2.Zero);
        group.Hide();
        ui.Tap(Vector2.Zero);
        group.Show();
        group.Interactable = false;
        ui.Tap(Vector2.Zero);
        group.Interactable = true;
        ui.Tap(Vector2.Zero);

        Assert.Equal(["Top", "Under", "Top"], clicks);
    }

    [Fact]
    public void NonInteractableButtonSwallowsThePressAndIsTinted()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Under", Vector2.Zero, new Vector2(400, 400), clicks);
        var top = ui.Button("Top", Vector2.Zero, new Vector2(200, 200), clicks);
        top.Interactable = false;

        ui.Tap(Vector2.Zero);

        Assert.Empty(clicks);
        // The tint is read from the Image on the button's own object, which the fixture adds
        // before the Button.
        Assert.Equal(top.DisabledColor, top.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void PressOnAChildReachesTheButtonAboveAndTintsWhileHeld()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("Btn", Vector2.Zero, new Vector2(300, 100), clicks);
        // The icon covers x -130 to -70 inside the button, so the press at -100 lands on an Image
        // that has no Button of its own and must be handed up to the parent.
        var icon = ui.Rect("Icon", new Vector2(-100, 0), new Vector2(60, 60), button.SceneObject);
        icon.AddComponent<Image>();
        var label = ui.Rect("Label", Vector2.Zero, new Vector2(300, 100), button.SceneObject);
        label.AddComponent<Text>().Value = "确定";

        ui.Frames();
        ui.Scene.Input.PressPointer(UiFixture.Screen(new Vector2(-100, 0)));
        // The held state has to be checked before the release, since the tint is expected to
        // return to NormalColor afterwards.
        ui.Frames(2);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.GetComponent<Image>()!.Tint);
        ui.Scene.Input.ReleasePointer();
        ui.Frames(2);

        Assert.Equal(["Btn"], clicks);
        Assert.Equal(button.NormalColor, button.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void ReleasingAwayFromTheButtonIsNoClick()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Btn", Vector2.Zero, new Vector2(100, 100), clicks);

        // The button ends at x 50, so the press starts on it and the release at 400 is far
        // outside.
        ui.Drag(Vector2.Zero, new Vector2(400, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void PersistentCallsSurviveRemoveAllListeners()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var target = ui.Scene.CreateObject("Target");
        var button = ui.Button("Btn", Vector2.Zero, new Vector2(100, 100), clicks);
        // The persistent call passes false to SetActive on the target. The listener added by the
        // fixture goes with RemoveAllListeners, so the tap must leave the list empty yet still
        // deactivate the target.
        button.OnClick.PersistentCalls.Add(new PersistentCall(target, null, "SetActive", false, hasArgument: true));
        button.OnClick.RemoveAllListeners();

        ui.Tap(Vector2.Zero);

        Assert.Empty(clicks);
        Assert.False(target.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, true)]      // over the panel image
    [InlineData(600, 0, false)]   // empty canvas
    [InlineData(0, 300, false)]   // over a hidden group's image
    [InlineData(0, -300, false)]  // over a text (not a raycast target)
    public void HitTestAnswersWhetherAPointIsOverAWidget(float x, float y, bool over)
    {
        var ui = new UiFixture();
        ui.Rect("Panel", Vector2.Zero, new Vector2(200, 200)).AddComponent<Image>();
        var hidden = ui.Rect("Hidden", new Vector2(0, 300), new Vector2(200, 200));
        hidden.AddComponent<Image>();
        hidden.AddComponent<PanelGroup>().Hide();
        ui.Rect("Caption", new Vector2(0, -300), new Vector2(200, 100)).AddComponent<Text>().Value = "文字";
        ui.Frames();

        // The query takes window pixels with y down, so canvas point (0, 300) is asked about as
        // (640, 160).
        Assert.Equal(over, ui.Scene.Input.IsOverWidget(UiFixture.Screen(new Vector2(x, y))));
    }

    [Fact]
    public void MaskClipsPressesToTheViewport()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var view = ui.Rect("View", Vector2.Zero, new Vector2(200, 200));
        view.AddComponent<RectMask>();
        ui.Button("Inside", Vector2.Zero, new Vector2(100, 100), clicks, view);
        ui.Button("Outside", new Vector2(0, 300), new Vector2(100, 100), clicks, view);

        // The first tap is inside the Outside button, which spans y 250 to 350, but beyond the
        // viewport's edge at y 100. The second shows that the mask still lets presses through
        // within the viewport.
        ui.Tap(new Vector2(0, 300));
        ui.Tap(Vector2.Zero);

        Assert.Equal(["Inside"], clicks);
    }

    [Fact]
    public void NestedCanvasDrawsAndTakesPressesInsideTheOuterOne()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var inner = ui.Rect("Inner", new Vector2(300, 0), new Vector2(600, 600));
        inner.AddComponent<Canvas>();
        ui.Button("Deep", new Vector2(100, 0), new Vector2(100, 100), clicks, inner);

        // Positions add up through the nested canvas: 300 for Inner plus 100 for the button gives
        // canvas x 400.
        ui.Tap(new Vector2(400, 0));

        Assert.Equal(["Deep"], clicks);
    }

    [Fact]
    public void DisabledCanvasLeavesTheDrawQueueAndTakesNoPresses()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Btn", Vector2.Zero, new Vector2(100, 100), clicks);
        // Taken while the canvas is enabled, as the baseline for the counts below.
        int registered = ui.Scene.RenderQueue.Count;

        ui.Canvas.Enabled = false;
        Assert.Equal(registered - 1, ui.Scene.RenderQueue.Count);
        ui.Tap(Vector2.Zero);
        ui.Canvas.Enabled = true;
        // Switching off and on again must not register the canvas twice, so the count has to
        // return to the baseline exactly.
        ui.Canvas.Enabled = false;
        ui.Canvas.Enabled = true;
        Assert.Equal(registered, ui.Scene.RenderQueue.Count);
        ui.Tap(Vector2.Zero);

        Assert.Equal(["Btn"], clicks);
    }

    [Fact]
    public void WorldCanvasTakesPressesThroughTheCamera()
    {
        var scene = new Scene(new FrameClock(1f / 60f));
        scene.CreateObject("Camera").AddComponent<Camera>(); // 72 pixels per world unit at 720 high
        var root = scene.CreateObject("WorldCanvas");
        root.LocalPosition = new Vector3(2, 0, 0);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var cell = scene.CreateObject("Cell", root);
        cell.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        cell.LocalPosition = new Vector3(100, 0, 0); // one world unit right of the canvas
        cell.AddComponent<Image>();
        var clicks = 0;
        cell.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        scene.StepFrames(1);

        // The canvas at world x 2 plus the cell's one unit puts the cell's centre at x 3, pixel
        // 640 + 216 = 856. Being 100 canvas units wide, it reaches 36 pixels to each side, up to
        // 892; the next point, 928, is therefore outside.
        Assert.True(scene.Input.IsOverWidget(new Vector2(640 + (3 * 72), 360)));
        Assert.False(scene.Input.IsOverWidget(new Vector2(640 + (4 * 72), 360)));
        // Off centre by 20 and 10 pixels, still within the cell's 36 pixel half-size.
        scene.Input.Tap(new Vector2(640 + (3 * 72) + 20, 350));
        scene.StepFrames(3);
        Assert.Equal(1, clicks);
    }
}
