using System.Text.RegularExpressions;

namespace Dunhallow.Window.Tests;

/// <summary>The real app run twice on one data folder: its built-in server and local platform account across a restart.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class RestartWindowTests() : ScreenTest("restart")
{
    [Fact]
    public void ASecondRunLogsInToThePlayerOfTheFirst()
    {
        // The per-request lines that name the player are Debug lines.
        string[] debug = ["--log-level", "debug"];
        var first = RunApp("first", 80, Script(80), debug, picture: false);
        // The consent and the platform account are kept: one press of start is enough.
        var second = RunApp("second", 40, $"29 wait idle\n30 tap {StartButtonTap}\n31 wait hud\n39 wait idle\n", debug, first.Data, picture: false);

        var log = second.Log;
        Assert.Single(Regex.Matches(log, Regex.Escape("登录 (新玩家)")));
        Assert.Single(Regex.Matches(log, Regex.Escape("登录 (已有存档)")));
        Assert.Single(Regex.Matches(log, @"\[server\] #\d+ player (\d+)").Select(m => m.Groups[1].Value).Distinct());
        Assert.Single(Directory.EnumerateFiles(Path.Combine(second.Data, "server"), "*.player"));
    }
}
