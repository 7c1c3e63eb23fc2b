/*
 * Checks that AppOptions.Parse reads a full command line, splitting the server address into host
 * and port, and throws FormatException on bad arguments.
 */
using Dunhallow.App;

namespace Dunhallow.Window.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = AppOptions.Parse(["--frames", "30", "--screenshot", "a.png", "--input", "taps.txt", "--data-dir", "d", "--server", "10.0.0.2:53274", "--gallery"]);
        Assert.Equal(new AppOptions
        {
            Frames = 30,
            Screenshot = "a.png",
            InputFile = "taps.txt",
            DataDir = "d",
            ServerHost = "10.0.0.2",
            ServerPort = 53274,
            Gallery = true,
        }, o);
    }

    /// <summary>
    /// A screenshot on its own is refused, a server needs a port after its host, and 70000 exceeds
    /// the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--frames")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--server", "localhost")]
    [InlineData("--server", "h:70000")]
    [InlineData("--unknown")]
    public void RefusesBadArguments(params string[] args) => Assert.Throws<FormatException>(() => AppOptions.Parse(args));
}
