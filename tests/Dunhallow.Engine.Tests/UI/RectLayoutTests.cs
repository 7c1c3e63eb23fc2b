/*
 * Checks the geometry of the UI: where RectTransform places rectangles, how the canvas scales to
 * the window, and which part of an Image is drawn when it is filled or keeps its aspect. The
 * layout tests set up transforms in a UiFixture and run a frame before reading CanvasRect, while
 * the Image tests call its geometry methods directly, without a scene. Canvas coordinates have
 * their origin at the centre and Y pointing up, and a UIRect is given by its lower-left corner and
 * size.
 */
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

public class RectLayoutTests
{
    [Fact]
    public void AnchorsPivotAndPositionPlaceTheRectangle()
    {
        var ui = new UiFixture();
        var panel = ui.Rect("Panel", new Vector2(100, 50), new Vector2(800, 400));
        // Stretched across the panel's top edge, 60 high, inset 20 at each side, pivot at its top centre.
        var bar = ui.Scene.CreateObject("Bar", panel).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // On a stretched axis SizeDelta is added to the anchored span: 800 - 40 = 760 wide.
        // Vertically the anchors coincide, so 60 is the height itself.
        bar.SizeDelta = new Vector2(-40, 60);
        bar.AnchoredPosition = new Vector2(0, -10);
        // A corner badge at the bottom-right, pivot bottom-right.
        var badge = ui.Scene.CreateObject("Badge", panel).AddComponent<RectTransform>();
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(1, 0);
        badge.SizeDelta = new Vector2(50, 50);
        badge.AnchoredPosition = Vector2.Zero;
        ui.Frames();

        // The panel's top edge is 200 above its centre, and the offset of -10 puts the bar's pivot
        // at 190. On the canvas the bar then spans 50 + 190 - 60 = 180 upwards, and starts at 100
        // - 380 = -280.
        Assert.Equal(new Vector3(0, 190, 0), bar.SceneObject.LocalPosition);
        Assert.Equal(new UIRect(-280, 180, 760, 60), bar.CanvasRect);
        Assert.Equal(new Vector2(0, -10), bar.AnchoredPosition);
        // The panel's bottom-right corner is at (500, -150), and the badge extends 50 to the left
        // and up from it.
        Assert.Equal(new UIRect(450, -150, 50, 50), badge.CanvasRect);
    }

    [Fact]
    public void ScaleAppliesToTheSubtreeAndTheCanvasFitsTheWindow()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var holder = ui.Rect("Holder", new Vector2(-400, 0), new Vector2(100, 100));
        holder.LocalScale = new Vector3(2, 2, 1);
        var button = ui.Button("B", new Vector2(100, 0), new Vector2(50, 50), clicks, holder);
        ui.Frames();

        // The holder's scale doubles both offset and size: the centre is -400 + 2 * 100 = -200 and
        // the side is 100.
        Assert.Equal(new UIRect(-250, -50, 100, 100), button.GetComponent<RectTransform>()!.CanvasRect);
        Assert.Equal(2f / 3, ui.Canvas.ScaleFor(1280, 720), 5);
        Assert.Equal(0.5f, ui.Canvas.ScaleFor(960, 1000), 5); // narrow window: fitted by width, centred
        // This point lies inside the button only at its doubled size; at 50 by 50 around the same
        // centre, Y would end at 25.
        ui.Tap(new Vector2(-210, 40));
        Assert.Equal(["B"], clicks);
    }

    // Edge-anchored bars follow the window's edges whatever its aspect; at 16:9 the canvas is the reference size.
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1600, 900, 1920, 1080)]
    [InlineData(1024, 768, 1920, 1440)]
    [InlineData(1920, 720, 2880, 1080)]
    public void TheScreenCanvasCoversTheWindow(int width, int height, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture();
        // The window size is set before the frame runs, because the canvas size asserted below
        // comes from that layout. For 1024 by 768 the width limits the scale to 1024 / 1920, so
        // the canvas height becomes 768 * 1920 / 1024 = 1440.
        ui.Scene.Screen.Width = width;
        ui.Scene.Screen.Height = height;
        var top = ui.Scene.CreateObject("Top", ui.Root).AddComponent<RectTransform>();
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = top.Pivot = Vector2.One;
        top.SizeDelta = new Vector2(0, 100);
        var corner = ui.Scene.CreateObject("Corner", ui.Root).AddComponent<RectTransform>();
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 0);
        corner.SizeDelta = new Vector2(50, 50);
        top.AnchoredPosition = corner.AnchoredPosition = Vector2.Zero;
        ui.Frames();

        Assert.Equal(new Vector2(canvasWidth, canvasHeight), ui.Root.GetComponent<RectTransform>()!.Size);
        Assert.Equal(new UIRect(-canvasWidth / 2, (canvasHeight / 2) - 100, canvasWidth, 100), top.CanvasRect);
        Assert.Equal(new UIRect((canvasWidth / 2) - 50, -canvasHeight / 2, 50, 50), corner.CanvasRect);
    }

    // The fill sweeps an angle; at whole eighths of a turn the area is exactly that share of the square.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheSquare(float amount)
    {
        var fan = Image.RadialFan(amount, origin: 2, clockwise: true);
        float area = 0;
        // The fan is a flat list of triangles, three points each. Half the absolute cross product
        // is a triangle's area whatever its winding, and an empty list sums to the 0 expected for
        // an amount of 0.
        for (int i = 0; i < fan.Count; i += 3)
        {
            var (a, b, c) = (fan[i], fan[i + 1], fan[i + 2]);
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
        }

        Assert.Equal(amount, area, 4);
    }

    [Fact]
    public void RadialFillFromTheTopGoesClockwise()
    {
        var quarter = Image.RadialFan(0.25f, origin: 2, clockwise: true);
        Assert.All(quarter, p => Assert.True(p.X >= 0.5f - 1e-5f && p.Y >= 0.5f - 1e-5f, $"{p} is outside the top-right quarter"));

        // The last point lies on the edge where the sweep ends. A tenth of a turn is 36 degrees,
        // taken clockwise from straight up at 90, hence 54.
        var tenth = Image.RadialFan(0.1f, origin: 2, clockwise: true)[^1] - new Vector2(0.5f, 0.5f);
        Assert.Equal(90 - 36, MathF.Atan2(tenth.Y, tenth.X) * 180 / MathF.PI, 3);
    }

    /// <summary>
    /// Origin 0 keeps the part at the start of the axis and origin 1 the part at its end, so with
    /// an amount of 0.3 the latter begins at 1 - 0.3 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.7f, 1f, 0.3f)]
    public void LinearFillKeepsThePartFromItsOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = 0.3f };
        var (fx, fy, fw, fh) = image.LinearFill();
        Assert.Equal(x, fx, 4);
        Assert.Equal(y, fy, 4);
        Assert.Equal(w, fw, 4);
        Assert.Equal(h, fh, 4);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteAndCentresIt()
    {
        // The aspect comes from the 200 by 100 source rectangle. Fitted into a 200 square it fills
        // the width, and the spare 100 of height is split into 50 above and below.
        var sprite = new Sprite("wide", SpriteTexture.Solid(4, 2, Color.White), new Rectangle(0, 0, 200, 100));
        var image = new Image { Sprite = sprite, PreserveAspect = true };
        Assert.Equal(new UIRect(0, 50, 200, 100), image.DrawRect(new UIRect(0, 0, 200, 200)));
    }
}
