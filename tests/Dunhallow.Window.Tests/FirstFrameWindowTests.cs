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
        var band = new Color(0x1F, 0x2D, 0x47);
        var ground = new Color(0x14, 0x28, 0x1C);
        int bandY = height * 200 / 720;
        var probes = new[]
        {
            (10, bandY, band, "title band, left"), (width - 10, bandY, band, "title band, right"),
            (10, height - 10, ground, "ground, left"), (width - 10, height - 10, ground, "ground, right"),
        };
        // The start scene's template loads on a worker: on a busy machine it can miss the first frame, which is then
        // black all over. That says nothing of the window's size, so such a run is made again.
        for (int attempt = 1; ; attempt++)
        {
            var p = RunApp($"first-{width}-{attempt}", 1, script).Shot;
            Assert.Equal((width, height), (p.Width, p.Height));
            if (probes.All(probe => Near(Color.Black, p[probe.Item1, probe.Item2], 0)) && attempt < 3)
            {
                continue;
            }
            // The title band and the ground at both edges: a frame drawn before the window took its size leaves the
            // top and the right black.
            foreach (var (x, y, expected, what) in probes)
            {
                Assert.True(Near(expected, p[x, y], 3), $"{what} at ({x}, {y}): expected {expected}, got {p[x, y]}");
            }
            return;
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
