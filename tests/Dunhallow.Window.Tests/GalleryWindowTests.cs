namespace Dunhallow.Window.Tests;

/// <summary>
/// The widget gallery drawn by the real app. Canvas 1920 x 1080 into 1280 x 720: window pixel =
/// (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class GalleryWindowTests() : ScreenTest("gallery")
{
    private static bool Red(Color c) => c.R > 180 && c.G < 90 && c.B < 90;

    private static bool Green(Color c) => c.G > 180 && c.R < 90 && c.B < 90;

    private static bool Blue(Color c) => c.B > 180 && c.R < 100 && c.G < 150;

    private static bool Bright(Color c) => Above(c, 200);

    [Fact]
    public void GalleryDrawsChineseRichTextWidgetsAndClipsTheList()
    {
        var run = RunApp("gallery", 30, "29 wait idle\n", ["--gallery"], Path.Combine(Folder, "data"));
        Assert.DoesNotContain("[ERROR]", run.Process.Output + run.Process.Errors);
        var p = run.Shot;

        // Title "控件一览" (white, 56 units): its four CJK glyphs span about x 440..565 at y 30..65.
        Assert.True(p.Count(new Rectangle(440, 28, 125, 38), Bright) > 300, "the Chinese title is not drawn");

        // The colour strip: four glyphs each of red, green and blue (64 units, about 36 pixels apart) from
        // canvas x -900 (window x 40) at y 360 (window y 120).
        var red = new Rectangle(42, 98, 138, 44);
        var green = new Rectangle(195, 98, 133, 44);
        var blue = new Rectangle(343, 98, 133, 44);
        Assert.True(p.Count(red, Red) > 300, "red glyphs missing");
        Assert.True(p.Count(green, Green) > 300, "green glyphs missing");
        Assert.True(p.Count(blue, Blue) > 300, "blue glyphs missing");
        Assert.Equal(0, p.Count(red, Green) + p.Count(red, Blue));
        Assert.Equal(0, p.Count(green, Red) + p.Count(blue, Red));

        // Radial countdown at canvas (150, -60), 70 % clockwise from the top: 3 o'clock filled, 10:30 not.
        var orange = p[785, 400];
        Assert.True(orange.R > 220 && orange.G is > 150 and < 200 && orange.B < 80, $"3 o'clock of the countdown: {orange}");
        var empty = p[708, 368];
        Assert.True(empty.R < 120, $"10:30 of the countdown should be unfilled: {empty}");

        // The list's viewport ends at canvas y -410 (window y 633): rows below are clipped to the background.
        var below = p[1000, 690];
        Assert.True(Math.Abs(below.R - 0x1E) <= 4 && Math.Abs(below.G - 0x24) <= 4 && Math.Abs(below.B - 0x30) <= 4, $"below the list: {below}");
        Assert.True(p.Count(new Rectangle(910, 95, 60, 45), Bright) > 80, "the first list row's text is missing");
    }
}
