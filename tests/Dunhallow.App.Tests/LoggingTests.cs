/*
 * Checks the level filter and line format of ProgramLogging, the rollover of RollingLogStream, and
 * how Log.CategoryOf derives a category from a source path. xUnit builds a new instance for each
 * test case, so each has its own temporary folder, which Dispose deletes.
 */
using Dunhallow.Engine;
using Dunhallow.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dunhallow.App.Tests;

public sealed class LoggingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(LogLevel.Information, new[] { "[INFO] 接收信息0,0", "[ERROR] 【报错信息】: {x}" })]
    [InlineData(LogLevel.Debug, new[] { "[DEBUG] 每个请求", "[INFO] 接收信息0,0", "[ERROR] 【报错信息】: {x}" })]
    [InlineData(LogLevel.Error, new[] { "[ERROR] 【报错信息】: {x}" })]
    public void TheLogFileHoldsTheLinesOfTheLevelAsTheyStand(LogLevel level, string[] expected)
    {
        var path = Path.Combine(_folder, "dunhallow.log");
        // Disposal runs in reverse order, Log.Use before logging, and both finish before the file
        // is read below.
        using (var logging = ProgramLogging.Create(level, path, console: false))
        using (Log.Use(logging))
        {
            Log.Debug("每个请求");
            Log.Info("接收信息0,0");
            // The braces must reach the file unchanged, not be taken for a message template
            // placeholder.
            Log.Error("【报错信息】: {x}");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", lines[i]);
            Assert.EndsWith(expected[i], lines[i], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheFileRollsOverKeepingItsNameAndTheLastFewFiles()
    {
        var path = Path.Combine(_folder, "dunhallow.log");
        File.WriteAllText(Path.Combine(_folder, "dunhallow.9.log"), "left by a run that kept more");
        // Each line is 9 bytes, so a second would pass the cap of 10 and every write after the
        // first rolls the file. The d line ends in the named file, c in .1 and b in .2; a is
        // dropped.
        using (var stream = new RollingLogStream(path, cap: 10, kept: 2))
        {
            foreach (var line in new[] { "aaaaaaaa\n", "bbbbbbbb\n", "cccccccc\n", "dddddddd\n" })
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(line));
            }
        }
        Assert.Equal("dddddddd\n", File.ReadAllText(path));
        Assert.Equal("cccccccc\n", File.ReadAllText(Path.Combine(_folder, "dunhallow.1.log")));
        Assert.Equal("bbbbbbbb\n", File.ReadAllText(Path.Combine(_folder, "dunhallow.2.log")));
        // The total of three also proves that dunhallow.9.log, numbered above kept, was removed.
        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    /// <summary>
    /// The folders after src give the category, without Script. A file name with an inner dot is
    /// added, as Battle.End is, while SpoilsUI adds nothing.
    /// </summary>
    [Theory]
    [InlineData("/src/Dunhallow.Game/Script/Battle/Battle.End.cs", "Dunhallow.Game.Battle.Battle.End")]
    [InlineData("/src/Dunhallow.Game/Script/Manage.Link.cs", "Dunhallow.Game.Manage.Link")]
    [InlineData("/src/Dunhallow.Game/Script/UI/SpoilsUI.cs", "Dunhallow.Game.UI")]
    [InlineData(@"C:\w\src\Dunhallow.Engine\Assets\ContentAssetStore.cs", "Dunhallow.Engine.Assets")]
    [InlineData("", "Dunhallow")]
    public void ALineIsFiledUnderTheSubsystemOfItsSourceFile(string file, string category)
    {
        Assert.Equal(category, Log.CategoryOf(file));
    }
}
