using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Server;

/// <summary>
/// The standalone local server:
/// <c>Dunhallow.Server --port N --data-dir DIR [--content DIR] [--address IP] [--tick-seconds S]</c>.
/// Logs to the console and stops on Ctrl+C. It has no account service to ask, so logins are checked with
/// <see cref="AccountSecrets"/>: the account comes from the token's key id and the MAC key must be the secret
/// that the account's first login brought. The secret travels in clear, so the server warns when it listens
/// beyond loopback (the default address).
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: Dunhallow.Server --data-dir DIR [--port N] [--content DIR] [--address IP] [--tick-seconds S]";

    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ParseArguments(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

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

    /// <exception cref="ArgumentException">An unknown option, a missing value or a bad number.</exception>
    public static ServerOptions ParseArguments(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        string? content = null;
        int port = Limits.DefaultPort;
        IPAddress address = IPAddress.Loopback;
        TimeSpan tick = TimeSpan.FromMinutes(1);
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--port":
                    port = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= IPEndPoint.MaxPort
                        ? p
                        : throw new ArgumentException("--port needs a number from 0 to 65535");
                    break;
                case "--data-dir":
                    dataDir = Value();
                    break;
                case "--content":
                    content = Value();
                    break;
                case "--address":
                    address = IPAddress.TryParse(Value(), out IPAddress? a) ? a : throw new ArgumentException("--address needs an IP address");
                    break;
                case "--tick-seconds":
                    tick = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0
                        ? TimeSpan.FromSeconds(s)
                        : throw new ArgumentException("--tick-seconds needs a number of seconds");
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        string folder = dataDir ?? throw new ArgumentException("--data-dir is required");
        return new ServerOptions
        {
            DataDir = folder,
            Verifier = new AccountSecrets(folder).Verify,
            ContentDir = content,
            Port = port,
            Address = address,
            TickInterval = tick,
        };
    }
}
