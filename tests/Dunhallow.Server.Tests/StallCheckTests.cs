namespace Dunhallow.Server.Tests;

/// <summary>Logins under load: several servers at a time, so that the servers' threads get preempted anywhere.</summary>
public class StallCheckTests
{
    /// <summary>
    /// Each login's reply arrives whole (the receive loop's read starts together with the writer's first write), and
    /// once the peer holds it, the clock jumps past the send patience and the stalled-peer check runs at once, before
    /// the writer may have noted that its last write completed.
    /// </summary>
    [Fact]
    public async Task LoginsUnderLoadAreNeverDroppedNorTakenForStalledPeers()
    {
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            await using TestServer server = TestServer.Start(configure: o => o.SocketSendBuffer = 4096);
            for (int i = 0; i < 60; i++)
            {
                var (client, _, _) = await RawClient.LoginAsync(server, kid: "peer-" + i, receiveBuffer: 4096);
                using (client)
                {
                    server.Time.Advance(TimeSpan.FromMinutes(1));
                    Assert.Equal(0, server.Server.DropIdleNow());
                }
            }
        })));
    }
}
