/*
 * Exercises the command line and start-up of the server program without launching a process.
 * ParseArguments returns either options with a log level or an exit code, and takes writers for
 * its output, so the tests read its messages from a StringWriter. The last test goes one step
 * further and passes parsed options to a GameServer and TryStart while another listener holds the
 * port.
 */
using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto.Rules;
using Microsoft.Extensions.Logging;

namespace Dunhallow.Server.Tests;

public class ProgramTests
{
    [Fact]
    public void ArgumentsSetTheOptions()
    {
        var parsed = Program.ParseArguments(["--port", "0", "--data-dir", "d", "--content", "c", "--address", "0.0.0.0", "--tick-seconds", "0.5", "--log-level", "debug"]);
        (ServerOptions options, LogLevel level) = parsed.Options;
        Assert.Equal((0, "d", "c", IPAddress.Any, TimeSpan.FromSeconds(0.5), LogLevel.Debug),
            (options.Port, options.DataDir, options.ContentDir, options.Address, options.TickInterval, level));

        (ServerOptions defaults, LogLevel usual) = Program.ParseArguments(["--data-dir", "d"]).Options;
        // Leaving out --data-dir is an error, so it is given even here; the other options fall
        // back to these defaults.
        Assert.Equal((Limits.DefaultPort, IPAddress.Loopback, TimeSpan.FromMinutes(1), LogLevel.Information),
            (defaults.Port, defaults.Address, defaults.TickInterval, usual));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir d --port 70000")]
    [InlineData("--data-dir d --port -1")]
    [InlineData("--data-dir d --address localhost:1")]
    [InlineData("--data-dir d --tick-seconds soon")]
    [InlineData("--data-dir d --log-level loud")]
    [InlineData("--data-dir d --verbose")]
    public void ABadCommandLinePrintsOneLineAndExitsWithTwo(string line)
    {
        var error = new StringWriter();
        // Removing empty entries turns the empty line into no arguments at all, which tests a
        // missing --data-dir and not an argument of zero length.
        var parsed = Program.ParseArguments(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), TextWriter.Null, error);
        Assert.Equal(2, parsed.ExitCode);
        // One non-empty line is required, so a stack trace or a multi-line usage text on the error
        // writer would fail the test.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.ParseArguments(["--help"], output, TextWriter.Null).ExitCode);
        foreach (var option in new[] { "--data-dir", "--port", "--content", "--address", "--tick-seconds", "--log-level" })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task ATakenPortIsOneLineNamingIt()
    {
        // Port 0 lets the system choose a free port. The listener keeps it until the finally
        // block, so the server is bound to collide with it whatever else runs on the machine.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            string port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ServerOptions options = Program.ParseArguments(["--data-dir", TestServer.NewTempDir(), "--port", port], TextWriter.Null, TextWriter.Null).Options.Options;
            await using var server = new GameServer(options);
            var error = new StringWriter();
            // A port in use is reported by a false result and a message on the error writer, not
            // by an exception reaching the caller.
            Assert.False(Program.TryStart(server, options, error));
            string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(port, line, StringComparison.Ordinal);
        }
        finally
        {
            taken.Stop();
        }
    }
}
