namespace Dunhallow.Window.Tests;

/// <summary>The app's very first frame, while its built-in server still starts on a worker.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class FirstFrameWindowTests() : ScreenTest("first-frame")
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void TheFirstFrameCoversTheWholeWindow(int width, int height)
    {
        var script = width == 1280 ? "# the window as it opens\n" : $"1 resize {width} {height}\n";
        var p = RunApp($"first-{width}", 1, script).Shot;

        Assert.Equal((width, height), (p.Width, p.Height));
        // The start scene's title band and its ground, at both edges: a frame drawn before the window took its size
        // leaves the top and the right black.
        var band = new Color(0x1F, 0x2D, 0x47);
        var ground = new Color(0x14, 0x28, 0x1C);
        int bandY = height * 200 / 720;
        foreach (var (x, y, expected, what) in new[]
        {
            (10, bandY, band, "title band, left"), (width - 10, bandY, band, "title band, right"),
            (10, height - 10, ground, "ground, left"), (width - 10, height - 10, ground, "ground, right"),
        })
        {
            Assert.True(Near(expected, p[x, y], 3), $"{what} at ({x}, {y}): expected {expected}, got {p[x, y]}");
        }
    }

    [Fact]
    public void AServerThatFailsToStartEndsTheRunWithItsReason()
    {
        Display.Require();
        var data = DataFolder(Folder);
        // The server keeps its records in the folder "server": a file of that name stops its start.
        File.WriteAllText(Path.Combine(data, "server"), "");

        var run = AppProcess.Run(["--frames", "600", "--data-dir", data]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The built-in game server failed to start", run.Errors);
    }
}
