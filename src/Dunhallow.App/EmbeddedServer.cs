using System.Net;
using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.App;

/// <summary>
/// The local game server run inside the app when no other server is named: loopback only, on a free port unless
/// the client settings name one, its records in the "server" folder of the data folder, its tables from the
/// content pack.
/// </summary>
internal static class EmbeddedServer
{
    public const string FolderName = "server";

    /// <summary>How long the app waits for the server to close its connections on exit.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    /// <summary>How long the server may take, on exit, to handle what the closed client sent last.</summary>
    public static readonly TimeSpan DrainWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Binds 127.0.0.1:<paramref name="port"/> (0: a free port) at once and starts the server on a worker, so the
    /// window opens while the server loads its content; the task completes once it serves (see
    /// <see cref="StartProblem"/>). Null with the reason when the port cannot be bound.
    /// </summary>
    /// <param name="verifier">The login check: the account id of a token, or null to refuse it.</param>
    /// <param name="bound">The port bound, to tell the client.</param>
    public static Task<GameServer>? Start(
        string dataFolder, string contentRoot, int port, Func<LoginToken, string?> verifier, out int bound, out string? problem)
    {
        problem = null;
        bound = 0;
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            problem = $"The built-in game server cannot listen on 127.0.0.1:{port}: {e.Message}. " +
                      "Another program holds that port; free it, or give another port in client.json, or name a server with --server host:port.";
            listener.Dispose();
            return null;
        }
        bound = ((IPEndPoint)listener.LocalEndpoint).Port;
        return Task.Run(() =>
        {
            var server = new GameServer(new ServerOptions
            {
                Address = IPAddress.Loopback,
                Listener = listener,
                DataDir = Path.Combine(dataFolder, FolderName),
                ContentDir = contentRoot,
                Logger = Log.For("Dunhallow.Server"),
                Verifier = verifier,
                StarterBag = true,
            });
            server.Start();
            return server;
        });
    }

    /// <summary>The message for the player when the server failed to start; null while it starts or once it serves.</summary>
    public static string? StartProblem(Task<GameServer> starting) =>
        starting.IsFaulted ? $"The built-in game server failed to start: {starting.Exception!.GetBaseException().Message}" : null;

    /// <summary>Stops a server once it has started (one that failed to start has nothing to stop).</summary>
    public static void Stop(Task<GameServer> starting)
    {
        try
        {
            if (!starting.Wait(StopWait))
            {
                Log.Error("The built-in game server did not start in time to be stopped.");
                return;
            }
        }
        catch (AggregateException)
        {
            return;
        }
        Stop(starting.Result);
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
