using System.Net;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Server.Tests;

public class ProgramTests
{
    [Fact]
    public void ArgumentsSetTheOptions()
    {
        ServerOptions options = Program.ParseArguments(["--port", "0", "--data-dir", "d", "--content", "c", "--address", "0.0.0.0", "--tick-seconds", "0.5"]);
        Assert.Equal((0, "d", "c", IPAddress.Any, TimeSpan.FromSeconds(0.5)),
            (options.Port, options.DataDir, options.ContentDir, options.Address, options.TickInterval));

        ServerOptions defaults = Program.ParseArguments(["--data-dir", "d"]);
        Assert.Equal((Limits.DefaultPort, IPAddress.Loopback, TimeSpan.FromMinutes(1)), (defaults.Port, defaults.Address, defaults.TickInterval));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir d --port 70000")]
    [InlineData("--data-dir d --port -1")]
    [InlineData("--data-dir d --address localhost:1")]
    [InlineData("--data-dir d --tick-seconds soon")]
    [InlineData("--data-dir d --verbose")]
    public void BadArgumentsAreRefused(string line) =>
        Assert.Throws<ArgumentException>(() => Program.ParseArguments(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
}
