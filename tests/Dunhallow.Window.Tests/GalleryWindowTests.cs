using Microsoft.Xna.Framework;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The widget gallery drawn by the real app. Canvas 1920 x 1080 into 1280 x 720: window pixel =
/// (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class GalleryWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunhallow-gallery-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Count(AppProcess.Picture p, Rectangle area, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                n += match(p[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    private static bool Red(Color c) => c.R > 180 && c.G < 90 && c.B < 90;

    private static bool Green(Color c) => c.G > 180 && c.R < 90 && c.B < 90;

    private static bool Blue(Color c) => c.B > 180 && c.R < 100 && c.G < 150;

    private static bool Bright(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [Fact]
    public void GalleryDrawsChineseRichTextWidgetsAndClipsTheList()
    {
        Display.Require();
        var shot = Path.Combine(folder, "gallery.png");
        var script = Path.Combine(folder, "gallery.txt");
        File.WriteAllText(script, "29 wait idle\n");
        var run = AppProcess.Run(["--gallery", "--frames", "30", "--screenshot", shot, "--input", script, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("[ERROR]", run.Output + run.Errors);
        var p = AppProcess.Picture.Load(shot);

        // Title "控件一览" (white, 56 units): its four CJK glyphs span about x 440..565 at y 30..65.
        Assert.True(Count(p, new Rectangle(440, 28, 125, 38), Bright) > 300, "the Chinese title is not drawn");

        // The colour strip: four glyphs each of red, green and blue (64 units, about 36 pixels apart) from
        // canvas x -900 (window x 40) at y 360 (window y 120).
        var red = new Rectangle(42, 98, 138, 44);
        var green = new Rectangle(195, 98, 133, 44);
        var blue = new Rectangle(343, 98, 133, 44);
        Assert.True(Count(p, red, Red) > 300, "red glyphs missing");
        Assert.True(Count(p, green, Green) > 300, "green glyphs missing");
        Assert.True(Count(p, blue, Blue) > 300, "blue glyphs missing");
        Assert.Equal(0, Count(p, red, Green) + Count(p, red, Blue));
        Assert.Equal(0, Count(p, green, Red) + Count(p, blue, Red));

        // Radial countdown at canvas (150, -60), 70 % clockwise from the top: 3 o'clock filled, 10:30 not.
        var orange = p[785, 400];
        Assert.True(orange.R > 220 && orange.G is > 150 and < 200 && orange.B < 80, $"3 o'clock of the countdown: {orange}");
        var empty = p[708, 368];
        Assert.True(empty.R < 120, $"10:30 of the countdown should be unfilled: {empty}");

        // The list's viewport ends at canvas y -410 (window y 633): rows below are clipped to the background.
        var below = p[1000, 690];
        Assert.True(Math.Abs(below.R - 0x1E) <= 4 && Math.Abs(below.G - 0x24) <= 4 && Math.Abs(below.B - 0x30) <= 4, $"below the list: {below}");
        Assert.True(Count(p, new Rectangle(910, 95, 60, 45), Bright) > 80, "the first list row's text is missing");
    }
}
