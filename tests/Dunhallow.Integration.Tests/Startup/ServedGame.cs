using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>
/// The game started against a local server with the content pack over loopback, its start-up requests
/// answered; disposing stops both and removes their folders.
/// </summary>
internal sealed class ServedGame : IDisposable
{
    public ServedGame(string name)
    {
        Data = HeadlessClient.TempDir(name + "-client");
        Server = new GameServer(new ServerOptions
        {
            Port = 0, DataDir = HeadlessClient.TempDir(name + "-server"), ContentDir = GameRun.ContentRoot(), TickInterval = TimeSpan.Zero,
        });
        Server.Start();
        Run = new GameRun(Data, Server.Port);
        Run.StartGame();
        Run.StepUntil(() => M.netjg != 4, "the start-up's requests", 60);
    }

    public string Data { get; }

    public GameServer Server { get; }

    public GameRun Run { get; }

    public Manage M => Run.M!;

    public void Dispose()
    {
        Run.Dispose();
        HeadlessClient.StopAndClean(Server, Data);
    }
}
