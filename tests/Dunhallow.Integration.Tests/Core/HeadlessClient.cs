using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Core;

/// <summary>Client and server tests share the manager's action queue: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientCollection
{
    public const string Name = "Client";
}

/// <summary>The game client without a window: a headless scene with the manager, a temporary data folder.</summary>
internal sealed class HeadlessClient : IDisposable
{
    public HeadlessClient(int port, IAssetStore? assets = null)
    {
        Dir = TempDir("client");
        Scene = new Scene(new FrameClock(1f / 60f), assets: assets);
        M = Scene.CreateObject("Manage").AddComponent<Manage>();
        M.DataFolder = Dir;
        M.ServerID = 1;
        M.LinkSettings = new ClientSettings { ServerHost = "127.0.0.1", ServerPort = port };
    }

    public string Dir { get; }

    public Scene Scene { get; }

    public Manage M { get; }

    public static string TempDir(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"dunhallow-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Stops <paramref name="server"/> and deletes the test's folders.</summary>
    public static void StopAndClean(GameServer server, params string[] dirs)
    {
        server.StopAsync().Wait(TimeSpan.FromSeconds(10));
        foreach (var dir in dirs.Append(server.Store.Folder))
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A local server on a free loopback port, without its own clock ticks.</summary>
    public static GameServer StartServer()
    {
        var server = new GameServer(new ServerOptions { Port = 0, DataDir = TempDir("server"), TickInterval = TimeSpan.Zero });
        server.Start();
        return server;
    }

    /// <summary>Steps frames until the condition holds, giving the link's threads time to run.</summary>
    public void StepUntil(Func<bool> condition, string what, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("never happened: " + what);
            Scene.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames while a task of the test's own side runs.</summary>
    public T Await<T>(Task<T> task, string what)
    {
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        M.socket?.Dispose();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
