using System.Text.RegularExpressions;

namespace Dunhallow.Window.Tests;

/// <summary>The real app run twice on one data folder: its built-in server and local platform account across a restart.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class RestartWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-restart-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASecondRunLogsInToThePlayerOfTheFirst()
    {
        Display.Require();
        var data = StartupWindowTests.DataFolder(_folder);
        var first = Path.Combine(_folder, "first.txt");
        File.WriteAllText(first, StartupWindowTests.Script(80));
        // The consent and the platform account are kept: one press of start is enough.
        var second = Path.Combine(_folder, "second.txt");
        File.WriteAllText(second, $"29 wait idle\n30 tap {StartupWindowTests.StartButtonTap}\n31 wait hud\n39 wait idle\n");

        foreach (var (script, frames) in new[] { (first, "80"), (second, "40") })
        {
            // The per-request lines that name the player are Debug lines.
            var run = AppProcess.Run(["--frames", frames, "--input", script, "--data-dir", data, "--log-level", "debug"]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        }

        var log = File.ReadAllText(Path.Combine(data, "dunhallow.log"));
        Assert.Single(Regex.Matches(log, Regex.Escape("登录 (新玩家)")));
        Assert.Single(Regex.Matches(log, Regex.Escape("登录 (已有存档)")));
        Assert.Single(Regex.Matches(log, @"\[server\] #\d+ player (\d+)").Select(m => m.Groups[1].Value).Distinct());
        Assert.Single(Directory.EnumerateFiles(Path.Combine(data, "server"), "*.player"));
    }
}
