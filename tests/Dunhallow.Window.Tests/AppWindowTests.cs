/*
 * Runs the app as a user would meet it, once to the start scene and once with no display. The
 * first test judges the screenshot by sample pixels and a count of title-coloured ones, then looks
 * at the files left in the data folder. The second expects exit code 1 and a message on the error
 * stream.
 */
namespace Dunhallow.Window.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class AppWindowTests() : ScreenTest("window")
{
    /// <summary>
    /// Allows each channel to differ by up to 3, so small rounding differences in drawing don't
    /// fail the test; alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, string where) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{where}: expected {expected}, got {actual}");

    [Fact]
    public void TheAppOpensOnTheStartSceneWithItsTitleAndStartButton()
    {
        // Some frames for the window to settle on a loaded machine, then until the start scene's assets are in.
        var run = RunApp("start", 30, "29 wait idle\n");
        var data = run.Data;

        var picture = run.Shot;
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Canvas 1920 x 1080 into the window: pixel = (640 + x * 2/3, 360 - y * 2/3).
        AssertColor(new Color(0x16, 0x20, 0x33), picture[10, 10], "background");
        AssertColor(new Color(0x1F, 0x2D, 0x47), picture[10, 200], "the band behind the title");
        AssertColor(new Color(0x14, 0x28, 0x1C), picture[10, 700], "ground");
        // Undoing the mapping above, pixel (500, 405) is canvas point (-210, -67.5).
        AssertColor(new Color(0xC8, 0x96, 0x3C), picture[500, 405], "the start button");
        // Glyph edges blend with the background, so pixels in the title's warm colour range are
        // counted instead of sampling one; the blue limit keeps white out.
        var title = 0;
        for (var y = 150; y < 230; y++)
        {
            for (var x = 400; x < 880; x++)
            {
                var c = picture[x, y];
                title += c.R > 220 && c.G > 190 && c.B > 110 && c.B < 170 ? 1 : 0;
            }
        }
        Assert.True(title > 1000, $"the title text is missing ({title} pixels)");
        Assert.True(File.Exists(Path.Combine(data, "dunhallow.log")));
        Assert.False(File.Exists(Path.Combine(data, "yszc")), "nothing was pressed, so no consent is stored");
    }

    [Fact]
    public void WithoutADisplayTheAppStopsWithAClearMessage()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The display check applies to Linux.");
        }
        // The null value removes DISPLAY from the child's environment, even where the test itself
        // runs with a display.
        var run = AppProcess.Run(["--frames", "1", "--data-dir", Path.Combine(Folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No X display", run.Errors);
    }
}
