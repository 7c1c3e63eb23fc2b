/*
 * Checks how AppOptions.Parse turns command-line arguments into options, an exit code and printed
 * text. Good input is compared with a whole expected AppOptions, bad input must end with code 2
 * and one error line, and --help must end with code 0.
 */
using Dunhallow.App;
using Microsoft.Extensions.Logging;

namespace Dunhallow.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var parsed = AppOptions.Parse(["--frames", "30", "--screenshot", "a.png", "--input", "taps.txt", "--data-dir", "d",
            "--server", "10.0.0.2:53274", "--gallery", "--log-level", "debug"]);
        Assert.True(parsed.Run);
        Assert.Equal(new AppOptions
        {
            Frames = 30,
            Screenshot = "a.png",
            InputFile = "taps.txt",
            DataDir = "d",
            ServerHost = "10.0.0.2",
            ServerPort = 53274,
            Gallery = true,
            LogLevel = LogLevel.Debug,
        }, parsed.Options);
        Assert.Equal(new AppOptions(), AppOptions.Parse([]).Options);
    }

    /// <summary>
    /// --screenshot is refused alone, though the test above accepts it beside --frames; localhost
    /// lacks a port, and 70000 exceeds the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--frames")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--server", "localhost")]
    [InlineData("--server", "h:70000")]
    [InlineData("--log-level", "loud")]
    [InlineData("--unknown")]
    public void ABadCommandLinePrintsOneLineAndExitsWithTwo(params string[] args)
    {
        var error = new StringWriter();
        var parsed = AppOptions.Parse(args, TextWriter.Null, error);
        Assert.Equal(2, parsed.ExitCode);
        // Dropping empty pieces keeps the message's closing line break from counting as a second
        // line.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsWithZero()
    {
        var output = new StringWriter();
        var parsed = AppOptions.Parse(["--help"], output, TextWriter.Null);
        Assert.Equal(0, parsed.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--input", "--data-dir", "--server", "--gallery", "--log-level" })
        {
            // The length check demands a description after the name: --input has 7 characters, so
            // its trimmed line needs at least 16.
            Assert.Contains(output.ToString().Split('\n'), l => l.TrimStart().StartsWith(option, StringComparison.Ordinal) && l.Trim().Length > option.Length + 8);
        }
    }
}
