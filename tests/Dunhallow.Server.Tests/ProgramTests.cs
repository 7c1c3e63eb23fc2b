using System.Net;
using System.Net.Sockets;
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

    [Fact]
    public async Task ATakenPortIsOneLineNamingIt()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            ServerOptions options = Program.ParseArguments(["--data-dir", TestServer.NewTempDir(), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            options.Log = _ => { };
            await using var server = new GameServer(options);
            var error = new StringWriter();
            Assert.False(Program.TryStart(server, options, error));
            string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
        }
        finally
        {
            taken.Stop();
        }
    }
}
