using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto.Rules;
using Dunhallow.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dunhallow.Server;

/// <summary>
/// The standalone local server (<c>--help</c> lists its options). Logs to the console and stops on Ctrl+C. It
/// has no account service to ask, so logins are checked with <see cref="AccountSecrets"/>: the account comes
/// from the token's key id and the MAC key must be the secret that the account's first login brought. The
/// secret travels in clear, so the server warns when it listens beyond loopback (the default address).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var parsed = ParseArguments(args);
        if (!parsed.Run)
        {
            return parsed.ExitCode!.Value;
        }
        (ServerOptions options, LogLevel level) = parsed.Options;

        // Disposing the factory writes out what is still buffered, on every way out.
        using var logging = ProgramLogging.Create(level, file: null);
        options.Logger = logging.CreateLogger("Dunhallow.Server");
        await using var server = new GameServer(options);
        if (!TryStart(server, options, Console.Error))
        {
            return 2;
        }
        if (!IPAddress.IsLoopback(options.Address))
        {
            Console.Error.WriteLine($"警告：服务器监听 {options.Address}，不只是本机回环地址；登录密钥以明文传输，只应在可信的网络中这样运行");
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }

    /// <summary>Starts the server; when its address cannot be listened on, writes one line naming it instead.</summary>
    public static bool TryStart(GameServer server, ServerOptions options, TextWriter error)
    {
        try
        {
            server.Start();
            return true;
        }
        catch (SocketException ex)
        {
            string why = ex.SocketErrorCode == SocketError.AddressAlreadyInUse ? "已被占用" : "无法监听: " + ex.Message;
            error.WriteLine($"端口 {options.Port} ({options.Address}) {why}；用 --port 换一个端口");
            return false;
        }
    }

    /// <summary>The server's options and log level, or the exit code after <c>--help</c> or a bad command line.</summary>
    public static CommandLineResult<(ServerOptions Options, LogLevel Level)> ParseArguments(
        IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder of the player records.", HelpName = "dir", Required = true };
        var port = new Option<int>("--port")
        {
            Description = "Port to listen on; 0 takes a free one.",
            HelpName = "n",
            DefaultValueFactory = _ => Limits.DefaultPort,
            CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= IPEndPoint.MaxPort
                ? p
                : ProgramCommandLine.Fail<int>(r, "--port needs a number from 0 to 65535"),
        };
        var content = new Option<string?>("--content") { Description = "The content pack's root (holding Server/ and Assets/); found beside the program by default.", HelpName = "dir" };
        var address = new Option<IPAddress>("--address")
        {
            Description = "Address to listen on.",
            HelpName = "ip",
            DefaultValueFactory = _ => IPAddress.Loopback,
            CustomParser = r => IPAddress.TryParse(r.Tokens[0].Value, out IPAddress? a) ? a : ProgramCommandLine.Fail<IPAddress>(r, "--address needs an IP address"),
        };
        var tick = new Option<double>("--tick-seconds")
        {
            Description = "Seconds between clock ticks; 0 sends none.",
            HelpName = "s",
            DefaultValueFactory = _ => 60,
            CustomParser = r => double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0
                ? s
                : ProgramCommandLine.Fail<double>(r, "--tick-seconds needs a number of seconds"),
        };
        var logLevel = ProgramCommandLine.LogLevelOption();
        var command = new RootCommand("The Dunhallow local game server.") { dataDir, port, content, address, tick, logLevel };
        return ProgramCommandLine.Parse(command, args, r => (new ServerOptions
        {
            DataDir = r.GetValue(dataDir)!,
            Verifier = new AccountSecrets(r.GetValue(dataDir)!).Verify,
            ContentDir = r.GetValue(content),
            Port = r.GetValue(port),
            Address = r.GetValue(address)!,
            TickInterval = TimeSpan.FromSeconds(r.GetValue(tick)),
        }, r.GetValue(logLevel)), output, error);
    }
}
