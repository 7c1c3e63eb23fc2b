using System.Net;
using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.App;

/// <summary>
/// The local game server run inside the app when no other server is named: loopback only, its records in the
/// "server" folder of the data folder, its tables from the content pack.
/// </summary>
internal static class EmbeddedServer
{
    public const string FolderName = "server";

    /// <summary>How long the app waits for the server to close its connections on exit.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    /// <summary>How long the server may take, on exit, to handle what the closed client sent last.</summary>
    public static readonly TimeSpan DrainWait = TimeSpan.FromSeconds(2);

    /// <summary>Starts the server on 127.0.0.1:<paramref name="port"/>; null with the reason when it cannot listen.</summary>
    /// <param name="verifier">The login check: the account id of a token, or null to refuse it.</param>
    public static GameServer? Start(string dataFolder, string contentRoot, int port, Func<LoginToken, string?> verifier, out string? problem)
    {
        problem = null;
        var server = new GameServer(new ServerOptions
        {
            Address = IPAddress.Loopback,
            Port = port,
            DataDir = Path.Combine(dataFolder, FolderName),
            ContentDir = contentRoot,
            Log = Log.Info,
            Verifier = verifier,
        });
        try
        {
            server.Start();
            return server;
        }
        catch (SocketException e)
        {
            problem = $"The built-in game server cannot listen on 127.0.0.1:{port}: {e.Message}. " +
                      "Another copy of the game may be running; close it, or give another port in client.json or --server host:port.";
            server.StopAsync().Wait(StopWait);
            return null;
        }
    }

    /// <summary>Stops the server and waits (a bounded time) for its connections and loops to end.</summary>
    public static void Stop(GameServer server)
    {
        try
        {
            if (!server.StopAsync(DrainWait).Wait(StopWait + DrainWait))
            {
                Log.Error("The built-in game server did not stop in time.");
            }
        }
        catch (AggregateException e)
        {
            Log.Error($"The built-in game server failed while stopping: {e.GetBaseException().Message}");
        }
    }
}
