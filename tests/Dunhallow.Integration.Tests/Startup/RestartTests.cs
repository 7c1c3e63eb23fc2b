/*
 * Starts the game twice on the same client and server folders and checks that the second start
 * continues the first player's record. Each start gets its own server from StartServer, while the
 * token source and the log queue are shared by both. The first run has to store its change and
 * shut down before the second begins.
 */
using Dunhallow.Server.Hosting;
using System.Collections.Concurrent;
using Dunhallow.Game;
using Dunhallow.Game.Platform;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>
/// Two starts of the game on one data folder, each with its own server on the same records and, as in the app,
/// a login check that accepts only the local platform's tokens of this process.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class RestartTests : IDisposable
{
    private readonly string _clientData = HeadlessClient.TempDir("restart-client");
    private readonly string _serverData = HeadlessClient.TempDir("restart-server");
    /// <summary>
    /// The server's threads add lines while the test reads them, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverLog = new();
    /// <summary>
    /// Both runs take their tokens from this one instance and both servers verify against it, so a
    /// login is accepted on either start.
    /// </summary>
    private readonly LocalSessionTokens _tokens = new();

    public void Dispose()
    {
        foreach (var dir in new[] { _clientData, _serverData })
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

    private GameServer StartServer()
    {
        var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = _serverData,
            ContentDir = GameRun.ContentRoot(),
            TickInterval = TimeSpan.Zero,
            Logger = new LineLogger(_serverLog.Enqueue),
            Verifier = _tokens.Verify,
        });
        server.Start();
        return server;
    }

    [Fact]
    public async Task ASecondStartContinuesTheSamePlayerRecord()
    {
        int playerId;
        string firstKid;
        // Disposal runs in reverse order: the client closes first, then the server stops, and only
        // then can the next server open the same data folder.
        await using (var server = StartServer())
        using (var first = new GameRun(_clientData, server.Port, tokens: _tokens))
        {
            var m = first.StartGame();
            playerId = m.playerData.GD.PlayerID;
            firstKid = m.Kid!;
            Assert.Equal(0, Assert.Single(m.playerData.GD.Actask).Id);
            m.ChangeCureeToServer(1, 5);
            string account = server.Sessions.Single().AccountKey!;
            // The second start reads the wood from the store, so it must have arrived there before
            // this server is stopped.
            first.StepUntil(() => server.Store.Read(account)!.GD.OtherData[0].Vl[1] == 5, "the stored wood");
        }
        Assert.Single(_serverLog, l => l.Contains("新玩家", StringComparison.Ordinal));

        await using (var server = StartServer())
        using (var second = new GameRun(_clientData, server.Port, tokens: _tokens))
        {
            var m = second.StartGame();
            // The Kid changes between starts, so finding the same PlayerID shows that the record
            // is not looked up by it.
            Assert.NotEqual(firstKid, m.Kid);
            Assert.Equal(playerId, m.playerData.GD.PlayerID);
            Assert.Equal(5, m.playerData.GD.OtherData[0].Vl[1]);
            // Still a single task with Id 0, so the second start has not accepted it again.
            Assert.Equal(0, Assert.Single(m.playerData.GD.Actask).Id);
        }
        // The queue holds the lines of both servers, so one new-player line in total means the
        // second login created nobody.
        Assert.Single(_serverLog, l => l.Contains("新玩家", StringComparison.Ordinal));
        Assert.Single(_serverLog, l => l.Contains("已有存档", StringComparison.Ordinal));
    }
}
