using Dunhallow.App;
using Microsoft.Xna.Framework;

namespace Dunhallow.Window.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class AppWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void AssertColor(Color expected, Color actual, string where) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{where}: expected {expected}, got {actual}");

    [Fact]
    public void TheAppDrawsItsSpritesAndTitleIntoTheScreenshot()
    {
        Display.Require();
        var shot = Path.Combine(_folder, "shot.png");
        var run = AppProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var picture = AppProcess.Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Camera: orthographic size 5 at the origin, so 72 pixels per world unit and the origin at (640, 360).
        AssertColor(TitleScene.Sky, picture[10, 10], "sky");
        AssertColor(TitleScene.Sun, picture[1000, 180], "sun at world (5, 2.5)");
        AssertColor(TitleScene.Sky, picture[1060, 180], "right of the sun's edge");
        AssertColor(TitleScene.Ground, picture[640, 700], "ground");
        AssertColor(TitleScene.Tower, picture[496, 590], "the tallest tower drawn over the ground (sort order)");
        var bright = 0;
        for (var y = 200; y < 300; y++)
        {
            for (var x = 400; x < 880; x++)
            {
                var c = picture[x, y];
                bright += c.R > 200 && c.G > 200 && c.B > 200 ? 1 : 0;
            }
        }
        Assert.True(bright > 1000, $"the title text is missing ({bright} white pixels)");
        Assert.True(File.Exists(Path.Combine(_folder, "data", "dunhallow.log")));
    }

    [Fact]
    public void WithoutADisplayTheAppStopsWithAClearMessage()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("The display check applies to Linux.");
        }
        var run = AppProcess.Run(["--frames", "1", "--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No X display", run.Errors);
    }
}
